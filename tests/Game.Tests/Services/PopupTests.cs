/*
 * Loads the shipped level in a headless host, shows popups through the popup manager and presses
 * their buttons with pointer clicks at screen positions. A step after showing comes before the
 * click, and the outcome is read from the scene LoadCount. FindButton turns a visible label into
 * the button to aim at.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.UI;
using Vexo.Game.Services.Popups;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Services;

/// <summary>The popups of the shipped level, their buttons clicked through the scripted input as a player would.</summary>
public sealed class PopupTests
{
    private readonly HeadlessHost _host = IngameLevel.Load();

    [Theory]
    [InlineData(true, "Next")]
    [InlineData(false, "Retry")]
    public void A_shown_popups_button_reloads_the_level_and_hides_the_popup(bool clear, string label)
    {
        _host.Step();
        var popups = VexoPopupManager.I!;
        int loads = _host.World.Scenes.LoadCount;

        if (clear)
        {
            popups.ShowClearPopup();
        }
        else
        {
            popups.ShowGameOverPopup();
        }

        _host.Step();
        var button = FindButton(label);
        // The button sits two levels below the object that is shown and hidden, so the popup is
        // its grandparent.
        var popup = button.Transform.Parent!.Parent!.SceneObject;
        Assert.True(popup.IsActiveSelf);

        var centre = button.GetBehaviour<RectTransform>()!.GetScreenRect().Center;
        _host.Input.Click(centre.X, centre.Y);
        _host.Step();

        Assert.Equal(loads + 1, _host.World.Scenes.LoadCount);
        Assert.False(popup.IsActiveSelf);
        // The manager survives the reload, which is why the reference taken earlier can show the
        // popup a second time.
        Assert.Same(popups, VexoPopupManager.I);

        // Shown again after the reload, the same popup still restarts.
        if (clear)
        {
            popups.ShowClearPopup();
        }
        else
        {
            popups.ShowGameOverPopup();
        }

        _host.Step();
        _host.Input.Click(centre.X, centre.Y);
        _host.Step();
        Assert.Equal(loads + 2, _host.World.Scenes.LoadCount);
    }

    [Fact]
    public void A_click_beside_the_button_does_nothing()
    {
        _host.Step();
        VexoPopupManager.I!.ShowClearPopup();
        _host.Step();
        // Counted after the popup is up, so only the click could raise it.
        int loads = _host.World.Scenes.LoadCount;

        _host.Input.Click(20f, 700f);
        _host.Step();

        Assert.Equal(loads, _host.World.Scenes.LoadCount);
    }

    private Button FindButton(string label)
    {
        foreach (var obj in _host.World.Objects)
        {
            // The label is a child of its button, so the text is matched first and the Button
            // taken from the parent. A matching text without such a parent is passed over and the
            // search goes on.
            if (obj.GetBehaviour<Text>() is { Value: var text } && text == label && obj.Transform.Parent?.SceneObject.GetBehaviour<Button>() is { } button)
            {
                return button;
            }
        }

        throw new InvalidOperationException("no button labelled " + label);
    }
}
