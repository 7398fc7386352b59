namespace Vexo.Game.Tests;

/// <summary>Test classes that touch the game's process-wide state (service caches, SDK records) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
