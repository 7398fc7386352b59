namespace Vexo.Desktop.Hosting;

/// <summary>The desktop host cannot go on (no window, a broken shader); the message is for the player.</summary>
internal sealed class HostException(string message) : Exception(message);
