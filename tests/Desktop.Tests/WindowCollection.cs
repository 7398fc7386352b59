namespace Vexo.Desktop.Tests;

/// <summary>Window tests run one at a time: each starts a game (and an X server) of its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Desktop window";
}
