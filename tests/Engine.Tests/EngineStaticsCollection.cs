namespace Vexo.Engine.Tests;

/// <summary>
/// Every test that starts a headless host resets process-wide state (message broker, R3's default time
/// provider), so those classes run one at a time in this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStaticsCollection
{
    public const string Name = "Engine statics";
}
