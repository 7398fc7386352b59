namespace Vexo.Engine.Tests;

/// <summary>Tests that create a host (which resets process-wide state) run one after the other.</summary>
[CollectionDefinition("Engine statics")]
public sealed class EngineStaticsCollection;
