namespace Vexo.Engine.Replays;

/// <summary>A replay file that cannot be read; the message names the file, line and column and what was expected.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
