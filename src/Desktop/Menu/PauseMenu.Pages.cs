/*
 * Builds the main and settings pages when the menu is constructed, and supplies the lines, sliders
 * and switches they consist of. A builder creates a Page, and the Add methods append its items to
 * Items in screen order, because focus moves by index in that list while the line number only sets
 * the position. Changes go to the host through ApplySettings. The settings labels are then
 * rewritten from the host's settings by the page's Refresh callback, which PauseMenu.Refresh runs
 * after a page is shown or an item is used.
 */
using System.Globalization;
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.UI;

namespace Vexo.Desktop.Menu;

/// <summary>The main and settings pages, and the pieces every page is built of.</summary>
internal sealed partial class PauseMenu
{
    private const float ItemWidth = 440f;
    private const float ItemHeight = 46f;
    /// <summary>
    /// Leaves a gap of 10 between lines of ItemHeight 46.
    /// </summary>
    private const float ItemStep = 56f;
    /// <summary>
    /// Must stay a multiple of the 0.05 grid that AddSlider rounds to, or key steps would come out
    /// uneven.
    /// </summary>
    private const float VolumeStep = 0.1f;

    private Page BuildMainPage(Transform panel)
    {
        var page = new Page("Paused", UiParts.Filling(panel, "Main page"));
        AddLine(page, "Resume", 0, Close);
        // The lambda reads _settings when the line is chosen; the field is still null here,
        // because the constructor builds the main page first.
        AddLine(page, "Settings", 1, () => ShowPage(_settings));
        AddLine(page, "Controls", 2, () => ShowPage(_controls));
        AddLine(page, "Restart", 3, () =>
        {
            // Closing first clears IsOpen and cancels any capture, so the menu is already shut
            // when the host restarts.
            Close();
            _host.Restart();
        });
        AddLine(page, "Quit", 4, () => _host.Quit());
        return page;
    }

    private Page BuildSettingsPage(Transform panel)
    {
        var page = new Page("Settings", UiParts.Filling(panel, "Settings page"));
        var master = AddSlider(page, 0, static s => s.MasterVolume, static (s, v) => s with { MasterVolume = v });
        var music = AddSlider(page, 1, static s => s.MusicVolume, static (s, v) => s with { MusicVolume = v });
        var effects = AddSlider(page, 2, static s => s.EffectsVolume, static (s, v) => s with { EffectsVolume = v });
        var fullscreen = AddSwitch(page, 3, static s => s with { Fullscreen = !s.Fullscreen });
        var vsync = AddSwitch(page, 4, static s => s with { Vsync = !s.Vsync });
        var rate = AddSwitch(page, 5, static s => s with { ShowFrameRate = !s.ShowFrameRate });
        AddLine(page, "Back", 6, () => ShowPage(_main));
        // Sliders and switches are created with empty labels, so they show no text until this has
        // run.
        page.Refresh = () =>
        {
            var s = _host.Settings;
            SetSlider(master, "Master volume", s.MasterVolume);
            SetSlider(music, "Music volume", s.MusicVolume);
            SetSlider(effects, "Effects volume", s.EffectsVolume);
            fullscreen.Label.Value = "Fullscreen: " + OnOff(s.Fullscreen);
            vsync.Label.Value = "Vertical sync: " + OnOff(s.Vsync);
            rate.Label.Value = "Frame rate readout: " + OnOff(s.ShowFrameRate);
        };
        return page;
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// Needs an item created with withFill, since Fill is null otherwise. A value of 0.65 gives
    /// "65%" and a bar 286 wide out of 440.
    /// </summary>
    private static void SetSlider(MenuItem item, string name, float value)
    {
        item.Label.Value = string.Create(CultureInfo.InvariantCulture, $"{name}: {MathF.Round(value * 100f):0}%");
        var fill = item.Fill!.GetBehaviour<RectTransform>()!;
        fill.SizeDelta = new Vector2(ItemWidth * value, ItemHeight);
    }

    /// <summary>
    /// Has no Activate, so Enter does nothing here; a click passes the pointer's fraction of the
    /// width to Set, and left or right adds one VolumeStep.
    /// </summary>
    private MenuItem AddSlider(Page page, int line, Func<Settings.UserSettings, float> read, Func<Settings.UserSettings, float, Settings.UserSettings> write)
    {
        void Set(float value)
        {
            // Snaps to steps of 0.05, then clamps: 0.637 becomes 12.74, rounds to 13 and gives
            // 0.65, while 1.1 ends at 1.
            _host.ApplySettings(write(_host.Settings, Math.Clamp(MathF.Round(value * 20f) / 20f, 0f, 1f)));
            _host.PlayFeedback();
        }

        var item = CreateItem(
            page.Root.Transform,
            string.Empty,
            new Vector2(0.5f, 0.5f),
            LinePosition(line),
            new Vector2(ItemWidth, ItemHeight),
            20f,
            activate: null,
            adjust: step => Set(read(_host.Settings) + (step * VolumeStep)),
            setFromPointer: Set,
            withFill: true);
        page.Items.Add(item);
        return item;
    }

    /// <summary>
    /// Choosing the line and pressing left or right all flip the setting; the direction is ignored.
    /// </summary>
    private MenuItem AddSwitch(Page page, int line, Func<Settings.UserSettings, Settings.UserSettings> flip)
    {
        void Flip() => _host.ApplySettings(flip(_host.Settings));
        var item = CreateItem(page.Root.Transform, string.Empty, new Vector2(0.5f, 0.5f), LinePosition(line), new Vector2(ItemWidth, ItemHeight), 20f, Flip, _ => Flip());
        page.Items.Add(item);
        return item;
    }

    private void AddLine(Page page, string label, int line, Action activate) =>
        page.Items.Add(CreateItem(page.Root.Transform, label, new Vector2(0.5f, 0.5f), LinePosition(line), new Vector2(ItemWidth, ItemHeight), 22f, activate));

    private static Vector2 LinePosition(int line) => new(0f, 190f - (line * ItemStep));

    /// <summary>
    /// The caller must add the result to its page's Items, where OnClicked looks up the index to
    /// focus. The corner button is in no page, but its Open action resets the focus.
    /// </summary>
    private MenuItem CreateItem(
        Transform parent,
        string label,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        float fontSize,
        Action? activate,
        Action<int>? adjust = null,
        Action<float>? setFromPointer = null,
        bool withFill = false)
    {
        var obj = UiParts.Child(parent, label.Length > 0 ? label : "Line", anchor, anchor, position, size);
        var background = UiParts.AddImage(obj, ItemColor);
        var button = obj.AddBehaviour<Button>();
        Image? fill = null;
        if (withFill)
        {
            // Anchored at the left edge with zero width, so the bar grows rightwards once
            // SetSlider sizes it.
            var fillObject = UiParts.Child(obj.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, size.Y));
            fill = UiParts.AddImage(fillObject, FillColor, takesClicks: false);
        }

        var text = CreateText(obj.Transform, label, Vector2.Zero, size, fontSize, TextAlignment.MiddleCenter);
        var item = new MenuItem
        {
            Button = button,
            Background = background,
            Label = text,
            Fill = fill,
            Activate = activate,
            Adjust = adjust,
            SetFromPointer = setFromPointer,
        };
        // Attached last because the handler needs the finished item.
        button.AddListener(() => OnClicked(item));
        return item;
    }

    private static Text CreateText(Transform parent, string value, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment) =>
        UiParts.AddText(UiParts.Centred(parent, "Label", position, size), value, fontSize, TextColor, alignment);
}
