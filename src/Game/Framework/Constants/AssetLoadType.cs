namespace Vexo.Game.Framework.Constants;

/// <summary>
/// Where <see cref="Resources.VexoResourceCommon"/> is asked to read from. Only the built-in resources exist:
/// every value reads them.
/// </summary>
public enum AssetLoadType
{
    /// <summary>Downloaded content.</summary>
    DL = 0,
    Builtin = 1,
    BuiltInEncrypt = 2,
}
