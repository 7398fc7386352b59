namespace Vexo.Sdks.Haptics;

/// <summary>A device that can shake: the desktop's gamepad motors. Main thread only.</summary>
public interface IRumbleOutput
{
    /// <summary>Runs the motors at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>; a later call replaces an earlier one.</summary>
    void Rumble(float strength, float seconds);
}
