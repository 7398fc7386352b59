/*
 * Converts recorded input changes to text tokens and back. Write picks a token form by the
 * change's kind and sends it piece by piece to the writer; ReplayRecorder calls it for the changes
 * of a frame, putting a space before each token. Parse goes the other way: it splits a token at
 * its colons, picks a case by the first part and the number of parts, and hands the rest to
 * Button, Point or TryNumber. Both directions share the name tables, so a form changed on one side
 * must be changed on the other too.
 */
using System.Globalization;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Replays;

/// <summary>
/// The text of one input change on a frame line: "key:Space:hd" (a button's state this frame: h held, d went
/// down, u went up, "-" none), "mouse:Left:h", "pad:South:d", "axis:RightX:0.5", "ptr:640:360" (pointer position),
/// "press:640:360" and "release:640:360" (primary pointer events), "touch:1:200:300:Began" and "present:0".
/// Numbers are invariant and round-trip exactly.
/// </summary>
internal static class ReplayTokens
{
    /// <summary>
    /// A control's Index is its position in these tables, which Enum.GetNames orders by the
    /// constants' unsigned values. That position equals the enum value only while the values run
    /// from 0 without gaps or aliases. Files hold the names rather than the positions, so renaming
    /// a control makes tokens with its old name unreadable.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly string[] MouseNames = Enum.GetNames<MouseButton>();
    private static readonly string[] PadNames = Enum.GetNames<GamepadButton>();
    private static readonly string[] AxisNames = Enum.GetNames<GamepadAxis>();

    /// <summary>
    /// Expects an Index inside the matching name table for keys, buttons and axes; one outside it
    /// throws.
    /// </summary>
    public static void Write(TextWriter writer, in ReplayInputChange change)
    {
        switch (change.Kind)
        {
            case ReplayInputKind.Key:
                WriteButton(writer, "key:", KeyNames[change.Index], change.State);
                break;
            case ReplayInputKind.Mouse:
                WriteButton(writer, "mouse:", MouseNames[change.Index], change.State);
                break;
            case ReplayInputKind.PadButton:
                WriteButton(writer, "pad:", PadNames[change.Index], change.State);
                break;
            case ReplayInputKind.PadAxis:
                writer.Write("axis:");
                writer.Write(AxisNames[change.Index]);
                writer.Write(':');
                WriteNumber(writer, change.X);
                break;
            case ReplayInputKind.Pointer:
                WritePoint(writer, "ptr:", change.X, change.Y);
                break;
            case ReplayInputKind.PointerPress:
                WritePoint(writer, "press:", change.X, change.Y);
                break;
            case ReplayInputKind.PointerRelease:
                WritePoint(writer, "release:", change.X, change.Y);
                break;
            case ReplayInputKind.Touch:
                writer.Write("touch:");
                writer.Write(change.Index.ToString(CultureInfo.InvariantCulture));
                writer.Write(':');
                // The id and its colon are already out, so the point adds no prefix of its own;
                // id, x, y and phase then make up the five parts Parse requires.
                WritePoint(writer, string.Empty, change.X, change.Y);
                writer.Write(':');
                writer.Write(change.Phase.ToString());
                break;
            case ReplayInputKind.PointerPresent:
                writer.Write(change.Index != 0 ? "present:1" : "present:0");
                break;
        }
    }

