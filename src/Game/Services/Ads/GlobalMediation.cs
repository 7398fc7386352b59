using Vexo.Game.Framework.Constants;

namespace Vexo.Game.Services.Ads;

/// <summary>
/// The ad SDK's account key and the four unit ids, supplied with the build through <see cref="BuildSettings"/>
/// (environment variables or the build settings file), never written in code. A missing or malformed value
/// reads as empty; an empty unit id serves nothing.
/// </summary>
public static class GlobalMediation
{
    public static readonly string SDK_KEY;
    public static readonly string BANNER_ID;
    public static readonly string RECTANGLE_ID;
    public static readonly string INTERSTICIAL_ID;
    public static readonly string VIDEO_AD_ID;

    static GlobalMediation()
    {
        var problems = new List<string>();
        SDK_KEY = Read(BuildSettings.AdSdkKey, problems);
        BANNER_ID = Read(BuildSettings.AdBannerId, problems);
        RECTANGLE_ID = Read(BuildSettings.AdRectangleId, problems);
        INTERSTICIAL_ID = Read(BuildSettings.AdInterstitialId, problems);
        VIDEO_AD_ID = Read(BuildSettings.AdVideoId, problems);
        SETTING_PROBLEMS = problems;
    }

    /// <summary>What was wrong with the values supplied (source and length only, never a value), for the host to log.</summary>
    public static IReadOnlyList<string> SETTING_PROBLEMS { get; }

    private static string Read(BuildSetting setting, List<string> problems)
    {
        string value = BuildSettings.Read(setting, out string? problem);
        if (problem is not null)
        {
            problems.Add(problem);
        }

        return value;
    }
}
