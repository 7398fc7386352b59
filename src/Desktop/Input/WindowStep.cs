namespace Vexo.Desktop.Input;

/// <summary>A scripted change to the window: resize (to Width x Height), hide, show, minimise, restore, or stall (Seconds).</summary>
internal readonly record struct WindowStep(string Action, int Width, int Height, float Seconds);
