using Vexo.Engine.Core;

namespace Vexo.Engine.Tests.Core;

/// <summary>Writes each hook it receives, tagged with its object's name and the frame, into a shared log.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Log { get; set; } = [];

    private string Tag => SceneObject.Name;

    protected internal override void OnCreated() => Log.Add($"{Tag}:created");

    protected internal override void OnFirstFrame() => Log.Add($"{Tag}:first@{World.Clock.FrameCount}");

    protected internal override void OnFrame() => Log.Add($"{Tag}:frame@{World.Clock.FrameCount}");

    protected internal override void OnPauseChanged(bool paused) => Log.Add($"{Tag}:pause={paused}");

    protected internal override void OnDestroyed() => Log.Add($"{Tag}:destroyed@{World.Clock.FrameCount}");
}

/// <summary>Runs an action in its per-frame hook, once, at a given frame.</summary>
internal sealed class FrameAction : Behaviour
{
    public int AtFrame { get; set; }

    public Action<FrameAction>? Action { get; set; }

    protected internal override void OnFrame()
    {
        if (World.Clock.FrameCount == AtFrame)
        {
            Action?.Invoke(this);
        }
    }
}

/// <summary>Runs an action in its first-frame hook.</summary>
internal sealed class FirstFrameAction : Behaviour
{
    public Action<FirstFrameAction>? Action { get; set; }

    protected internal override void OnFirstFrame() => Action?.Invoke(this);
}

internal sealed class Marker : Behaviour
{
    public SceneObject? Target { get; set; }
}
