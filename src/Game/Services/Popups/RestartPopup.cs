using Vexo.Engine.Core;
using Vexo.Engine.UI;

namespace Vexo.Game.Services.Popups;

/// <summary>
/// A popup with one button that restarts the level: it asks for the active scene to be loaded again by name
/// and hides itself in the same frame. The listener is added before the popup's first frame, so a popup that
/// starts hidden gets it when first shown.
/// </summary>
public abstract class RestartPopup : Behaviour
{
    /// <summary>The button that restarts; an unset one leaves the popup without a way out but does no harm.</summary>
    protected abstract Button? RestartButton { get; }

    protected override void OnFirstFrame()
    {
        if (IsAlive(RestartButton))
        {
            SceneObject.AddToLifetime(RestartButton.Subscribe(OnRestart));
        }
    }

    private void OnRestart()
    {
        World.Scenes.Load(World.Scenes.ActiveName);
        SceneObject.SetActive(false);
    }
}
