using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;

namespace Vexo.FrameHarness.Stress;

/// <summary>
/// The stress scene of the game's own enemies and turrets: parallel roads (one lane each, since an enemy walks on
/// its road's centre line), enemies spread over them walking to their end, and light turrets between the lanes.
/// An enemy that dies or reaches the end is replaced at the far end of a lane, so the count holds.
/// </summary>
public sealed class GameStressDirector : Behaviour, IStressDirector
{
    [LevelField]
    private readonly ObjectTemplate? _enemyTemplate = null;

    [LevelField]
    private readonly ObjectTemplate? _turretTemplate = null;

    [LevelField]
    private readonly int _lanes = 20;

    [LevelField]
    private readonly float _laneWidth = 1.5f;

    [LevelField]
    private readonly float _length = 300f;

    [LevelField]
    private readonly ObjectTemplate? _coinTemplate = null;

    private readonly List<RoadSpline> _roads = [];
    // Each coin is collected half a second after it falls, as the player would sweep it up; left lying, coins
    // would pile up without end with no player in the scene. Followed from their spawns, in the order they fell,
    // so the sweep costs the same every frame and never searches the world.
    private const int FramesBeforeCollection = 30;
    private readonly Queue<(Coin Coin, int Frame)> _lying = new();

    // Live enemies in no particular order, and where each is in that list: a replacement is a swap, not a search.
    private readonly List<EnemyVM> _enemies = [];
    private readonly Dictionary<EnemyVM, int> _enemySlots = [];
    private Transform? _collector;
    private bool _populating;

    public int Deaths { get; private set; }

    public void Populate(int enemies, int turrets)
    {
        _collector = World.CreateObject("Collector", Transform).Transform;
        _collector.Position = new Vector3(0f, 1f, -5f);
        for (int lane = 0; lane < _lanes; lane++)
        {
            var road = World.CreateObject("Lane" + lane, Transform);
            road.Transform.Position = new Vector3(LaneX(lane), 0f, 0f);
            var spline = road.AddBehaviour<RoadSpline>();

            // Road locations are world points reflected through the road object: this lane runs from z = 0 to z = length.
            spline.SetControlPoints([Vector3.Zero, new Vector3(0f, 0f, -_length)]);
            _roads.Add(spline);
        }

        _coinTemplate?.Spawned
            .Subscribe(this, static (coin, director) => director.OnCoinFell(coin))
            .AddTo(this);
        _populating = true;
        for (int i = 0; i < enemies; i++)
        {
            Spawn(World.Random.Range(0, _lanes), World.Random.Range(0f, _length));
        }

        _populating = false;
        for (int i = 0; i < turrets; i++)
        {
            // Between two middle lanes, spread along the road.
            int lane = 1 + (2 * (i % (_lanes / 2 - 1)));
            float z = _length * (i + 0.5f) / turrets;
            var turret = _turretTemplate!.Spawn(World, new Vector3(LaneX(lane) + (_laneWidth * 0.5f), 0f, z), Quaternion.Identity);
            turret.GetBehaviour<TurretVM>()!.Init(new TurretModel());
        }
    }

    public void Churn(int count)
    {
        for (int i = 0; i < count && _enemies.Count > 0; i++)
        {
            // Destroying it replaces it (see Spawn), anywhere on the roads.
            _enemies[World.Random.Range(0, _enemies.Count)].SceneObject.Destroy();
        }
    }

    protected override void OnFrame()
    {
        int frame = World.Clock.FrameCount;
        while (_collector is not null && _lying.Count > 0 && frame - _lying.Peek().Frame >= FramesBeforeCollection)
        {
            var coin = _lying.Dequeue().Coin;
            if (!coin.IsDestroyed && !coin.IsCollected)
            {
                coin.Collect(_collector);
            }
        }
    }

    private void OnCoinFell(SceneObject obj)
    {
        if (obj.GetBehaviour<Coin>() is { } coin)
        {
            _lying.Enqueue((coin, World.Clock.FrameCount));
        }
    }

    private float LaneX(int lane) => (lane - ((_lanes - 1) * 0.5f)) * _laneWidth;

    private void Spawn(int lane, float distance)
    {
        var road = _roads[lane];
        var at = road.PositionAtDistance(distance, out var sample);
        var obj = _enemyTemplate!.Spawn(World, at, sample.Rotation);
        var enemy = obj.GetBehaviour<EnemyVM>()!;
        enemy.Init(enemy.ModelFor(road, AIBehavior.WalkToLine));
        _enemySlots.Add(enemy, _enemies.Count);
        _enemies.Add(enemy);
        enemy.OnDestroyedEvent
            .Subscribe(this, static (gone, director) => director.Replace(gone))
            .AddTo(enemy);
    }

    private void Replace(EnemyVM gone)
    {
        Deaths++;
        if (_enemySlots.Remove(gone, out int slot))
        {
            var last = _enemies[^1];
            _enemies[slot] = last;
            _enemies.RemoveAt(_enemies.Count - 1);
            if (last != gone)
            {
                _enemySlots[last] = slot;
            }
        }

        if (!_populating && !IsDestroyed)
        {
            Spawn(World.Random.Range(0, _lanes), _length - World.Random.Range(0f, 10f));
        }
    }
}
