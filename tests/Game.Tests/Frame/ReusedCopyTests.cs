/*
 * Compares a spawned copy that has been removed and handed out again with a brand-new one, for
 * four kinds of template in the shipped level. Two new copies first show which values differ by
 * nature, and those keys form a mask. The first copy is then used, destroyed and spawned again,
 * and its snapshot may differ from a new copy's only within that mask. Snapshot flattens an object
 * tree into keyed text through reflection, Renderer writes the single values, and Differences
 * compares two such tables. Snapshots are taken at equal age, so the order and number of steps
 * between spawns matter.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Frame;

/// <summary>
/// The spawned copies of the shipped level come back after removal: a reused copy, after a life of its own, must
/// differ from a new copy only where two new copies differ from each other (ids, handles, times of the frame).
/// </summary>
public sealed class ReusedCopyTests
{
    /// <summary>
    /// Age in frames at which a copy is recorded. Two copies spawned one frame apart get there one
    /// frame apart: after 1 + 11 steps the older is 12 frames old, and one more step brings the
    /// younger to 12.
    /// </summary>
    private const int Age = 12;

    // High over the field, apart from each other and from everything in the level.
    private static readonly Vector3 First = new(-6f, 40f, 0f);
    private static readonly Vector3 Second = new(6f, 40f, 0f);

    [Theory]
    [InlineData("Shot")]
    [InlineData("Coin")]
    [InlineData("CoinIndicator")]
    [InlineData("Enemy")]
    public void A_reused_copy_is_a_new_copy_to_the_game(string name)
    {
        var host = IngameLevel.Load();
        var world = host.World;
        var template = TemplateOf(world, name);

        // Two new copies, a frame apart: what differs between them is the copies' own (ids, frame times).
        var a = Spawn(host, template, First);
        host.Step();
        var b = Spawn(host, template, Second);
        host.Step(Age - 1);
        var aAtAge = Snapshot(a, First);
        host.Step();
        // Holds the keys that differ even between new copies. The later pair uses First and Second
        // in the same order, so values that depend on the place fall under the mask as well.
        var mask = Differences(aAtAge, Snapshot(b, Second));

        LiveALife(host, a, name);
        // The life it led may already have ended the copy, as collecting a coin can.
        if (!a.IsDestroyed)
        {
            a.Destroy();
        }

        // A new copy while the first still waits for removal, then one that must be the first come back.
        var fresh = Spawn(host, template, First);
        // Removal happens within the frame, and a copy can come back only after it. Without this
        // step the next spawn could not return the first copy, and the test would say nothing
        // about reuse.
        host.Step();
        Assert.True(a.IsRemoved);
        var reused = Spawn(host, template, Second);
        Assert.Same(a, reused);
        Assert.NotSame(a, fresh);
        host.Step(Age - 1);
        var freshAtAge = Snapshot(fresh, First);
        host.Step();
        var reusedAtAge = Snapshot(reused, Second);

        // A key found in just one snapshot counts as a difference, and its missing side appears as
        // empty text in the message.
        var wrong = Differences(freshAtAge, reusedAtAge).Except(mask).Select(k => $"{k}: new {freshAtAge.GetValueOrDefault(k)}, reused {reusedAtAge.GetValueOrDefault(k)}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The templates sit in private fields of the level's behaviours and are read from there by
    /// name. The last arm serves "Coin", whose template has to be reached through an enemy.
    /// </summary>
    private static ObjectTemplate TemplateOf(World world, string name) => name switch
    {
        "Shot" => TestScene.FieldOf<ObjectTemplate>(world.FindFirst<WeaponVM>()!, "_projectileTemplate"),
        "Enemy" => TestScene.FieldOf<ObjectTemplate>(world.FindFirst<EnemySpawner>()!, "_enemyTemplate"),
        "CoinIndicator" => TestScene.FieldOf<ObjectTemplate>(world.FindFirst<CoinIndicatorPlayer>()!, "_coinIndicatorTemplate"),
        _ => DropOf(world),
    };

    /// <summary>
    /// The drop list belongs to the enemy's behaviour, not to the spawner, so an enemy is spawned
    /// well below the field just to read it and is destroyed at once. The list must have at least
    /// one entry with an item.
    /// </summary>
    private static ObjectTemplate DropOf(World world)
    {
        var spawner = world.FindFirst<EnemySpawner>()!;
        var enemyTemplate = TestScene.FieldOf<ObjectTemplate>(spawner, "_enemyTemplate");
        var probe = enemyTemplate.Spawn(world, new Vector3(0f, -50f, 0f), Quaternion.Identity);
        var drops = TestScene.FieldOf<DropItemData[]>(probe.GetBehaviour<EnemyVM>()!, "_dropItemDatas");
        probe.Destroy();
        return drops[0].Item!;
    }

    /// <summary>
    /// Starts each copy in the way its kind needs, with the same arguments each time so that copies
    /// of one kind begin alike. A coin matches none of the branches and needs no more than the
    /// spawn.
    /// </summary>
    private static SceneObject Spawn(HeadlessHost host, ObjectTemplate template, Vector3 at)
    {
        var world = host.World;
        var root = template.Spawn(world, at, Quaternion.Identity);
        if (root.GetBehaviour<WeaponProjectileVM>() is { } shot)
        {
            shot.Init(shot.ModelFor(null, TeamType.Player));
            shot.Fire(new Vector3(0f, 0f, 4f), 5f);
        }
        else if (root.GetBehaviour<EnemyVM>() is { } enemy)
        {
            enemy.Init(enemy.ModelFor(world.FindFirst<Vexo.Engine.Splines.RoadSpline>(), AIBehavior.WalkToLine));
        }
        else if (root.GetBehaviour<CoinIndicator>() is { } indicator)
        {
            indicator.PlayEffect(1);
        }

        return root;
    }

    /// <summary>Leaves marks a new copy has not: hits, flashes, tweens half run, a collected coin in mid-leap.</summary>
    private static void LiveALife(HeadlessHost host, SceneObject copy, string name)
    {
        if (name == "Enemy")
        {
            var health = copy.GetBehaviour<Attackable>()!;
            health.TakeDamage(10f, null, TeamType.Player);
            host.Step(20);
            // The second hit lands 20 frames after the first and is followed by just 3 frames, so
            // the enemy goes away soon after being hit.
            health.TakeDamage(10f, null, TeamType.Player);
            host.Step(3);
            return;
        }

        if (name == "Coin")
        {
            // The player steps onto the coin, which leaps; the player is then put back out of the way.
            var player = host.World.FindFirst<PlayerCharacterVM>()!.Transform;
            var home = player.Position;
            player.Position = copy.Transform.Position;
            host.Step(6);
            player.Position = home;
            return;
        }

        host.Step(6);
    }

    /// <summary>
    /// Returns the keys whose text differs or that only one side has. For {p: 1, q: 2} and {p: 1,
    /// r: 3} the result is {q, r}.
    /// </summary>
    private static HashSet<string> Differences(Dictionary<string, string> x, Dictionary<string, string> y)
    {
        var keys = new HashSet<string>(x.Keys);
        keys.UnionWith(y.Keys);
        keys.RemoveWhere(k => x.TryGetValue(k, out var a) && y.TryGetValue(k, out var b) && a == b);
        return keys;
    }

    /// <summary>Every object's placement and flags and every field of every behaviour, with references inside the tree as indexes.</summary>
    private static Dictionary<string, string> Snapshot(SceneObject root, Vector3 spawnedAt)
    {
        var objects = new List<SceneObject>();
        // The position in this list becomes part of the keys, so two trees are comparable only if
        // they are walked in the same order.
        Collect(root, objects);
        var behaviours = objects.SelectMany(o => o.Behaviours).ToList();
        var render = new Renderer(objects, behaviours);
        var result = new Dictionary<string, string>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var t = o.Transform;
            result[$"o{i}.name"] = o.Name;
            result[$"o{i}.flags"] = $"{o.IsActiveSelf} {o.IsActiveInTree} {o.IsDestroyed}";
            result[$"o{i}.parent"] = i == 0 ? "root" : render.Value(t.Parent, 0);
            // Measured from the spawn point, so copies standing at First and Second give the same
            // text.
            result[$"o{i}.position"] = render.Value(t.Position - spawnedAt, 0);
            result[$"o{i}.rotation"] = render.Value(t.Rotation, 0);
            result[$"o{i}.scale"] = render.Value(t.LocalScale, 0);
        }

        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            result[$"b{i}.type"] = b.GetType().Name;
            result[$"b{i}.enabled"] = $"{b.Enabled} {b.IsEnabledAndActive}";
            // Reflection does not return a base class's private fields from the derived type, so
            // each level of the hierarchy is asked for its own. The type name in the key keeps
            // fields of the same name apart.
            for (var type = b.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    result[$"b{i}:{type.Name}.{f.Name}"] = render.Value(f.GetValue(b), 0);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Adds the parent before its children and the children in their own order, which gives the
    /// root index 0.
    /// </summary>
    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }

    /// <summary>
    /// Turns values into text that is equal for equal state. References into the copy's own tree
    /// become indexes, since the objects themselves differ between copies.
    /// </summary>
    private sealed class Renderer(List<SceneObject> objects, List<Behaviour> behaviours)
    {
        /// <summary>
        /// Depth starts at 0 for a field and grows with each nesting; beyond 2 only the type name
        /// is written, which also ends circular references. Numbers, strings and scene references
        /// are handled before that limit and are written in full at every depth.
        /// </summary>
        public string Value(object? value, int depth)
        {
            switch (value)
            {
                case null:
                    return "null";
                case string s:
                    return '"' + s + '"';
                case float f:
                    // Three decimals hide small rounding noise: 0.12345 becomes 0.123.
                    return MathF.Round(f, 3).ToString(CultureInfo.InvariantCulture);
                case double d:
                    return Math.Round(d, 3).ToString(CultureInfo.InvariantCulture);
                case SceneObject o:
                    // IndexOf gives -1 for an object outside the tree, which fails the pattern, so
                    // the object is shown by name instead.
                    return objects.IndexOf(o) is var i and >= 0 ? $"object {i}" : $"outside object {o.Name}";
                case Transform t:
                    return objects.IndexOf(t.SceneObject) is var j and >= 0 ? $"transform {j}" : $"outside transform {t.SceneObject.Name}";
                case Behaviour b:
                    return behaviours.IndexOf(b) is var k and >= 0 ? $"behaviour {k}" : $"outside {b.GetType().Name}";
                case Delegate fn:
                    // A target is rendered at depth 3, so a closure shows just its type name,
                    // while a behaviour or scene object still shows its index.
                    return $"fn {fn.Method.Name} on {(fn.Target is null ? "nothing" : Value(fn.Target, 3))}";
                default:
                    break;
            }

            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum)
            {
                return Convert.ToString(value, CultureInfo.InvariantCulture)!;
            }

            if (depth > 2)
            {
                return type.Name;
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Publisher<>))
            {
                // Observers are counted rather than rendered, so a subscription left over from an
                // earlier life shows as a higher number.
                return $"publisher, {Observers(value)} observers, completed {type.GetProperty("IsCompleted")!.GetValue(value)}";
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ReactiveValue<>))
            {
                var changes = type.GetField("_changes", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(value)!;
                return $"value {Value(type.GetProperty("Value")!.GetValue(value), depth + 1)}, {Observers(changes)} observers";
            }

            // Reading through the enumerator leaves out a list's spare capacity, which may have
            // grown during an earlier life. The order of the items counts.
            if (value is IEnumerable items and not Array { Rank: > 1 })
            {
                var parts = new List<string>();
                foreach (var item in items)
                {
                    parts.Add(Value(item, depth + 1));
                }

                return $"{type.Name}[{string.Join(", ", parts)}]";
            }

            if (value is Vexo.Engine.Rendering.Material m)
            {
                // What a reader of the material sees; which tables it shares and its change counter are bookkeeping.
                return $"Material {m.Name} {m.Shader} {Value(m.Colors, depth + 1)} {Value(m.Floats, depth + 1)} {Value(m.Textures, depth + 1)} "
                    + $"{Value(m.MainTextureOffset, depth + 1)} {Value(m.MainTextureScale, depth + 1)} {m.RenderQueue} destroyed {m.IsDestroyed}";
            }

            // Structs and other objects: their fields (a class), or their readable state (a struct or a physics body).
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // The query is lazy: if the branch below replaces it, none of these fields is read.
            var shown = fields.Select(f => $"{f.Name}={Value(f.GetValue(value), depth + 1)}");
            if (!type.IsValueType && type.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true)
            {
                // A physics object is shown by its public properties that take no index and are
                // value types or strings. Other references are left out, so the text does not lead
                // on into further physics objects.
                shown = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                    .Where(p => p.GetIndexParameters().Length == 0 && (p.PropertyType.IsValueType || p.PropertyType == typeof(string)))
                    .Select(p => $"{p.Name}={Read(p, value, depth)}");
            }

            return $"{type.Name}{{{string.Join(", ", shown)}}}";
        }

        /// <summary>
        /// Reflection wraps an exception from a getter in TargetInvocationException. It becomes
        /// plain text, so two copies whose getter throws still compare as equal.
        /// </summary>
        private string Read(PropertyInfo p, object target, int depth)
        {
            try
            {
                return Value(p.GetValue(target), depth + 1);
            }
            catch (TargetInvocationException)
            {
                return "(throws)";
            }
        }

        /// <summary>
        /// Counts the filled slots of the publisher's backing array, since unused slots are null.
        /// The private fields are found by name, so renaming one in the engine breaks this helper.
        /// </summary>
        private static int Observers(object publisher)
        {
            var observers = publisher.GetType().GetField("_observers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(publisher)!;
            var list = (Array)observers.GetType().GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(observers)!;
            int n = 0;
            foreach (var o in list)
            {
                n += o is null ? 0 : 1;
            }

            return n;
        }
    }
}
