using System.Numerics;

namespace Vexo.Desktop.Input;

/// <summary>A click of the primary pointer at <paramref name="Position"/> (window pixels, origin top left) in frame <paramref name="Frame"/> (the first is 1).</summary>
internal readonly record struct ScriptedClick(int Frame, Vector2 Position);
