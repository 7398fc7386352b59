namespace Vexo.Engine.Core;

/// <summary>The numbers a <see cref="LevelFieldAttribute"/> field accepts from level data.</summary>
public enum NumberRange
{
    Any,

    /// <summary>Above zero: sizes, radii, masses.</summary>
    Positive,

    /// <summary>Zero or more: lengths that may vanish, drags, friction.</summary>
    ZeroOrMore,
}
