using Vexo.Engine.Core;

namespace Vexo.Sdks.Haptics;

/// <summary>
/// In-process stand-in for the haptics plug-in: prepare the generators, three impact strengths, a selection
/// tick, release. Every call is recorded; while prepared, impacts and ticks drive the host's rumble output
/// (the gamepad), when it has one. Main thread only.
/// </summary>
public static class HapticsSdk
{
    private static readonly List<HapticsCall> RecordedCalls = [];

    static HapticsSdk() => EngineStatics.Register(static () =>
    {
        RecordedCalls.Clear();
        IsPrepared = false;
        Output = null;
    });

    /// <summary>What shakes; set by the host, none in tests and on machines without a gamepad.</summary>
    public static IRumbleOutput? Output { get; set; }

    /// <summary>Between <see cref="Prepare"/> and <see cref="Release"/>.</summary>
    public static bool IsPrepared { get; private set; }

    public static IReadOnlyList<HapticsCall> Calls => RecordedCalls;

    public static void Prepare()
    {
        RecordedCalls.Add(HapticsCall.Prepare);
        IsPrepared = true;
    }

    public static void TriggerImpact(HapticImpact impact)
    {
        var (call, strength, seconds) = impact switch
        {
            HapticImpact.Light => (HapticsCall.LightImpact, 0.3f, 0.06f),
            HapticImpact.Medium => (HapticsCall.MediumImpact, 0.6f, 0.1f),
            _ => (HapticsCall.HeavyImpact, 1f, 0.18f),
        };
        RecordedCalls.Add(call);
        Shake(strength, seconds);
    }

    public static void TriggerSelectionChange()
    {
        RecordedCalls.Add(HapticsCall.SelectionChange);
        Shake(0.15f, 0.03f);
    }

    public static void Release()
    {
        RecordedCalls.Add(HapticsCall.Release);
        IsPrepared = false;
    }

    private static void Shake(float strength, float seconds)
    {
        if (IsPrepared)
        {
            Output?.Rumble(strength, seconds);
        }
    }
}
