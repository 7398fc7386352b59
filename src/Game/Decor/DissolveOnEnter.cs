using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Game.Decor;

/// <summary>
/// Binds a <see cref="DissolveScript"/> to someone walking by: when a solid moving body (the player, an enemy;
/// not a shot) enters a trigger on this object, <c>_dissolve</c> is launched, and <c>_restoreDelay</c> seconds
/// later <c>_restore</c> (a dissolve back to solid) if the level names one. It waits for the restore to finish
/// before it reacts again.
/// </summary>
public sealed class DissolveOnEnter : Behaviour
{
    [LevelField]
    private readonly DissolveScript? _dissolve = null;

    [LevelField]
    private readonly DissolveScript? _restore = null;

    [LevelField]
    private readonly float _restoreDelay = 5f;

    private bool _busy;
    private bool _restoring;
    private double _restoreAt;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_busy || other.IsTrigger || other.AttachedRigidBody is null || !IsAlive(_dissolve))
        {
            return;
        }

        _dissolve.LaunchDissolve();
        _busy = true;
        _restoring = false;
        _restoreAt = World.Clock.ElapsedSeconds + _restoreDelay;
    }

    protected override void OnFrame()
    {
        if (!_busy)
        {
            return;
        }

        if (!_restoring)
        {
            if (World.Clock.ElapsedSeconds < _restoreAt)
            {
                return;
            }

            _restoring = true;
            if (IsAlive(_restore))
            {
                _restore.LaunchDissolve();
                return;
            }
        }

        // Ready again once the way back is over (at once without one).
        _busy = IsAlive(_restore) && _restore.action;
    }
}
