using Vexo.Engine.Animation;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.Resources;
using Vexo.Game.Framework.Constants;
using Vexo.Game.Framework.Logging;

namespace Vexo.Game.Framework.Resources;

/// <summary>
/// Loads assets by resource path ("SE/common_button") for the framework's services. Every load type reads the
/// built-in resources of the running world (the other stores are not built); a lookup that finds nothing is
/// tried once more, and a missing asset, or no running world, yields null without a word.
/// </summary>
public static class VexoResourceCommon
{
    public static T? Load<T>(string path, AssetLoadType loadType = AssetLoadType.Builtin) where T : class
    {
        var resources = World.Current?.Resources;
        if (resources is null)
        {
            return null;
        }

        return resources.Load<T>(path) ?? resources.Load<T>(path);
    }

    /// <summary>The asset of whichever kind is stored at the path.</summary>
    public static object? Load(string path, AssetLoadType loadType = AssetLoadType.Builtin)
    {
        var resources = World.Current?.Resources;
        if (resources is null)
        {
            return null;
        }

        return resources.Load(path) ?? resources.Load(path);
    }

    public static Texture? LoadTexture(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<Texture>(path, loadType);

    public static Texture2D? LoadTexture2D(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<Texture2D>(path, loadType);

    public static ObjectTemplate? LoadTemplate(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<ObjectTemplate>(path, loadType);

    public static Material? LoadMaterial(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<Material>(path, loadType);

    public static Sprite? LoadSprite(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<Sprite>(path, loadType);

    public static TextAsset? LoadTextAsset(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<TextAsset>(path, loadType);

    public static AudioClip? LoadAudioClip(string path, AssetLoadType loadType = AssetLoadType.Builtin) => Load<AudioClip>(path, loadType);

    /// <summary>
    /// Every sprite in the folder <paramref name="path"/>, by name; an empty folder gives an empty array at once,
    /// only a missing folder is looked up again, and then gives null.
    /// </summary>
    public static Sprite[]? LoadSpriteAll(string path, AssetLoadType loadType = AssetLoadType.Builtin)
    {
        var resources = World.Current?.Resources;
        var sprites = resources?.LoadAll<Sprite>(path) ?? resources?.LoadAll<Sprite>(path);
        if (sprites is null)
        {
            VexoDebug.Log(path + "がありません\n(" + loadType + ")");
        }

        return sprites;
    }

    /// <summary>Starts a lookup in the built-in resources that completes at the start of a later frame.</summary>
    /// <exception cref="InvalidOperationException">No world is running on this thread.</exception>
    public static ResourceRequest<T> LoadAsyncFromBuiltin<T>(string path) where T : class =>
        (World.Current ?? throw new InvalidOperationException("Resources load inside a running world.")).Resources.LoadAsync<T>(path);
}
