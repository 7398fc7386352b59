namespace Vexo.Game.InGame.Scene;

/// <summary>
/// The named controls the game reads. Their keys and buttons are bound in content/input.json; a host checks a
/// bindings file against <see cref="Names"/>, so one that lacks a control says which.
/// </summary>
public static class PlayerControls
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string AimHorizontal = "Horizontal1";
    public const string AimVertical = "Vertical1";
    public const string Fire = "Fire1";
    public const string Aim = "Aim";
    public const string CameraLeft = "CameraLeft";
    public const string CameraRight = "CameraRight";

    public static IReadOnlyList<string> Names { get; } = [Horizontal, Vertical, AimHorizontal, AimVertical, Fire, Aim, CameraLeft, CameraRight];
}
