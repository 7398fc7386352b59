namespace Vexo.Engine.Core;

/// <summary>
/// Marks a behaviour's private field as settable from level data under its own name ("_hitDamage").
/// The constructor's value is the default where the level sets nothing. This is the one rule for the whole
/// game: unmarked fields are run-time state and a level file cannot touch them.
/// </summary>
/// <remarks>
/// The bounds are checked when the level loads, so a value that makes the field meaningless is a level-data
/// error that names the file, not a surprise at run time.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelFieldAttribute : Attribute
{
    /// <summary>The numbers a level may write (every component of a vector).</summary>
    public NumberRange Range { get; set; }

    /// <summary>A number the value must stay below; NaN where there is none.</summary>
    public double ExclusiveMaximum { get; set; } = double.NaN;

    /// <summary>Most characters a string field takes; 0 leaves it unbounded.</summary>
    public int MaxLength { get; set; }

    /// <summary>
    /// A behaviour that cannot work without this field: a level entry of the behaviour that leaves it out or sets
    /// it to null is a load error naming the field. Code that builds the behaviour itself is not checked.
    /// </summary>
    public bool Required { get; set; }

    /// <summary>
    /// An array field whose array the behaviour never hands out (it copies on the way in and out): a reused copy
    /// gets its own array back, refilled from the level data, instead of a new one in every life.
    /// </summary>
    public bool PrivateArray { get; set; }

    /// <summary>
    /// For a list or array field: the name of a static method of the declaring type, <c>string? (int count)</c>,
    /// that returns what element counts the field takes when <c>count</c> is not one of them, and null when it is.
    /// A level that writes another count is refused at the list with that text, rather than failing in the game.
    /// </summary>
    public string? CountCheck { get; set; }
}
