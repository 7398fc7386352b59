/*
 * Holds relative folder names as static read-only strings, so code can read them without an
 * instance, and the behaviour adds no state or frame work to its object. Nested folders are joined
 * with forward slashes and none ends in one, so whoever appends an asset name must add the
 * separator.
 */
using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Constants;

/// <summary>A table of resource folder names, kept on a scene object for tools that look them up there.</summary>
public sealed class ResourcesData : Behaviour
{
    public static readonly string AssetBundlePath = "AssetBundle";
    public static readonly string BuildInPath = "BuildIn";
    public static readonly string EncryptPath = "Encrypt";
    public static readonly string WorkSpace = "WorkSpace";
    public static readonly string PopupPath = "Prefabs/Popup";
    public static readonly string SkinPath = "Prefabs/Skin";
    public static readonly string StagePath = "Prefabs/Stage";
    public static readonly string BgPath = "Prefabs/Bg";
    public static readonly string Debug = "Prefabs/Debug";
    public static readonly string InGame = "Prefabs/InGame";
    public static readonly string UIPath = "Prefabs/Ui";
    public static readonly string MaterialPath = "Materials";
    public static readonly string SkinThumbPath = "Sprites/Skin";
    public static readonly string MISUC = "Musics";
    public static readonly string NOTES_DATA = "Notes";
    /// <summary>
    /// Same text as GlobalResourcesPath.SE, but declared separately: changing one leaves the other
    /// as it was.
    /// </summary>
    public static readonly string SE = "SE";
    public static readonly string BGM = "BGM";
}
