namespace Vexo.Engine.Levels;

/// <summary>Bad level data: every problem found in the file and its includes, one per line in <see cref="Exception.Message"/>.</summary>
public sealed class LevelDataException : Exception
{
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
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LevelError> Errors { get; }
}
