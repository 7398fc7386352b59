using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Replays;

/// <summary>
/// A fingerprint of where a world stands: game time, and every object not yet removed, in creation order, with
/// its name, whether it is active and destroyed, and its local position, rotation and scale. Two runs that drift
/// apart in anything the player could see end up with different fingerprints within a frame or two.
/// </summary>
public static class WorldStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ulong h = Offset;
        h = Mix(h, (ulong)BitConverter.DoubleToInt64Bits(world.Clock.ElapsedSeconds));
        var objects = world.Objects;
        h = Mix(h, (ulong)objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            foreach (char c in obj.Name)
            {
                h = Mix(h, c);
            }

            h = Mix(h, (obj.IsActiveSelf ? 1UL : 0UL) | (obj.IsDestroyed ? 2UL : 0UL));
            var t = obj.Transform;
            h = Mix(h, t.LocalPosition);
            h = Mix(h, t.LocalRotation);
            h = Mix(h, t.LocalScale);
        }

        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong h, Quaternion q) =>
        Mix(Mix(h, new Vector3(q.X, q.Y, q.Z)), BitConverter.SingleToUInt32Bits(q.W));

    // FNV-1a over the value's eight bytes at once: cheap, and any changed bit changes the result.
    private static ulong Mix(ulong h, ulong value) => (h ^ value) * Prime;
}
