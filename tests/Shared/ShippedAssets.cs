/*
 * Loads the shipped asset file on first use and hands out its assets by name, cast to the
 * requested type.
 */
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Levels;

namespace Vexo.Testing;

/// <summary>The assets the game ships (content/levels/materials.assets.json), read once, so tests use what ships.</summary>
internal static class ShippedAssets
{
    /// <summary>
    /// Tests share the loaded instances, so a change to one is seen by later tests.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Asset>> Library = new(static () =>
        LevelLoader.LoadAssetFile(Repository.Content("levels", "materials.assets.json"), LevelTypes.FromAssemblies(typeof(World).Assembly)));

    public static AnimationControllerAsset PlayerAnimation => Get<AnimationControllerAsset>("PlayerAnimation");

    public static AnimationControllerAsset EnemyAnimator => Get<AnimationControllerAsset>("EnemyAnimator");

    /// <summary>
    /// An unknown name or a wrong type throws here.
    /// </summary>
    public static T Get<T>(string name) where T : Asset => (T)Library.Value[name];
}
