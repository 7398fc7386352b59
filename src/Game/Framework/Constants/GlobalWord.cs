namespace Vexo.Game.Framework.Constants;

public static class GlobalWord
{
    /// <summary>
    /// The attribution SDK's API key (32 capital letters and digits), supplied with the build through
    /// <see cref="BuildSettings"/>; empty when the build supplies none.
    /// </summary>
    public static readonly string ATTRIBUTION_API_KEY = BuildSettings.ReadAttributionApiKey();
}
