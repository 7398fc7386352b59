using Raylib_cs;

namespace Vexo.Desktop.Tests;

/// <summary>A PNG read back for checks (raylib's image loader needs no window).</summary>
internal sealed class Screenshot : IDisposable
{
    private readonly Image _image;

    public Screenshot(string path)
    {
        _image = Raylib.LoadImage(path);
        if (_image.Width == 0)
        {
            throw new InvalidDataException($"{path}: not a readable image");
        }
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(_image, x, y);

    /// <summary>Distinct colours on a coarse grid of sample points.</summary>
    public int DistinctColours(int step)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                var c = this[x, y];
                seen.Add((c.R, c.G, c.B));
            }
        }

        return seen.Count;
    }

    public void Dispose() => Raylib.UnloadImage(_image);
}
