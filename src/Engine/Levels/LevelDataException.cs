namespace Vexo.Engine.Levels;

/// <summary>
/// Bad level data: every problem found in the file and its includes in <see cref="Errors"/>, and the first
/// <see cref="MaxShownErrors"/> of them one per line in <see cref="Exception.Message"/>.
/// </summary>
public sealed class LevelDataException : Exception
{
    /// <summary>Problems the message lists; past them one line says how many more there are.</summary>
    public const int MaxShownErrors = 50;

    public LevelDataException()
        : this([])
    {
    }

    public LevelDataException(string message)
        : base(message)
    {
        Errors = [];
    }

    public LevelDataException(string message, Exception innerException)
        : base(message, innerException)
    {
        Errors = [];
    }

    public LevelDataException(IReadOnlyList<LevelError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LevelError> Errors { get; }

    // A damaged file can hold a problem on every line; the first ones are what the reader can act on.
    private static string Describe(IReadOnlyList<LevelError> errors)
    {
        if (errors.Count <= MaxShownErrors)
        {
            return string.Join(Environment.NewLine, errors);
        }

        var shown = new string[MaxShownErrors + 1];
        for (int i = 0; i < MaxShownErrors; i++)
        {
            shown[i] = errors[i].ToString();
        }

        int more = errors.Count - MaxShownErrors;
        shown[MaxShownErrors] = $"{errors[0].File}: and {more} more {(more == 1 ? "problem" : "problems")} like these";
        return string.Join(Environment.NewLine, shown);
    }
}
