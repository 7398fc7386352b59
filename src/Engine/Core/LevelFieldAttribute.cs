namespace Vexo.Engine.Core;

/// <summary>
/// Marks a behaviour's private field as settable from level data under its own name ("_hitDamage").
/// The constructor's value is the default where the level sets nothing. This is the one rule for the whole
/// game: unmarked fields are run-time state and a level file cannot touch them.
/// </summary>
/// <remarks>
/// The bounds (NaN where unset) are checked when a level is read, for a number field, so a value that would
/// make the field meaningless is refused with its place in the file instead of misbehaving at run time.
/// <see cref="MaxLength"/> bounds a string field.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelFieldAttribute : Attribute
{
    /// <summary>The value must be greater than this.</summary>
    public double ExclusiveMinimum { get; set; } = double.NaN;

    /// <summary>The value must be less than this.</summary>
    public double ExclusiveMaximum { get; set; } = double.NaN;

    /// <summary>Most characters a string field takes; 0 leaves it unbounded.</summary>
    public int MaxLength { get; set; }
}
