namespace Vexo.Engine.Logging;

/// <summary>
/// A piece of a player's file as a message quotes it back ("got ..."): at most a short line, with control and
/// unprintable characters shown as '?', so a binary or one-line giant file cannot flood the terminal.
/// </summary>
public static class ShownText
{
    public const int MaxLength = 40;

    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool cut = text.Length > MaxLength;
        var shown = (cut ? text[..MaxLength] : text).ToCharArray();
        for (int i = 0; i < shown.Length; i++)
        {
            if (char.IsControl(shown[i]) || shown[i] == '\uFFFD' || char.IsSurrogate(shown[i]))
            {
                shown[i] = '?';
            }
        }

        return cut ? new string(shown) + "..." : new string(shown);
    }
}