    /// <summary>
    /// Formats into a stack buffer, so no string is allocated per number. "R" gives the shortest
    /// text that reads back as the same float: 0.5 becomes "0.5", far below the 32 characters
    /// available.
    /// </summary>
    public static void WriteNumber(TextWriter writer, float value)
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out int written, "R", CultureInfo.InvariantCulture);
        writer.Write(buffer[..written]);
    }

    /// <summary>Reads one token; null with <paramref name="error"/> set where it is not a valid change.</summary>
    public static ReplayInputChange? Parse(string token, out string error)
    {
        error = string.Empty;
        // The part count is checked in each case before a part is indexed, so a known prefix with
        // too few or too many values, such as "key:Space", ends in the default error.
        var parts = token.Split(':');
        switch (parts[0])
        {
            case "key" when parts.Length == 3:
                return Button(ReplayInputKind.Key, KeyNames, parts, "key", ref error);
            case "mouse" when parts.Length == 3:
                return Button(ReplayInputKind.Mouse, MouseNames, parts, "mouse button", ref error);
            case "pad" when parts.Length == 3:
                return Button(ReplayInputKind.PadButton, PadNames, parts, "gamepad button", ref error);
            case "axis" when parts.Length == 3:
                int axis = Array.IndexOf(AxisNames, parts[1]);
                // The lookup is exact and case-sensitive: "rightx" does not find RightX.
                if (axis < 0)
                {
                    error = $"unknown gamepad axis \"{parts[1]}\" (expected one of {string.Join(", ", AxisNames)})";
                    return null;
                }

                return TryNumber(parts[2], out float value, ref error) ? ReplayInputChange.Value(ReplayInputKind.PadAxis, axis, value) : null;
            case "ptr" when parts.Length == 3:
                return Point(ReplayInputKind.Pointer, parts, 1, ref error);
            case "press" when parts.Length == 3:
                return Point(ReplayInputKind.PointerPress, parts, 1, ref error);
            case "release" when parts.Length == 3:
                return Point(ReplayInputKind.PointerRelease, parts, 1, ref error);
            case "touch" when parts.Length == 5:
                if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                {
                    error = $"expected a touch id, got \"{ShownText.Of(parts[1])}\"";
                    return null;
                }

                // Enum.TryParse also accepts digits, so "0" could pass as a phase; the
                // int.TryParse test rejects numeric text and leaves names only.
                if (!Enum.TryParse<TouchPhase>(parts[4], out var phase) || !Enum.IsDefined(phase) || int.TryParse(parts[4], out _))
                {
                    error = $"unknown touch phase \"{parts[4]}\" (expected one of {string.Join(", ", Enum.GetNames<TouchPhase>())})";
                    return null;
                }

                // The coordinates start at part 2, after the id. Point leaves Index 0 and the
                // default phase, so both are filled in on a copy.
                return Point(ReplayInputKind.Touch, parts, 2, ref error) is { } touch ? touch with { Index = id, Phase = phase } : null;
            // The "or" belongs to the pattern, so the length test applies to both values. The flag
            // travels in Index as 1 or 0.
            case "present" when parts.Length == 2 && parts[1] is "0" or "1":
                return ReplayInputChange.Value(ReplayInputKind.PointerPresent, parts[1] == "1" ? 1 : 0, 0f);
            default:
                error = $"unknown input \"{token}\" (expected key:, mouse:, pad:, axis:, ptr:, press:, release:, touch: or present: with its values)";
                return null;
        }
    }

    /// <summary>
    /// Returns null with the error set when the name or state is bad. The letters may come in any
    /// order: "hd" and "dh" both give held and went down.
    /// </summary>
    private static ReplayInputChange? Button(ReplayInputKind kind, string[] names, string[] parts, string what, ref string error)
    {
        int index = Array.IndexOf(names, parts[1]);
        if (index < 0)
        {
            error = $"unknown {what} \"{parts[1]}\"";
            return null;
        }

        var state = default(ButtonState);
        if (parts[2] != "-")
        {
            foreach (char c in parts[2])
            {
                // Each guard lets a letter match only while its flag is unset, so a repeat such as
                // "hh" falls to default and is refused like an unknown letter.
                switch (c)
                {
                    case 'h' when !state.Held:
                        state.Held = true;
                        break;
                    case 'd' when !state.WentDown:
                        state.WentDown = true;
                        break;
                    case 'u' when !state.WentUp:
                        state.WentUp = true;
                        break;
                    default:
                        error = $"bad state \"{parts[2]}\" for {what} {parts[1]} (expected letters h, d and u, each once, or -)";
                        return null;
                }
            }
        }

        return ReplayInputChange.Button(kind, index, state);
    }

    /// <summary>
    /// Reads x at part "first" and y at the next one. The &amp;&amp; stops at the first bad number,
    /// so the error names that one.
    /// </summary>
    private static ReplayInputChange? Point(ReplayInputKind kind, string[] parts, int first, ref string error) =>
        TryNumber(parts[first], out float x, ref error) && TryNumber(parts[first + 1], out float y, ref error)
            ? ReplayInputChange.Value(kind, 0, x, y)
            : null;

    /// <summary>
    /// Leaves error untouched on success. NumberStyles.Float admits the exponents "R" can write,
    /// such as 1E-05, and the IsFinite test turns away NaN and infinities.
    /// </summary>
    private static bool TryNumber(string text, out float value, ref string error)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        error = $"expected a number, got \"{ShownText.Of(text)}\"";
        return false;
    }

    private static void WriteButton(TextWriter writer, string prefix, string name, ButtonState state)
    {
        writer.Write(prefix);
        writer.Write(name);
        writer.Write(':');
        // A state without flags still occurs, for instance when Held drops without WentUp, and
        // needs a visible mark as its third part.
        if (!state.Held && !state.WentDown && !state.WentUp)
        {
            writer.Write('-');
            return;
        }

        if (state.Held)
        {
            writer.Write('h');
        }

        if (state.WentDown)
        {
            writer.Write('d');
        }

        if (state.WentUp)
        {
            writer.Write('u');
        }
    }

    private static void WritePoint(TextWriter writer, string prefix, float x, float y)
    {
        writer.Write(prefix);
        WriteNumber(writer, x);
        writer.Write(':');
        WriteNumber(writer, y);
    }
}
