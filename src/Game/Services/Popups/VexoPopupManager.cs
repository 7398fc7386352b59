using Vexo.Engine.Core;
using Vexo.MVVM;

namespace Vexo.Game.Services.Popups;

/// <summary>
/// Shows the clear or the game-over popup by activating it; a popup hides itself. The popups are set in the
/// level and not looked up again after a reload, so they belong on the manager's object or below it.
/// </summary>
public sealed class VexoPopupManager : VexoSingletonBehaviour<VexoPopupManager>
{
    [LevelField]
    private readonly ClearPopup? _clearPopup = null;

    [LevelField]
    private readonly GameOverPopup? _gameOverPopup = null;

    public void ShowClearPopup()
    {
        if (IsAlive(_clearPopup))
        {
            _clearPopup.SceneObject.SetActive(true);
        }
    }

    public void ShowGameOverPopup()
    {
        if (IsAlive(_gameOverPopup))
        {
            _gameOverPopup.SceneObject.SetActive(true);
        }
    }
}
