using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;

namespace Vexo.Bot;

// Choosing what to do from what the scene shows; reads only, and allocates nothing once its lists have grown.
public sealed partial class GameBot
{
    private readonly List<Attackable> _attackables = [];
    private readonly List<Coin> _coins = [];
    private readonly List<PurchaseArea> _zones = [];
    private readonly List<RoadSpline> _roads = [];

    // The lists already searched in this decision (bits of Found): the scene does not change while the bot decides,
    // so each kind is searched at most once, however many questions ask for it.
    private int _searched;

    private const int AttackablesBit = 1;
    private const int CoinsBit = 2;
    private const int ZonesBit = 4;
    private const int RoadsBit = 8;

    private Vector3 _lastPosition;
    private bool _wasWalking;
    private float _stuckTime;
    private float _sideStepLeft;
    private float _sideStepSign = 1f;

    private readonly record struct Intent(BotActivity Activity, Vector3 Destination, Vector3 Move, Vector3 Aim, bool Fire);

    private Intent Decide()
    {
        _searched = 0;
        var player = _world.FindFirst<PlayerCharacterVM>();
        if (player is null)
        {
            _wasWalking = false;
            return new Intent(BotActivity.Waiting, Vector3.Zero, Vector3.Zero, Vector3.Zero, false);
        }

        var at = Flat(player.Transform.Position);
        float dt = _world.Clock.DeltaTime;
        var enemy = NearestEnemy(at);
        var intent = Move(at, enemy, dt);

        // Whatever it is walking to, it shoots at the nearest enemy in reach.
        if (enemy is { } target && Vector3.Distance(at, target) <= _settings.EngageRange)
        {
            var toEnemy = target - at;
            intent = intent with { Aim = toEnemy.LengthSquared() > 1e-8f ? Vector3.Normalize(toEnemy) : Vector3.UnitZ, Fire = true };
        }

        return intent;
    }

    private Intent Move(Vector3 at, Vector3? enemy, float dt)
    {
        if (enemy is { } near && Vector3.Distance(at, near) < _settings.FightDistance * 0.5f)
        {
            // Too close (a guard giving chase): back off while shooting.
            var away = at - near;
            var step = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitX;
            return Walk(BotActivity.Fighting, at, at + (step * _settings.FightDistance), dt, keepOffRoad: true);
        }

        // Coins lie where enemies fell, often on the road: crossing it to fetch one is fine. While there is
        // something to buy, only coins on the way to the zone are worth the walk; afterwards, any near enough.
        var coin = NearestCoin(at);
        if (NearestOpenZone(at) is { } zone)
        {
            if (coin is { } c && Detour(at, c, zone) <= _settings.CoinDetour)
            {
                return Walk(BotActivity.Collecting, at, c, dt, keepOffRoad: false);
            }

            return Walk(BotActivity.Buying, at, zone, dt, keepOffRoad: false);
        }

        // Everything bought: hold the last stretch before the defended end, where the walkers the turrets missed
        // come by, and keep to it. Coins are fetched within reach of that post (with no enemy left, of the bot);
        // while no enemy needs shooting, the bot sweeps up those lying further round it, as a person would.
        var post = enemy is null ? at : GuardPost(at);
        bool enemyInReach = enemy is { } e && Vector3.Distance(at, e) <= _settings.EngageRange;
        float reach = enemyInReach ? _settings.CoinRange : _settings.SweepRange;
        if (NearestCoinWithin(at, post, reach) is { } lying)
        {
            return Walk(BotActivity.Collecting, at, lying, dt, keepOffRoad: false);
        }

        // Nothing to fight and nothing lying: back to the post, to be there when the next walker comes.
        if (enemy is null)
        {
            return Walk(BotActivity.Idle, at, GuardPost(at), dt, keepOffRoad: true);
        }

        // With no walkers coming (only guards waiting off the road), there is nothing to hold the post against:
        // go and clear them out.
        if (!WalkersComing())
        {
            return Hunt(at, enemy.Value, dt);
        }

        var activity = Vector3.Distance(at, enemy.Value) <= _settings.EngageRange ? BotActivity.Fighting : BotActivity.Guarding;
        return Walk(activity, at, post, dt, keepOffRoad: true);
    }

    // Beside the road, GuardDistance along it from the defended end, on the side where the shops stand.
    private Vector3 GuardPost(Vector3 at)
    {
        var roads = Roads();
        if (roads.Count == 0)
        {
            return at;
        }

        var road = roads[0];
        float along = MathF.Min(_settings.GuardDistance, road.Length);
        var onRoad = Flat(road.PositionAtDistance(along, out _));
        var ahead = Flat(road.PositionAtDistance(along + 1f, out _)) - Flat(road.PositionAtDistance(along - 1f, out _));
        var side = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(ahead.Z, 0f, -ahead.X)) : Vector3.UnitX;
        if (ShopsCentre() is { } shops && Vector3.Dot(shops - onRoad, side) < 0f)
        {
            side = -side;
        }

