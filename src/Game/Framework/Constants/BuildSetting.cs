namespace Vexo.Game.Framework.Constants;

/// <summary>
/// One setting supplied with the build (see <see cref="BuildSettings"/>): its environment variable, its property
/// in the settings file, what it is called in a problem text, the form it must have, and what the game does
/// without it.
/// </summary>
public sealed record BuildSetting(
    string Variable,
    string Property,
    string Description,
    Func<string, bool> IsWellFormed,
    string ExpectedForm,
    string WithoutIt);
