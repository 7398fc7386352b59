namespace Vexo.Engine.Tests;

/// <summary>
/// Test classes that create hosts (which reset process-wide state and set R3's default time provider) run
/// one after another in this collection.
/// </summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection;
