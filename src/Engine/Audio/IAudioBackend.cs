namespace Vexo.Engine.Audio;

/// <summary>
/// What plays sound: the desktop's device, or <see cref="SilentAudioBackend"/> when none can be opened. The
/// engine makes one voice per audio source and calls <see cref="Update"/> once a frame in the audio stage.
/// Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A new voice: one clip at a time, stopped.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Once per frame with the frame's game time in seconds: refill streams, end finished voices.</summary>
    void Update(float deltaTime);
}
