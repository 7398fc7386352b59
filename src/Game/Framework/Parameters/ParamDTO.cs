using Vexo.Engine.Core;

namespace Vexo.Game.Framework.Parameters;

/// <summary>One row of the parameter table.</summary>
public sealed class ParamDTO
{
    /// <summary>The name looked up; matched exactly, case included.</summary>
    [LevelField]
    public string Key = string.Empty;

    [LevelField]
    public float Value;

    /// <summary>For the designer; the program never reads it.</summary>
    [LevelField]
    public string Desc = string.Empty;
}
