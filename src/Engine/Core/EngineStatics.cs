namespace Vexo.Engine.Core;

/// <summary>
/// The one place that knows the process-wide state the game keeps on purpose (service caches, the scene-wide
/// walk speed, the message broker). A fresh host resets it; tests that touch it run in one collection.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> Resets = [];

    /// <summary>Registers how to return one piece of static state to its start-up value.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = [.. Resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
