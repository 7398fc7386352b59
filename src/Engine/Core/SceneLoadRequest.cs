/*
 * Tracks one requested scene load: DueFrame is the earliest frame whose end may carry it out, and
 * IsDone turns true after the load.
 */
namespace Vexo.Engine.Core;

/// <summary>An asynchronous scene load in flight.</summary>
public sealed class SceneLoadRequest
{
    internal SceneLoadRequest(string sceneName, int dueFrame)
    {
        SceneName = sceneName;
        DueFrame = dueFrame;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    internal int DueFrame { get; }

    internal void MarkDone() => IsDone = true;
}
