namespace Vexo.Engine.Levels;

/// <summary>
/// One problem in level data. <see cref="Line"/> and <see cref="Column"/> are 1-based (0 when the problem has no
/// position, such as a missing file); <see cref="ObjectPath"/> and <see cref="Field"/> are empty where they do not apply.
/// </summary>
public readonly record struct LevelError(string File, int Line, int Column, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        string location = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        string where = Field.Length == 0 ? ObjectPath : ObjectPath.Length == 0 ? Field : ObjectPath + "." + Field;
        return where.Length == 0 ? $"{location}: {Message}" : $"{location} {where}: {Message}";
    }
}
