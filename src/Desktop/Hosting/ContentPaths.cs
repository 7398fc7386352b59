namespace Vexo.Desktop.Hosting;

/// <summary>Where the game's content folder is: next to the executable (the build copies it there).</summary>
internal static class ContentPaths
{
    public static string Root
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "content");
            if (Directory.Exists(beside))
            {
                return beside;
            }

            // A copy missing from the output folder: fall back to the working directory's content/ (the repo root).
            return Path.GetFullPath("content");
        }
    }

    /// <summary>The level the game starts with, inside the content folder; the one place that names it.</summary>
    public const string DefaultLevelFile = "levels/Ingame.scene.json";

    public static string DefaultLevel => Path.Combine(Root, DefaultLevelFile);

    public static string InputBindings => Path.Combine(Root, "input.json");

    public static string Resources => Path.Combine(Root, "Resources");

    public static string Shaders => Path.Combine(Root, "shaders");

    public static string Fonts => Path.Combine(Root, "fonts");

    /// <summary>The analytics stand-in's remote configuration.</summary>
    public static string RemoteConfig => Path.Combine(Root, "analytics", "remote-config.json");

    public static string AdNetwork => Path.Combine(Root, Vexo.Sdks.Ads.AdNetworkSettings.FileName);
}
