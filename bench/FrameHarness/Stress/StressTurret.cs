using Vexo.Engine.Core;
using Vexo.Game.InGame.Combat;

namespace Vexo.FrameHarness.Stress;

/// <summary>A turret of the stress scene: fires its weapon without pause at a target in range, picked again now and then.</summary>
public sealed class StressTurret : Behaviour
{
    // Picking scans every enemy; turrets take turns so that one pick falls in each frame.
    private const int FramesBetweenPicks = 30;

    [LevelField]
    private readonly WeaponVM? _weapon = null;

    [LevelField]
    private readonly Transform? _head = null;

    [LevelField]
    private readonly float _range = 14f;

    private readonly WeaponModel _model = new();
    private StressDirector? _director;
    private StressEnemy? _target;
    private int _pickFrame;

    internal void Join(StressDirector director, int turn)
    {
        _director = director;
        _pickFrame = turn % FramesBetweenPicks;
        _model.SetOwner(SceneObject);
        _model.SetTeam(TeamType.Player);
        _weapon!.Init(_model);
    }

    protected override void OnFrame()
    {
        if (_director is null)
        {
            return;
        }

        if (_target is null || _target.IsDestroyed || _target.IsDead || World.Clock.FrameCount % FramesBetweenPicks == _pickFrame)
        {
            _target = _director.NearestEnemy(Transform.Position, _range);
        }

        bool firing = _target is not null;
        if (firing)
        {
            _head!.LookAt(_target!.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f));
        }

        _model.SetIsFiring(firing);
    }
}
