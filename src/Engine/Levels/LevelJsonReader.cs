/*
 * Turns the bytes of a level file into a tree of nodes by walking the token stream once. Parse
 * keeps a stack of the open objects and arrays: each new value is attached to the container on
 * top, then pushed if it is a container itself. LineMap turns the reader's byte offsets into
 * 1-based lines and columns for nodes and errors. The first problem ends the walk with one error
 * in the caller's list and a null result, so no partial tree gets out.
 */
using System.Text;
using System.Text.Json;

namespace Vexo.Engine.Levels;

/// <summary>Reads JSON with comments and trailing commas into <see cref="LevelJsonNode"/>s that know their positions.</summary>
internal static class LevelJsonReader
{
    /// <summary>
    /// Nesting deeper than this makes the reader throw JsonException, which Parse reports as
    /// malformed JSON.
    /// </summary>
    private const int MaxDepth = 64;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses <paramref name="bytes"/>; on malformed input adds one error and returns null.</summary>
    public static LevelJsonNode? Parse(ReadOnlySpan<byte> bytes, string file, List<LevelError> errors)
    {
        if (bytes.StartsWith(Utf8Bom))
        {
            // Utf8JsonReader rejects a byte order mark. Cutting it off before the line map is
            // built keeps both on the same offsets, so the first character is still column 1.
            bytes = bytes[3..];
        }

        var lines = new LineMap(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        var stack = new Stack<LevelJsonNode>();
        LevelJsonNode? root = null;
        // One pending key is enough: a container is attached to its parent under this key before
        // any key of its own is read.
        string? pendingName = null;
        int pendingLine = 0;
        int pendingColumn = 0;
        try
        {
            while (reader.Read())
            {
                var (line, column) = lines.Position(bytes, (int)reader.TokenStartIndex);
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    pendingName = reader.GetString()!;
                    pendingLine = line;
                    pendingColumn = column;
                    var owner = stack.Peek();
                    if (owner.Find(pendingName) is not null)
                    {
                        errors.Add(new LevelError(file, line, column, string.Empty, string.Empty, $"duplicate key \"{pendingName}\""));
                        return null;
                    }

                    continue;
                }

                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    // The closed container was attached to its parent when it opened, so it only
                    // has to leave the stack.
                    stack.Pop();
                    continue;
                }

                // A number keeps its raw text, so 1.50 stays "1.50" and no precision is lost here.
                // Comments are skipped by the options, which leaves null as the only token for the
                // last case.
                var node = reader.TokenType switch
                {
                    JsonTokenType.StartObject => new LevelJsonNode(LevelJsonKind.Object, line, column),
                    JsonTokenType.StartArray => new LevelJsonNode(LevelJsonKind.Array, line, column),
                    JsonTokenType.String => new LevelJsonNode(LevelJsonKind.String, line, column) { Text = reader.GetString()! },
                    JsonTokenType.Number => new LevelJsonNode(LevelJsonKind.Number, line, column) { Text = Encoding.UTF8.GetString(reader.ValueSpan) },
                    JsonTokenType.True => new LevelJsonNode(LevelJsonKind.True, line, column),
                    JsonTokenType.False => new LevelJsonNode(LevelJsonKind.False, line, column),
                    _ => new LevelJsonNode(LevelJsonKind.Null, line, column),
                };

                if (stack.Count == 0)
                {
                    root = node;
                }
                else if (stack.Peek().Kind == LevelJsonKind.Object)
                {
                    stack.Peek().Properties.Add(new LevelJsonProperty(pendingName!, pendingLine, pendingColumn, node));
                }
                else
                {
                    stack.Peek().Items.Add(node);
                }

                if (node.Kind is LevelJsonKind.Object or LevelJsonKind.Array)
                {
                    stack.Push(node);
                }
            }
        }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from 0, and either may be null, which is taken
            // as 0.
            int line = (int)(ex.LineNumber ?? 0) + 1;
            int column = lines.ColumnOfByte(bytes, line, (int)(ex.BytePositionInLine ?? 0));
            errors.Add(new LevelError(file, line, column, string.Empty, string.Empty, "malformed JSON: " + Trim(ex.Message)));
            return null;
        }
        catch (InvalidOperationException)
        {
            // GetString throws this for text it cannot decode. The reader still stands on that
            // token, so its start gives the error's position.
            var (line, column) = lines.Position(bytes, (int)reader.TokenStartIndex);
            errors.Add(new LevelError(file, line, column, string.Empty, string.Empty, "malformed JSON: the text is not valid UTF-8"));
            return null;
        }

        if (root is null)
        {
            errors.Add(new LevelError(file, 1, 1, string.Empty, string.Empty, "malformed JSON: the file is empty"));
        }

        return root;
    }

    // The reader's messages end with its own 0-based position, which the error already gives 1-based.
    private static string Trim(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>
    /// Keeps only offsets, as a class cannot hold a span; each call must pass the same bytes the
    /// map was built from.
    /// </summary>
    private sealed class LineMap
    {
        /// <summary>
        /// Byte offset of each line's first byte, ascending from 0: "a\nbc" gives 0 and 2.
        /// Position's binary search relies on this order.
        /// </summary>
        private readonly List<int> _starts;

        // The last position asked for: tokens come in file order, so the next column counts on from here
        // instead of from the line's start (a file on one long line would otherwise read in quadratic time).
        private int _lastOffset = -1;
        private int _lastLine;
        private int _lastColumn;

        public LineMap(ReadOnlySpan<byte> bytes)
        {
            _starts = [0];
            for (int i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    _starts.Add(i + 1);
                }
            }
        }

        public (int Line, int Column) Position(ReadOnlySpan<byte> bytes, int offset)
        {
            int index = _starts.BinarySearch(offset);
            if (index < 0)
            {
                // A miss returns the complement of the next larger entry, so step back one: with
                // starts 0, 5, 9, offset 7 gives ~2 and so index 1.
                index = ~index - 1;
            }

            // Counting on needs the same line and an offset not before the last one. At the first
            // call _lastOffset is -1, below any line start, so the count begins at the line's
            // start.
            int column = index == _lastLine && offset >= _lastOffset && _lastOffset >= _starts[index]
                ? _lastColumn + CountChars(bytes, _lastOffset, offset)
                : CountChars(bytes, _starts[index], offset);
            _lastOffset = offset;
            _lastLine = index;
            _lastColumn = column;
            return (index + 1, column + 1);
        }

        public int ColumnOfByte(ReadOnlySpan<byte> bytes, int line, int byteInLine)
        {
            if (line - 1 >= _starts.Count)
            {
                return byteInLine + 1;
            }

            int start = _starts[line - 1];
            // The reader gives a byte position, so it is recounted in characters: after "é" in
            // quotes and a space, byte 5 is column 5, not 6.
            return CountChars(bytes, start, Math.Min(bytes.Length, start + byteInLine)) + 1;
        }

        // Columns count characters, not bytes: skip UTF-8 continuation bytes.
        private static int CountChars(ReadOnlySpan<byte> bytes, int from, int to)
        {
            int count = 0;
            for (int i = from; i < to && i < bytes.Length; i++)
            {
                if ((bytes[i] & 0xC0) != 0x80)
                {
                    count++;
                }
            }

            return count;
        }
    }
}
