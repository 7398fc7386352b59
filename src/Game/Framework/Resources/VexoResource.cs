using Vexo.Engine.Animation;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.Resources;

namespace Vexo.Game.Framework.Resources;

/// <summary>
/// The older loader by resource path: one lookup in the built-in resources of the running world, whatever the
/// load type; a missing asset yields null.
/// </summary>
public static class VexoResource
{
    /// <summary>Where an asset is asked for; only the built-in resources exist, and every value reads them.</summary>
    public enum LoadType
    {
        AssetBundle = 0,
        BuildIn = 1,
        Encrypt = 2,
        WorkSpace = 3,
    }

    public static T? Load<T>(string path, LoadType loadType = LoadType.BuildIn) where T : class => World.Current?.Resources.Load<T>(path);

    public static Texture? LoadTexture(string path, LoadType loadType = LoadType.BuildIn) => Load<Texture>(path, loadType);

    public static ObjectTemplate? LoadTemplate(string path, LoadType loadType = LoadType.BuildIn) => Load<ObjectTemplate>(path, loadType);

    public static Material? LoadMaterial(string path, LoadType loadType = LoadType.BuildIn) => Load<Material>(path, loadType);

    public static Sprite? LoadSprite(string path, LoadType loadType = LoadType.BuildIn) => Load<Sprite>(path, loadType);

    public static Font? LoadFont(string path, LoadType loadType = LoadType.BuildIn) => Load<Font>(path, loadType);

    public static TextAsset? LoadTextAsset(string path, LoadType loadType = LoadType.BuildIn) => Load<TextAsset>(path, loadType);

    public static AudioClip? LoadAudioClip(string path, LoadType loadType = LoadType.BuildIn) => Load<AudioClip>(path, loadType);

    public static AnimationControllerAsset? LoadAnimatorController(string path, LoadType loadType = LoadType.BuildIn) => Load<AnimationControllerAsset>(path, loadType);
}
