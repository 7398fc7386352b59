namespace Vexo.Engine.Audio;

/// <summary>One playing slot of a backend, owned by an audio source.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>True from <see cref="Play"/> until it stops or ends; false while paused.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Position in seconds within the clip.</summary>
    float Time { get; }

    /// <summary>Plays <paramref name="clip"/> from its start, replacing whatever this voice played.</summary>
    void Play(AudioClip clip, float volume, bool loop);

    void Stop();

    /// <summary>Holds the position; no effect unless playing.</summary>
    void Pause();

    /// <summary>Continues from a pause; no effect unless paused.</summary>
    void Resume();

    /// <summary>Changes the volume (0 to 1) of what is playing, at once.</summary>
    void SetVolume(float volume);

    void SetLoop(bool loop);
}
