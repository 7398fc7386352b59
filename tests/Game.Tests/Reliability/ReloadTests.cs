using System.Numerics;
using Vexo.Bot;
using Vexo.Engine.Core;
using Vexo.Engine.Diagnostics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;
using Vexo.Game.Tests.InGame;
using Vexo.MVVM;
using Vexo.Testing;
using Xunit.Abstractions;

namespace Vexo.Game.Tests.Reliability;

/// <summary>
/// Five hundred restarts of the real level (R), after a moment, in the middle of a fight, with the player in a
/// purchase zone or in a guard's chase volume: each leaves one of every persistent service and the engine's
/// counts exactly where the first restart left them, so nothing leaks from one level to the next.
/// </summary>
public sealed class ReloadTests(ITestOutputHelper output)
{
    private const int Reloads = 500;

    private enum Moment
    {
        AtOnce,
        MidFight,
        InPurchaseZone,
        InChaseVolume,
    }

    [Fact]
    public void Every_restart_leaves_one_of_each_service_and_the_starting_counts()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = 5, Bindings = ShippedBindings.Table, RethrowErrors = true });
        var world = host.World;
        LevelLoader.RegisterAndLoad(world, IngameLevel.Path, IngameLevel.Types);
        var bot = new GameBot(world);
        var random = new Random(5);
        var services = new Dictionary<Type, Behaviour>();
        EngineCounters? start = null;
        var tally = new int[4];
        for (int reload = 0; reload < Reloads; reload++)
        {
            var moment = (Moment)(reload % 4);
            world.Input.Source = bot;
            switch (moment)
            {
                case Moment.AtOnce:
                    host.Step(random.Next(1, 60));
                    break;
                case Moment.MidFight:
                    host.Step(random.Next(200, 500));
                    break;
                case Moment.InPurchaseZone:
                    tally[(int)moment] += StandIn(host, PurchaseZone(world), static a => TestScene.FieldOf<PlayerCharacterVM?>(a, "_player") is not null);
                    break;
                default:
                    tally[(int)moment] += StandIn(host, ChaseVolume(world), static d => TestScene.FieldOf<PlayerCharacterVM?>(d, "_player") is not null);
                    break;
            }

            if (moment is Moment.AtOnce or Moment.MidFight)
            {
                tally[(int)moment]++;
            }

            // The restart and one quiet frame after it, so the copies of the services the level brings are gone.
            world.Input.Source = host.Input;
            host.Input.Tap(Key.R);
            host.Step(2);

            var counters = world.Diagnostics.Read();
            start ??= counters;
            Assert.True(counters == start, $"restart {reload + 1} ({moment}): {counters}, the first left {start}");
            CheckServices(world, services, reload);
        }

        output.WriteLine($"{Reloads} restarts: {tally[0]} at once, {tally[1]} mid-fight, {tally[2]} in a purchase zone, {tally[3]} in a guard's chase volume; each left {start}");
        Assert.True(services.Count >= 5, "the level should bring its persistent services");
        Assert.True(tally[2] == Reloads / 4 && tally[3] == Reloads / 4, "the player should have stood in a zone and a chase volume before those restarts");
    }

    // Puts the player at the volume's centre and lets the triggers see it; 1 when the volume then holds the player.
    private static int StandIn<T>(HeadlessHost host, T? volume, Func<T, bool> holdsPlayer) where T : Behaviour
    {
        if (volume is null)
        {
            return 0;
        }

        var player = host.World.FindFirst<PlayerCharacterVM>()!;
        player.Transform.Position = volume.Transform.Position with { Y = player.Transform.Position.Y };
        host.Step(3);
        return holdsPlayer(volume) ? 1 : 0;
    }

    private static PurchaseArea? PurchaseZone(World world)
    {
        var zones = new List<PurchaseArea>();
        world.FindAll(zones);
        zones.RemoveAll(static z => z.IsHidden || !z.CanPurchase);
        return zones.Count > 0 ? zones[world.Clock.FrameCount % zones.Count] : null;
    }

    private static PlayerDetector? ChaseVolume(World world)
    {
        var enemies = new List<EnemyVM>();
        world.FindAll(enemies);
        foreach (var enemy in enemies)
        {
            if (TestScene.FieldOf<PlayerDetector?>(enemy, "_chaseCollision") is { } chase && Vector3.Distance(chase.Transform.Position, enemy.Transform.Position) < 50f)
            {
                return chase;
            }
        }

        return null;
    }

    // One live copy of each persistent service, the same object as after the first restart.
    private static void CheckServices(World world, Dictionary<Type, Behaviour> first, int reload)
    {
        var found = new Dictionary<Type, List<Behaviour>>();
        foreach (var obj in world.Objects)
        {
            foreach (var b in obj.Behaviours)
            {
                if (!b.IsDestroyed && IsService(b.GetType()))
                {
                    (found.TryGetValue(b.GetType(), out var list) ? list : found[b.GetType()] = []).Add(b);
                }
            }
        }

        foreach (var (type, copies) in found)
        {
            Assert.True(copies.Count == 1, $"restart {reload + 1}: {copies.Count} live {type.Name}");
            Assert.Same(first.TryAdd(type, copies[0]) ? copies[0] : first[type], copies[0]);
        }

        Assert.Equal(first.Count, found.Count);
    }

    private static bool IsService(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(VexoSingletonBehaviour<>))
            {
                return true;
            }
        }

        return false;
    }
}
