namespace Vexo.Engine.Core;

/// <summary>Closes a <see cref="World.BeginCreationBatch"/>; its creation hooks run when the outermost batch ends.</summary>
public readonly struct CreationBatch : IDisposable
{
    private readonly World _world;

    internal CreationBatch(World world) => _world = world;

    public void Dispose() => _world?.EndCreationBatch();
}
