using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Desktop.Menu;

/// <summary>
/// The pause menu: Resume, Settings, Controls, Restart, Quit. It is interface of the window, not of the game, so it
/// lives in a small world of its own, stepped every frame on its own reading of the devices, and its buttons are
/// clicked in that world's frame like any other. While it is open the host does not step the game, which stays
/// exactly where it was (a replay of the run does not see the menu at all). Escape or the pad's Start opens it,
/// as does the small button at the top of the screen; Escape, Backspace or the pad's east button goes back a page.
/// Up and down (keys, D-pad, left stick) move between lines, Enter or the pad's south button chooses, left
/// and right move sliders and switches.
/// </summary>
internal sealed partial class PauseMenu : IPointerCaptureArea
{
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    private static readonly Color PanelColor = new(0.09f, 0.11f, 0.17f, 0.97f);
    private static readonly Color ItemColor = new(0.17f, 0.21f, 0.31f, 1f);
    private static readonly Color FocusColor = new(0.27f, 0.47f, 0.85f, 1f);
    private static readonly Color ConflictColor = new(0.72f, 0.22f, 0.2f, 1f);
    private static readonly Color FocusConflictColor = new(0.9f, 0.35f, 0.3f, 1f);
    private static readonly Color DisabledColor = new(0.13f, 0.15f, 0.2f, 0.8f);
    private static readonly Color FillColor = new(0.36f, 0.62f, 0.98f, 0.55f);
    private static readonly Color TextColor = new(0.94f, 0.96f, 1f, 1f);

    private static readonly string[] PadNames = Enum.GetNames<GamepadButton>();
    private static readonly InputBindings PadTable = BuildPadTable();

    private readonly IPauseMenuHost _host;
    private readonly SceneObject _overlay;
    private readonly MenuItem _pauseButton;
    private readonly Text _title;
    private readonly Page _main;
    private readonly Page _settings;
    private readonly Page _controls;
    private Page _page;
    private int _focus;
    private Vector2 _lastPointer;
    private float _stickY;

    public PauseMenu(IInputSource devices, IPauseMenuHost host, ILogSink? log = null)
    {
        _host = host;
        World = new World(new WorldOptions { InputSource = devices, LogSink = log });
        World.Input.Bindings = PadTable;
        World.CreateObject("Menu driver").AddBehaviour<Driver>().Menu = this;

        var root = World.CreateObject("Pause menu");
        root.AddBehaviour<Canvas>().SortingOrder = 1000;
                // Top centre: the health bar holds the left corner and the developer panel the right one.
        _pauseButton = CreateItem(root.Transform, "II", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(46f, 46f), 22f, Open);
        _pauseButton.Background.Color = new Color(0.09f, 0.11f, 0.17f, 0.7f);

        _overlay = UiParts.Filling(root.Transform, "Overlay");
        UiParts.AddImage(_overlay, Dim);
        var panel = UiParts.Centred(_overlay.Transform, "Panel", Vector2.Zero, new Vector2(860f, 640f));
        UiParts.AddImage(panel, PanelColor);
        _title = CreateText(panel.Transform, "Paused", new Vector2(0f, 270f), new Vector2(800f, 56f), 34f, TextAlignment.MiddleCenter);

        _main = BuildMainPage(panel.Transform);
        _settings = BuildSettingsPage(panel.Transform);
        _controls = BuildControlsPage(panel.Transform);
        _settings.Root.SetActive(false);
        _controls.Root.SetActive(false);
        _page = _main;
        ShowPage(_main);
        _overlay.SetActive(false);
    }

    /// <summary>The menu's own world: its canvas, buttons and input.</summary>
    public World World { get; }

    public bool IsOpen { get; private set; }

    /// <summary>The page on show: "Paused", "Settings" or "Controls".</summary>
    public string PageTitle => _title.Value;