        return OffRoad(onRoad + (side * _settings.GuardOffset));
    }

    // The middle of every purchase zone, bought or not: where the build spots are.
    private Vector3? ShopsCentre()
    {
        Found(_zones, ZonesBit);
        if (_zones.Count == 0)
        {
            return null;
        }

        var sum = Vector3.Zero;
        foreach (var z in _zones)
        {
            sum += Flat(z.Transform.Position);
        }

        return sum / _zones.Count;
    }

    // Walkers keep coming while a spawner is about; without one, only the guards waiting off the road are left.
    private bool WalkersComing() => _world.FindFirst<EnemySpawner>() is not null;

    // How much longer the way to the goal gets by going through the coin first.
    private static float Detour(Vector3 at, Vector3 coin, Vector3 goal) =>
        Vector3.Distance(at, coin) + Vector3.Distance(coin, goal) - Vector3.Distance(at, goal);

    // Walk up to the fighting distance of the enemy, never closer, and never stand on the road.
    private Intent Hunt(Vector3 at, Vector3 enemy, float dt)
    {
        var toEnemy = enemy - at;
        float distance = toEnemy.Length();
        var destination = distance > _settings.FightDistance ? enemy - (toEnemy / distance * _settings.FightDistance) : at;
        var activity = distance <= _settings.EngageRange ? BotActivity.Fighting : BotActivity.Hunting;
        return Walk(activity, at, destination, dt, keepOffRoad: true);
    }

    private Intent Walk(BotActivity activity, Vector3 at, Vector3 destination, float dt, bool keepOffRoad)
    {
        // Crossing the road is fine; stopping on it is not: a place to stand is moved to the road's side.
        if (keepOffRoad)
        {
            destination = OffRoad(destination);
        }

        var move = AvoidGettingStuck(at, Steer(at, destination), dt);
        return new Intent(activity, destination, move, Vector3.Zero, false);
    }

    // Full stick far away, easing off over the last metre and a half so the body stops on the spot.
    private Vector3 Steer(Vector3 at, Vector3 destination)
    {
        var d = destination - at;
        float distance = d.Length();
        if (distance <= _settings.ArriveDistance)
        {
            return Vector3.Zero;
        }

        return d / distance * MathF.Min(1f, distance / 1.5f);
    }

    private Vector3 OffRoad(Vector3 point)
    {
        foreach (var road in Roads())
        {
            var nearest = Flat(road.ClosestPosition(point, out var sample));
            var away = point - nearest;
            float distance = away.Length();
            if (distance < _settings.RoadClearance)
            {
                // On the middle line there is no "away": step off to the road's right.
                var side = distance > 1e-3f ? away / distance : SideOf(sample);
                point = nearest + (side * _settings.RoadClearance);
            }
        }

        return point;
    }

    private static Vector3 SideOf(RoadSample sample)
    {
        var along = Flat(Vector3.Transform(Vector3.UnitZ, sample.Rotation));
        return along.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(along.Z, 0f, -along.X)) : Vector3.UnitX;
    }

    // A body pressed against a wall or a rock makes no way: after a moment, walk sideways for a short while.
    private Vector3 AvoidGettingStuck(Vector3 at, Vector3 move, float dt)
    {
        bool walking = move.LengthSquared() > 0.25f;
        if (_sideStepLeft > 0f && walking)
        {
            _sideStepLeft -= dt;
            _lastPosition = at;
            return Vector3.Normalize((new Vector3(move.Z, 0f, -move.X) * _sideStepSign) + (move * 0.3f));
        }

        _sideStepLeft = 0f;

        if (walking && _wasWalking && dt > 0f && Vector3.Distance(at, _lastPosition) / dt < _settings.StuckSpeed)
        {
            _stuckTime += dt;
            if (_stuckTime >= _settings.StuckTime)
            {
                _stuckTime = 0f;
                _sideStepLeft = _settings.SideStepTime;
                _sideStepSign = -_sideStepSign;
            }
        }
        else
        {
            _stuckTime = 0f;
        }

        _wasWalking = walking;
        _lastPosition = at;
        return move;
    }

    private Vector3? NearestEnemy(Vector3 at) => Nearest(_attackables, AttackablesBit, at, static a => a.Team == TeamType.Enemy && !a.IsDied.Value);

    private Vector3? NearestCoin(Vector3 at) => Nearest(_coins, CoinsBit, at, static c => !c.IsCollected);

    // The coin nearest the bot among those lying within radius of centre.
    private Vector3? NearestCoinWithin(Vector3 at, Vector3 centre, float radius)
    {
        Found(_coins, CoinsBit);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in _coins)
        {
            var p = Flat(c.Transform.Position);
            if (c.IsCollected || Vector3.Distance(p, centre) > radius)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(at, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    private Vector3? NearestOpenZone(Vector3 at) => Nearest(_zones, ZonesBit, at, static z => z.CanPurchase && !z.IsHidden);

    // The ground position of the nearest active behaviour of its kind that counts; the delegates are static, so
    // a search allocates nothing.
    private Vector3? Nearest<T>(List<T> found, int bit, Vector3 at, Func<T, bool> counts) where T : Behaviour
    {
        Found(found, bit);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in found)
        {
            if (!counts(b))
            {
                continue;
            }

            var p = Flat(b.Transform.Position);
            float d = Vector3.DistanceSquared(at, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    private List<RoadSpline> Roads() => Found(_roads, RoadsBit);

    private List<T> Found<T>(List<T> list, int bit) where T : class
    {
        if ((_searched & bit) == 0)
        {
            list.Clear();
            _world.FindAll(list);
            _searched |= bit;
        }

        return list;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
