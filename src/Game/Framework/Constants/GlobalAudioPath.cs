namespace Vexo.Game.Framework.Constants;

/// <summary>Names of clips under the music and sound-effect folders.</summary>
public static class GlobalAudioPath
{
    public static class BGM
    {
        /// <summary>The home music.</summary>
        public static readonly string HOME = "home";
    }

    public static class SE
    {
        /// <summary>The common button sound.</summary>
        public static readonly string COMMONBTN = "common_button";
    }
}
