using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// Runs the animation behaviours (controllers, leg animation, look-at constraints) in the animation stage,
/// after the update and the tweens has moved things and set parameters, in the order they became active.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<IAnimated> _active = [];

    public int ActiveCount => _active.Count;

    internal void Add(IAnimated item)
    {
        if (!_active.Contains(item))
        {
            _active.Add(item);
        }
    }

    internal void Remove(IAnimated item) => _active.Remove(item);

    protected internal override IReadOnlyList<FrameStage> Stages => [FrameStage.Animation];

    protected internal override void OnStage(FrameStage stage, float deltaTime)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var item = _active[i];
            try
            {
                item.Animate(deltaTime);
            }
            catch (Exception ex)
            {
                World.ReportError(ex, item);
            }
        }
    }

    protected internal override void OnBehaviourRemoved(Behaviour behaviour)
    {
        if (behaviour is IAnimated item)
        {
            _active.Remove(item);
        }
    }
}

/// <summary>A behaviour the animation system advances each frame while it is active.</summary>
internal interface IAnimated
{
    void Animate(float deltaTime);
}
