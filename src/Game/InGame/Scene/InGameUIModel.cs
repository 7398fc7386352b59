namespace Vexo.Game.InGame.Scene;

/// <summary>The in-game UI's model; the place for UI state, which this game does not have yet.</summary>
public sealed class InGameUIModel
{
}
