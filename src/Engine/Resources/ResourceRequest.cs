namespace Vexo.Engine.Resources;

/// <summary>An asynchronous resource load; <see cref="IsDone"/> once a later frame has begun.</summary>
public sealed class ResourceRequest<T>(string path) where T : class
{
    public string Path { get; } = path;

    public bool IsDone { get; private set; }

    public T? Asset { get; private set; }

    public event Action<ResourceRequest<T>>? Completed;

    internal void Complete(T? asset)
    {
        Asset = asset;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