    /// <summary>Runs the menu's frame: reads its input, clicks its buttons, opens and closes.</summary>
    public void Step(float frameSeconds) => World.Step(frameSeconds);

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _overlay.SetActive(true);
        _pauseButton.Button.SceneObject.SetActive(false);
        ShowPage(_main);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        CancelCapture();
        IsOpen = false;
        _overlay.SetActive(false);
        _pauseButton.Button.SceneObject.SetActive(true);
    }

    /// <summary>While the menu is open every press is its own; while it is closed, the presses on its corner button.</summary>
    public bool CapturesPointerAt(Vector2 screenPoint) =>
        IsOpen || _pauseButton.Button.GetBehaviour<RectTransform>()!.ContainsScreenPoint(screenPoint);

    /// <summary>The line under the controls page: a conflict, or what to do next; empty where there is nothing to say.</summary>
    public string Notes => _controlsNote?.Value ?? string.Empty;

    /// <summary>The screen rectangle of the line labelled <paramref name="label"/> on the page on show (for tests and tools).</summary>
    public Rect? FindItem(string label)
    {
        foreach (var item in _page.Items)
        {
            if (item.Label.Value.StartsWith(label, StringComparison.Ordinal))
            {
                return item.Button.GetBehaviour<RectTransform>()!.GetScreenRect();
            }
        }

        return null;
    }

    private void Back()
    {
        if (_capture is not null)
        {
            CancelCapture();
        }
        else if (_page == _main)
        {
            Close();
        }
        else
        {
            ShowPage(_main);
        }
    }

    private void ShowPage(Page page)
    {
        _page.Root.SetActive(false);
        _page = page;
        page.Root.SetActive(true);
        _title.Value = page.Title;
        _focus = 0;
        Refresh();
    }

    private void Update()
    {
        var input = World.Input;
        if (!IsOpen)
        {
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.F10) || Pad(input, GamepadButton.Start))
            {
                Open();
            }

            return;
        }

        if (_capture is not null)
        {
            UpdateCapture(input);
            return;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || Pad(input, GamepadButton.East))
        {
            Back();
            return;
        }

        if (Pad(input, GamepadButton.Start))
        {
            Close();
            return;
        }

        FollowPointer(input);
        int vertical = Pressed(input, Key.Down, Key.S, GamepadButton.DpadDown) - Pressed(input, Key.Up, Key.W, GamepadButton.DpadUp) + StickStep(input);
        if (vertical != 0 || input.GetKeyDown(Key.Tab))
        {
            MoveFocus(vertical != 0 ? vertical : 1, vertically: true);
        }

        int horizontal = Pressed(input, Key.Right, Key.D, GamepadButton.DpadRight) - Pressed(input, Key.Left, Key.A, GamepadButton.DpadLeft);
        if (horizontal != 0)
        {
            var item = _page.Items[_focus];
            if (item.Adjust is not null)
            {
                item.Adjust(horizontal);
                Refresh();
            }
            else if (_page.Columns > 1)
            {
                MoveFocus(horizontal, vertically: false);
            }
        }

        // Not Space: it fires, and the game would see it still held as the menu closes.
        if (input.GetKeyDown(Key.Enter) || Pad(input, GamepadButton.South))
        {
            var item = _page.Items[_focus];
            if (item.Enabled)
            {
                item.Activate?.Invoke();
                Refresh();
            }
        }
    }

    // The menu reads the pad's buttons through a table of its own, one control per button: the game's is not for it.
    private static bool Pad(InputState input, GamepadButton button) => input.GetButtonDown(PadNames[(int)button]);

    private static int Pressed(InputState input, Key key, Key alternative, GamepadButton pad) =>
        input.GetKeyDown(key) || input.GetKeyDown(alternative) || Pad(input, pad) ? 1 : 0;

    // The left stick steps once each time it is pushed past half way.
    private int StickStep(InputState input)
    {
        float y = input.GetGamepadAxis(GamepadAxis.LeftY);
        int step = MathF.Abs(y) > 0.5f && MathF.Abs(_stickY) <= 0.5f ? (y > 0f ? -1 : 1) : 0;
        _stickY = y;
        return step;
    }

    private void FollowPointer(InputState input)
    {
        var pointer = input.PointerPosition;
        if (pointer == _lastPointer)
        {
            return;
        }

        _lastPointer = pointer;
        for (int i = 0; i < _page.Items.Count; i++)
        {
            if (_page.Items[i].Button.GetBehaviour<RectTransform>()!.ContainsScreenPoint(pointer) && _focus != i)
            {
                _focus = i;
                Refresh();
                return;
            }
        }
    }

    private void MoveFocus(int delta, bool vertically)
    {
        int count = _page.Items.Count;
        int grid = _page.GridCount;
        int next;
        if (vertically && _page.Columns > 1 && _focus < grid)
        {
            next = _focus + (delta * _page.Columns);
            next = next >= grid ? grid : next < 0 ? count - 1 : next;
        }
        else if (vertically && _page.Columns > 1 && _focus == grid && delta < 0)
        {
            next = grid - _page.Columns;
        }
        else
        {
            next = _focus + delta;
        }

        _focus = ((next % count) + count) % count;
        Refresh();
    }

    /// <summary>Labels, switch states and colours, from the settings and bindings as they are now.</summary>
    private void Refresh()
    {
        _page.Refresh?.Invoke();
        for (int i = 0; i < _page.Items.Count; i++)
        {
            var item = _page.Items[i];
            bool focused = i == _focus;
            item.Background.Color = !item.Enabled ? DisabledColor
                : item.Conflict ? (focused ? FocusConflictColor : ConflictColor)
                : focused ? FocusColor : ItemColor;
            item.Button.Interactable = item.Enabled;
        }
    }

    private void OnClicked(MenuItem item)
    {
        _focus = _page.Items.IndexOf(item);
        if (item.SetFromPointer is not null)
        {
            var rect = item.Button.GetBehaviour<RectTransform>()!.GetScreenRect();
            item.SetFromPointer(Math.Clamp((World.Input.PointerPosition.X - rect.X) / rect.Width, 0f, 1f));
        }
        else
        {
            item.Activate?.Invoke();
        }

        Refresh();
    }

    private static InputBindings BuildPadTable()
    {
        var table = new List<InputBinding>();
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            table.Add(new InputBinding { Name = PadNames[(int)button], GamepadButtons = [button] });
        }

        return new InputBindings(table);
    }

    /// <summary>Runs the menu's frame work inside its world's update stage, after its buttons were clicked.</summary>
    private sealed class Driver : Behaviour
    {
        public PauseMenu? Menu { get; set; }

        protected override void OnFrame() => Menu?.Update();
    }

    private sealed class Page(string title, SceneObject root)
    {
        public string Title { get; } = title;

        public SceneObject Root { get; } = root;

        public List<MenuItem> Items { get; } = [];

        /// <summary>Lines laid out in a grid come first: this many, in rows of <see cref="Columns"/>.</summary>
        public int GridCount { get; set; }

        public int Columns { get; set; } = 1;

        public Action? Refresh { get; set; }
    }
}
