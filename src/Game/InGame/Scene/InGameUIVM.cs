using Vexo.MVVM;

namespace Vexo.Game.InGame.Scene;

/// <summary>The in-game UI's view-model; initialised by the scene view-model, it has no behaviour of its own yet.</summary>
public sealed class InGameUIVM : VM<InGameUIModel>;
