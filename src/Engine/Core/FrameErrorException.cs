namespace Vexo.Engine.Core;

/// <summary>Errors that hooks or subscribers raised during a frame, rethrown at its end (debug builds and tests).</summary>
public sealed class FrameErrorException(Exception inner) : Exception("An error was raised during the frame: " + inner.Message, inner);
