using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.UI;
using Vexo.MVVM;

namespace Vexo.Game.Services.Creative;

/// <summary>
/// An overlay for recording promotional footage: while the left mouse button is held, a pointer element sits
/// where it is pressed, so a recording shows where the player touches; R restarts the level, asynchronously.
/// Which graphic it shows (a hand or a pencil) is chosen per object. Unset parts are skipped.
/// </summary>
public sealed class VexoCreativeManager : VexoSingletonBehaviour<VexoCreativeManager>
{
    public enum TouchUI
    {
        None = 0,
        Hand = 1,
        GreenPencil = 2,
        YellowPencil = 3,
    }

    [LevelField]
    private readonly Canvas? _canvas = null;

    private RectTransform? _rectTransform;

    [LevelField]
    private readonly SceneObject? _hand = null;

    [LevelField]
    private readonly SceneObject? _greenPencil = null;

    [LevelField]
    private readonly SceneObject? _yellowPencil = null;

    [LevelField]
    private readonly TouchUI _touchUI = TouchUI.None;

    [LevelField]
    private readonly RectTransform? _touchPoint = null;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _rectTransform = IsAlive(_canvas) ? _canvas.GetBehaviour<RectTransform>() : null;
        var graphic = _touchUI switch
        {
            TouchUI.YellowPencil => _yellowPencil,
            TouchUI.GreenPencil => _greenPencil,
            TouchUI.Hand => _hand,
            _ => null,
        };
        if (SceneObject.IsAlive(graphic))
        {
            graphic.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (IsAlive(_touchPoint))
        {
            if (input.GetMouseButton(MouseButton.Left))
            {
                FollowPointer(input);
            }

            if (input.GetMouseButtonUp(MouseButton.Left))
            {
                _touchPoint.SceneObject.SetActive(false);
            }
        }

        if (input.GetKeyDown(Key.R))
        {
            World.Scenes.LoadAsync(World.Scenes.ActiveName);
        }
    }

    private void FollowPointer(InputState input)
    {
        // Without the canvas's rectangle there is no space to place the element in.
        if (!IsAlive(_rectTransform) || !_rectTransform.TryScreenPointToLocalPoint(input.PointerPosition, _canvas!.WorldCamera, out var local))
        {
            return;
        }

        _touchPoint!.AnchoredPosition = local;
        _touchPoint.SceneObject.SetActive(true);
    }
}
