using Vexo.Engine.Core;

namespace Vexo.Sdks.Attribution;

/// <summary>
/// In-process stand-in for the attribution SDK: one shared instance per API key, and a fire-and-forget
/// connect. It transmits nothing; it counts the calls so that hosts and tests can see them. The key is kept
/// only to tell instances apart and never appears in any text this type produces. Main thread only.
/// </summary>
public sealed class AttributionSdk
{
    private static readonly Dictionary<string, AttributionSdk> Instances = new(StringComparer.Ordinal);
    private static int s_totalConnectCount;

    private readonly string _apiKey;

    static AttributionSdk()
    {
        EngineStatics.Register(static () =>
        {
            Instances.Clear();
            s_totalConnectCount = 0;
        });
    }

    private AttributionSdk(string apiKey)
    {
        _apiKey = apiKey;
    }

    /// <summary>Connect calls on every instance since start (or since the last reset of the game's statics).</summary>
    public static int TotalConnectCount => s_totalConnectCount;

    /// <summary>Connect calls on this instance.</summary>
    public int ConnectCount { get; private set; }

    /// <summary>Whether the key has the form the service issues (32 capital letters and digits).</summary>
    public bool HasValidApiKey => IsWellFormedKey(_apiKey);

    /// <summary>The shared instance for <paramref name="apiKey"/>, made on first request.</summary>
    public static AttributionSdk GetInstance(string apiKey)
    {
        ArgumentNullException.ThrowIfNull(apiKey);
        if (!Instances.TryGetValue(apiKey, out var sdk))
        {
            sdk = new AttributionSdk(apiKey);
            Instances.Add(apiKey, sdk);
        }

        return sdk;
    }

    /// <summary>32 characters, each a capital letter A–Z or a digit.</summary>
    public static bool IsWellFormedKey(string? apiKey)
    {
        if (apiKey is not { Length: 32 })
        {
            return false;
        }

        foreach (char c in apiKey)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts a connection; returns at once and reports nothing back.</summary>
    public void Connect()
    {
        ConnectCount++;
        s_totalConnectCount++;
    }

    public override string ToString() => HasValidApiKey ? "attribution SDK (key set)" : "attribution SDK (no valid key)";
}
