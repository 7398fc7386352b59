using System.Text;
using CsCheck;

namespace Vexo.Testing;

/// <summary>
/// Generated damage to a level file, as careless hands and broken tools do it: bytes cut out, pieces that break
/// structure, change types or point references elsewhere put in or put over a value, slices repeated.
/// </summary>
internal static class LevelMutations
{
    private static readonly byte[][] Pieces =
    [
        .. new[]
        {
            "\"", ",", "{", "}", "[", "]", ":", "null", "\"ten\"", "-1", "1e400", "3.5", "true", "0", "2147483648",
            "\"#nobody\"", "\"#player\"", "\"Nope\"", "\"SampleTurret\"", "\"Player/Gun\"", "\"Steel\"", "\"Enemy\"",
            "/*", "*/", "//", "\n", "\"\u00e9\"", "\"_x\": 1,", "\"instance\": \"SampleTurret\",", "\"instance\": \"SampleShot\",",
            "\"id\": \"player\",", "[1, 2]", "[0, 0, 0, 0]", "\"#FF00\"", "{}", "[]", "\"\"", "\"a/b\"", "\"../x.json\"",
            "\"instance\": \"Enemy\",", "\"Coin\"", "-1e9", "NaN", "\"#FFFFFFFFFF\"",
        }.Select(static s => Encoding.UTF8.GetBytes(s)),
        [0xFF],
        [0xC3],
    ];

    /// <summary>One to four mutations of one of <paramref name="targets"/> files, by index.</summary>
    public static Gen<(int Target, Mutation[] Mutations)> Inputs(int targets) =>
        Gen.Select(Gen.Int[0, targets - 1], Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[0, Pieces.Length - 1], Gen.Int[1, 6], static (kind, at, piece, length) => new Mutation(kind, at, piece, length)).Array[1, 4]);

    public static byte[] Apply(byte[] original, Mutation[] mutations)
    {
        var bytes = new List<byte>(original);
        foreach (var m in mutations)
        {
            int at = m.At % (bytes.Count + 1);
            switch (m.Kind)
            {
                case 0:
                    bytes.RemoveRange(at, Math.Min(m.Length, bytes.Count - at));
                    break;
                case 1:
                    bytes.InsertRange(at, Pieces[m.Piece]);
                    break;
                case 2:
                    // Replace the value or name starting near the position with a piece.
                    int start = bytes.IndexOf((byte)'"', at);
                    if (start < 0)
                    {
                        break;
                    }

                    int end = bytes.IndexOf((byte)'"', start + 1);
                    if (end < 0)
                    {
                        break;
                    }

                    bytes.RemoveRange(start, end - start + 1);
                    bytes.InsertRange(start, Pieces[m.Piece]);
                    break;
                default:
                    // Repeat a slice, as a careless copy and paste would.
                    int count = Math.Min(m.Length * 8, bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, count));
                    break;
            }
        }

        return [.. bytes];
    }

    internal readonly record struct Mutation(int Kind, int At, int Piece, int Length);
}
