namespace Vexo.Engine.Core;

/// <summary>
/// The smallest value a numeric level field accepts; the loader reports a smaller one as an error at its place
/// in the file, and the schema states the bound. Values set in code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LevelMinimumAttribute(double minimum) : Attribute
{
    public double Minimum { get; } = minimum;
}
