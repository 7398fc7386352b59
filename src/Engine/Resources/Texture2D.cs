namespace Vexo.Engine.Resources;

/// <summary>A flat image (a PNG file) of the built-in resources.</summary>
public sealed class Texture2D(string name, string filePath, int width, int height) : Texture(name, filePath, width, height)
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the size from a PNG file's header; the pixels stay on disk.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG image.</exception>
    public static Texture2D FromPngFile(string path, string name)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
        {
            stream.ReadExactly(header);
        }

        // Signature, then the IHDR chunk: length, "IHDR", width and height as big-endian 32-bit numbers.
        if (!header[..8].SequenceEqual(PngSignature) || header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
        {
            throw new InvalidDataException("not a PNG image");
        }

        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"image size {width} x {height}");
        }

        return new Texture2D(name, path, width, height);
    }
}
