using Raylib_cs;
using Vexo.Engine.Resources;
using Texture2D = Raylib_cs.Texture2D;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Textures by built-in resource path ("Textures/road"), loaded once. A missing or unreadable texture draws as
/// plain white (the material's colour alone), reported once.
/// </summary>
internal sealed class TextureCache(BuiltInResources resources, Vexo.Engine.Logging.EngineLog log) : IDisposable
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    /// <summary>
    /// Ordinal keys: paths that differ only in case are separate entries.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    /// <summary>raylib's 1x1 white texture.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(string? path)
    {
        // No path means no texture was asked for, so nothing is logged or stored.
        if (path is null)
        {
            return White;
        }

        if (_textures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        texture = White;
        var file = resources.Resolve(path, Extensions);
        if (file is null)
        {
            log.Warning($"Texture \"{path}\" was not found under {resources.Root}; drawing without it");
        }
        else
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id == 0)
            {
                log.Warning($"{file}: could not be read as a texture; drawing without it");
            }
            else
            {
                // Trilinear filtering blends between mipmap levels, so the levels are generated
                // first. Repeat lets texture scales above 1 tile the image.
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(loaded, TextureWrap.Repeat);
                texture = loaded;
            }
        }

        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var t in _textures.Values)
        {
            // Failed paths are stored as raylib's own default texture, which raylib itself still
            // draws with; only textures loaded here are unloaded.
            if (t.Id != white)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _textures.Clear();
    }
}
