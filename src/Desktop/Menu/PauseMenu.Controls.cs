/*
 * Builds a grid of binding cells and runs the wait for a new control as a small state machine
 * across frames. BuildControlsPage creates the cells once and remembers them in _cells;
 * RefreshControls later rewrites their labels, conflict marks and the note from the host's current
 * table. Clicking a cell sets _capture through BeginCapture, and UpdateCapture then polls the
 * input until a control of that cell's device arrives or the wait is cancelled. The result goes to
 * the host as a whole new table, with the edited binding swapped in, and the page is redrawn from
 * it.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Scene;

namespace Vexo.Desktop.Menu;

/// <summary>
/// The controls page: every action with its keyboard, mouse and pad controls. Choosing one waits for the next
/// key, mouse button or pad button (or trigger) and makes it that action's first control of its kind; Escape
/// waits no more. A control bound to two actions shows both in red, with a line saying which. Reset to defaults
/// goes back to the game's own table. Every change is saved at once.
/// </summary>
internal sealed partial class PauseMenu
{
    /// <summary>
    /// Has to agree with the values of Device and the header texts in BuildControlsPage, since a
    /// column index is cast straight to Device.
    /// </summary>
    private const int Columns = 3;

    /// <summary>
    /// One entry per line on screen, top to bottom. The two movement bindings appear twice, once
    /// for each Side, so forward and back edit different key lists of the same binding. The three
    /// flags decide which cells can be chosen; a disabled cell still shows what is bound.
    /// </summary>
    private static readonly ControlRow[] Rows =
    [
        new("Move forward", PlayerControls.Vertical, Side.Positive, Keys: true, Mouse: false, Pad: false),
        new("Move back", PlayerControls.Vertical, Side.Negative, Keys: true, Mouse: false, Pad: false),
        new("Move left", PlayerControls.Horizontal, Side.Negative, Keys: true, Mouse: false, Pad: false),
        new("Move right", PlayerControls.Horizontal, Side.Positive, Keys: true, Mouse: false, Pad: false),
        new("Fire", PlayerControls.Fire, Side.Positive, Keys: true, Mouse: true, Pad: true),
        new("Aim", PlayerControls.Aim, Side.Positive, Keys: true, Mouse: true, Pad: true),
        new("Camera left", PlayerControls.CameraLeft, Side.Positive, Keys: true, Mouse: true, Pad: true),
        new("Camera right", PlayerControls.CameraRight, Side.Positive, Keys: true, Mouse: true, Pad: true),

        // The aim stick stays the pad's: a key or button on it would end aiming when let go (see content/input.json).
        new("Aim sideways", PlayerControls.AimHorizontal, Side.Positive, Keys: false, Mouse: false, Pad: false),
        new("Aim ahead", PlayerControls.AimVertical, Side.Positive, Keys: false, Mouse: false, Pad: false),
    ];

    private readonly List<(ControlRow Row, Device Device, MenuItem Item)> _cells = [];
    private Text? _controlsNote;
    /// <summary>
    /// The cell being rebound, or null when nothing is awaited. UpdateCapture unwraps it unchecked,
    /// so it may be called only while this is set.
    /// </summary>
    private (ControlRow Row, Device Device)? _capture;
    /// <summary>
    /// False until UpdateCapture has run once for the current capture; that first call reads no
    /// input.
    /// </summary>
    private bool _captureArmed;

    private enum Side
    {
        Positive,
        Negative,
    }

    /// <summary>
    /// The order matters: 0, 1 and 2 are the grid's columns from left to right.
    /// </summary>
    private enum Device
    {
        Keyboard,
        Mouse,
        Pad,
    }

    private Page BuildControlsPage(Transform panel)
    {
        var page = new Page("Controls", UiParts.Filling(panel, "Controls page")) { Columns = Columns };
        var header = new[] { "Keyboard", "Mouse", "Gamepad" };
        for (int c = 0; c < Columns; c++)
        {
            CreateText(page.Root.Transform, header[c], new Vector2(CellX(c), 222f), new Vector2(170f, 28f), 16f, TextAlignment.MiddleCenter);
        }

        for (int r = 0; r < Rows.Length; r++)
        {
            var row = Rows[r];
            float y = 186f - (r * 36f);
            CreateText(page.Root.Transform, row.Label, new Vector2(-300f, y), new Vector2(200f, 32f), 18f, TextAlignment.MiddleLeft);
            for (int c = 0; c < Columns; c++)
            {
                // Declared inside the loop, so each cell's click handler captures its own row and
                // device rather than the last ones.
                var device = (Device)c;
                var item = CreateItem(page.Root.Transform, string.Empty, new Vector2(0.5f, 0.5f), new Vector2(CellX(c), y), new Vector2(170f, 32f), 16f, () => BeginCapture(row, device));
                item.Enabled = device switch { Device.Keyboard => row.Keys, Device.Mouse => row.Mouse, _ => row.Pad };
                page.Items.Add(item);
                _cells.Add((row, device, item));
            }
        }

        // Taken before the two buttons below are added, so only the cells count as the grid: 10
        // rows of 3 give 30.
        page.GridCount = page.Items.Count;
        page.Items.Add(CreateItem(page.Root.Transform, "Reset to defaults", new Vector2(0.5f, 0.5f), new Vector2(-120f, -190f), new Vector2(260f, 42f), 20f, ResetBindings));
        page.Items.Add(CreateItem(page.Root.Transform, "Back", new Vector2(0.5f, 0.5f), new Vector2(160f, -190f), new Vector2(260f, 42f), 20f, () => ShowPage(_main)));
        _controlsNote = CreateText(page.Root.Transform, string.Empty, new Vector2(0f, -250f), new Vector2(800f, 48f), 16f, TextAlignment.MiddleCenter);
        page.Refresh = RefreshControls;
        return page;
    }

    /// <summary>
    /// Centres of the columns: -90, 95 and 280. With cells 170 wide, that leaves a gap of 15
    /// between neighbours.
    /// </summary>
    private static float CellX(int column) => -90f + (column * 185f);

    private void BeginCapture(ControlRow row, Device device)
    {
        // Without a bindings table there is nothing to edit. Refusing here is also what lets
        // UpdateCapture use the host's bindings without a null check.
        if (_host.Bindings is null)
        {
            return;
        }

        _capture = (row, device);
        // The key or button that chose the line is still down in this frame: listen from the next one.
        _captureArmed = false;
        RefreshControls();
    }

    private void CancelCapture()
    {
        _capture = null;
        // The note is null until the page has been built, and RefreshControls writes to it
        // unchecked; a page that isn't showing needs no redraw.
        if (_controlsNote is not null && _page == _controls)
        {
            RefreshControls();
        }
    }

    private void UpdateCapture(InputState input)
    {
        if (!_captureArmed)
        {
            _captureArmed = true;
            return;
        }

        // Checked before any control is read, so neither of these can end up bound; the search
        // methods skip them as well.
        if (input.GetKeyDown(Key.Escape) || Pad(input, GamepadButton.Start))
        {
            CancelCapture();
            return;
        }

        var (row, device) = _capture!.Value;
        var bindings = _host.Bindings!.Current;
        // An action missing from the table starts from an empty binding of that name, which is
        // appended further down.
        if (!bindings.TryGet(row.Binding, out var binding))
        {
            binding = new InputBinding { Name = row.Binding };
        }

        InputBinding? changed = device switch
        {
            Device.Keyboard => FirstKeyDown(input) is { } key ? WithKey(binding, row.Side, key) : null,
            Device.Mouse => FirstMouseDown(input) is { } button ? binding.With(mouse: Replace(binding.MouseButtons, button)) : null,
            _ => FirstPadDown(input, binding),
        };
        // Nothing from the awaited device went down in this frame, so the capture stays open. A
        // mouse click, for example, is ignored while a keyboard cell waits.
        if (changed is null)
        {
            return;
        }

        // Cleared before the refresh below, or the cell would still read "press a key...".
        _capture = null;
        var table = new List<InputBinding>(bindings.All.Count);
        // Copies the table in its order, replacing only the edited binding, so the current table
        // is left unmodified.
        foreach (var b in bindings.All)
        {
            table.Add(b.Name == row.Binding ? changed : b);
        }

        if (!bindings.Contains(row.Binding))
        {
            table.Add(changed);
        }

        _host.ApplyBindings(new InputBindings(table));
        Refresh();
    }

    private void ResetBindings()
    {
        if (_host.Bindings is { } files)
        {
            _host.ApplyBindings(files.Shipped);
        }
    }

    private static InputBinding WithKey(InputBinding b, Side side, Key key) =>
        side == Side.Positive ? b.With(positive: Replace(b.PositiveKeys, key)) : b.With(negative: Replace(b.NegativeKeys, key));

    // The new control becomes the first of its kind; the others stay, and it is not listed twice.
    private static T[] Replace<T>(T[] controls, T control) where T : struct, Enum
    {
        // The old first control is dropped, because copying starts at index 1. Replacing in [W,
        // Up] with R gives [R, Up]; with Up it gives [Up]. An empty array becomes just the new
        // control.
        var list = new List<T> { control };
        for (int i = 1; i < controls.Length; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(controls[i], control))
            {
                list.Add(controls[i]);
            }
        }

        return [.. list];
    }

    /// <summary>
    /// Walks the enum's values from A to Grave, so a key outside that range can't be chosen. If two
    /// keys go down in one frame, the lower value wins.
    /// </summary>
    private static Key? FirstKeyDown(InputState input)
    {
        for (var k = Key.A; k <= Key.Grave; k++)
        {
            if (k != Key.Escape && input.GetKeyDown(k))
            {
                return k;
            }
        }

        return null;
    }

    private static MouseButton? FirstMouseDown(InputState input)
    {
        foreach (var m in Enum.GetValues<MouseButton>())
        {
            if (input.GetMouseButtonDown(m))
            {
                return m;
            }
        }

        return null;
    }

    // A pad button, or a trigger pulled past half way, replaces the action's pad controls.
    private static InputBinding? FirstPadDown(InputState input, InputBinding binding)
    {
        // Buttons are searched before triggers, so a button wins when both are used in one frame.
        // Either choice empties the other list, leaving the action with a single pad control.
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            if (b != GamepadButton.Start && Pad(input, b))
            {
                return binding.With(padButtons: [b], padAxes: []);
            }
        }

        foreach (var axis in (ReadOnlySpan<GamepadAxis>)[GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger])
        {
            if (input.GetGamepadAxis(axis) > InputBindings.ButtonThreshold)
            {
                return binding.With(padButtons: [], padAxes: [axis]);
            }
        }

        return null;
    }

    private void RefreshControls()
    {
        var files = _host.Bindings;
        // With no bindings files the empty table is used, so the cells show "-" and no conflict is
        // looked for.
        var table = files?.Current ?? InputBindings.Empty;
        var conflicts = new List<string>();
        foreach (var (row, device, item) in _cells)
        {
            table.TryGet(row.Binding, out var b);
            bool capturing = _capture is { } c && c.Row == row && c.Device == device;
            item.Label.Value = capturing ? "press a key..." : Describe(b, row, device);
            // Disabled cells are left out for a reason: Move forward and Move back share one
            // binding, and so the same mouse and pad lists, which would otherwise count as a
            // conflict between them.
            item.Conflict = !capturing && b is not null && item.Enabled && FindConflict(table, row, device, b, conflicts);
        }

        // The first case that applies wins: replay, waiting, conflict, damaged file. Only the
        // first conflict found is spelled out, though each conflicting cell is marked.
        _controlsNote!.Value = files is null ? "Controls cannot be changed while a replay plays."
            : _capture is not null ? "Press the new control, or Escape to keep the old one."
            : conflicts.Count > 0 ? conflicts[0]
            : files.UserFileDamaged ? "Your input.json could not be read: the game's own controls are in use."
            : string.Empty;
    }

    private static string Describe(InputBinding? b, ControlRow row, Device device)
    {
        if (b is null)
        {
            return "-";
        }

        string text = device switch
        {
            Device.Keyboard => string.Join(" / ", row.Side == Side.Positive ? b.PositiveKeys : b.NegativeKeys),
            Device.Mouse => string.Join(" / ", b.MouseButtons),
            _ => string.Join(" / ", [.. Array.ConvertAll(b.GamepadButtons, static x => x.ToString()), .. Array.ConvertAll(b.GamepadAxes, static x => x.ToString())]),
        };
        return text.Length == 0 ? "-" : text;
    }

    // A control of this cell that another action (or the other side of this one) also uses.
    private static bool FindConflict(InputBindings table, ControlRow row, Device device, InputBinding b, List<string> messages)
    {
        foreach (var other in Rows)
        {
            if (other == row || !table.TryGet(other.Binding, out var o))
            {
                continue;
            }

            // Keys are compared by the side each row shows, so one key on both Move left and Move
            // right is a conflict although the binding is the same. Pad axes are looked at only if
            // no button is shared.
            string? shared = device switch
            {
                Device.Keyboard => Shared(row.Side == Side.Positive ? b.PositiveKeys : b.NegativeKeys, other.Side == Side.Positive ? o.PositiveKeys : o.NegativeKeys),
                Device.Mouse => Shared(b.MouseButtons, o.MouseButtons),
                _ => Shared(b.GamepadButtons, o.GamepadButtons) ?? Shared(b.GamepadAxes, o.GamepadAxes),
            };
            if (shared is not null && (other.Binding != row.Binding || other.Side != row.Side))
            {
                string message = $"{shared} is bound to both {row.Label} and {other.Label}.";
                // The same pair is met again from the other row's cell, with the labels swapped.
                // If Fire and Aim share Space, Fire's cell adds the message and Aim's adds none,
                // but both return true and are marked.
                if (!messages.Contains(message) && !messages.Contains($"{shared} is bound to both {other.Label} and {row.Label}."))
                {
                    messages.Add(message);
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Gives the name of the first control in mine that theirs also holds, or null when they have
    /// none in common or either is empty.
    /// </summary>
    private static string? Shared<T>(T[] mine, T[] theirs) where T : struct, Enum
    {
        foreach (var m in mine)
        {
            if (Array.IndexOf(theirs, m) >= 0)
            {
                return m.ToString();
            }
        }

        return null;
    }

    /// <summary>
    /// Being a record, it compares by value; RefreshControls and FindConflict rely on that to
    /// recognise a row, so no two entries in Rows may be identical.
    /// </summary>
    private sealed record ControlRow(string Label, string Binding, Side Side, bool Keys, bool Mouse, bool Pad);
}
