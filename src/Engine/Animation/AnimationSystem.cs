using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// Runs the animation behaviours (controllers, leg animation, look-at constraints) in the animation stage,
/// after the update and the tweens has moved things and set parameters, in the order they became active.
/// Joining and leaving cost the same however many are running: each member knows its slot, and a leaver
/// leaves a gap; the gaps are closed in one pass once they are a quarter of the list.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<IAnimated?> _active = [];
    private int _count;

    public int ActiveCount => _count;

    internal void Add(IAnimated item)
    {
        if (item.AnimationSlot >= 0)
        {
            return;
        }

        item.AnimationSlot = _active.Count;
        _active.Add(item);
        _count++;
    }

    internal void Remove(IAnimated item)
    {
        int slot = item.AnimationSlot;
        if (slot < 0 || slot >= _active.Count || !ReferenceEquals(_active[slot], item))
        {
            return;
        }

        _active[slot] = null;
        item.AnimationSlot = -1;
        _count--;
    }

    protected internal override IReadOnlyList<FrameStage> Stages => [FrameStage.Animation];

    protected internal override void OnStage(FrameStage stage, float deltaTime)
    {
        // Members that join while this runs are reached in this pass; those that leave are skipped at once.
        for (int i = 0; i < _active.Count; i++)
        {
            PrefetchAhead(i);
            var item = _active[i];
            if (item is null)
            {
                continue;
            }

            try
            {
                item.Animate(deltaTime);
            }
            catch (Exception ex)
            {
                World.ReportError(ex, item);
            }
        }

        Compact();
    }

    // Members lie scattered in memory: the one a few places on is loaded while this one runs, and the parts of
    // one half as far on (its own fields are in cache by then) are named in turn.
    private void PrefetchAhead(int i)
    {
        int far = i + CachePrefetch.Distance;
        if (far < _active.Count)
        {
            CachePrefetch.Object(_active[far]);
        }

        int near = i + (CachePrefetch.Distance / 2);
        if (near < _active.Count)
        {
            _active[near]?.PrefetchParts();
        }
    }

    protected internal override void OnBehaviourRemoved(Behaviour behaviour)
    {
        if (behaviour is IAnimated item)
        {
            Remove(item);
        }
    }

    private void Compact()
    {
        int gaps = _active.Count - _count;
        if (gaps == 0 || (gaps <= 64 && _count > 0) || gaps * 4 <= _active.Count)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var item = _active[read];
            if (item is not null)
            {
                item.AnimationSlot = write;
                _active[write++] = item;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }
}

/// <summary>A behaviour the animation system advances each frame while it is active.</summary>
internal interface IAnimated
{
    /// <summary>Place in the system's list; -1 outside it.</summary>
    int AnimationSlot { get; set; }

    void Animate(float deltaTime);

    /// <summary>Starts loading the objects <see cref="Animate"/> will touch besides this one (see <see cref="CachePrefetch"/>).</summary>
    void PrefetchParts()
    {
    }
}
