using Vexo.Engine.Core;
using Vexo.Engine.UI;

namespace Vexo.Game.Services.Popups;

/// <summary>Shown when the game is over; its retry button restarts the level.</summary>
public sealed class GameOverPopup : RestartPopup
{
    [LevelField]
    private readonly Button? _retryBtn = null;

    protected override Button? RestartButton => _retryBtn;
}
