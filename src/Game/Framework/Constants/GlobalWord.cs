namespace Vexo.Game.Framework.Constants;

public static class GlobalWord
{
    /// <summary>
    /// The attribution SDK's API key (32 capital letters and digits), supplied with the build through
    /// <see cref="BuildSettings"/>; empty when the build supplies none or a malformed one.
    /// </summary>
    public static readonly string ATTRIBUTION_API_KEY = BuildSettings.ReadAttributionApiKey(out ATTRIBUTION_API_KEY_PROBLEM);

    /// <summary>What was wrong with a supplied key (without the key itself), or null.</summary>
    internal static readonly string? ATTRIBUTION_API_KEY_PROBLEM;
}
