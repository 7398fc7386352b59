namespace Vexo.Testing;

/// <summary>What no editor writes, put where a level, settings or bindings file should be.</summary>
internal static class HardFiles
{
    public const string Folder = "a folder";
    public const string TooBig = "too big";
    public const string DeepNesting = "deep nesting";
    public const string BinaryGarbage = "binary garbage";

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>; a file too big is sparse, <paramref name="megabytes"/> long.</summary>
    public static void Make(string path, string kind, int megabytes = 0)
    {
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case TooBig:
                // Sparse: the size is what is refused, so no test need write megabytes.
                using (var stream = File.Create(path))
                {
                    stream.SetLength(megabytes * 1024L * 1024L);
                }

                break;
            case DeepNesting:
                File.WriteAllText(path, new string('[', 10_000) + new string(']', 10_000));
                break;
            case BinaryGarbage:
                File.WriteAllBytes(path, [0x01, 0xFF, 0x7B, 0xC3, 0x28, 0x00, 0x9C]);
                break;
            default:
                throw new ArgumentException($"no hard file of kind '{kind}'", nameof(kind));
        }
    }
}
