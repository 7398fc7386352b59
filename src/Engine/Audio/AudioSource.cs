using Vexo.Engine.Core;

namespace Vexo.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the world's <see cref="AudioSystem"/>. The level may name its clip by
/// resource path (<c>_clipPath</c>, "BGM/home"). Deactivating the source stops it; destroying it frees its voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [LevelField]
    private string _clipPath = string.Empty;

    [LevelField]
    private float _volume = 1f;

    [LevelField]
    private bool _loop;

    [LevelField]
    private bool _playOnActivation;

    private IAudioVoice? _voice;

    public AudioClip? Clip { get; set; }

    /// <summary>The resource path the clip is loaded from when the source is created, or empty.</summary>
    public string ClipPath
    {
        get => _clipPath;
        set => _clipPath = value ?? string.Empty;
    }

    /// <summary>Volume on the 0 to 1 scale; applies at once to what is playing. Not clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            _voice?.SetVolume(value);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    /// <summary>Plays the clip from the start each time the source becomes active and enabled.</summary>
    public bool PlayOnActivation
    {
        get => _playOnActivation;
        set => _playOnActivation = value;
    }

    public bool IsPlaying => _voice is { IsPlaying: true };

    public bool IsPaused => _voice is { IsPaused: true };

    /// <summary>Position in seconds within the clip.</summary>
    public float Time => _voice?.Time ?? 0f;

    /// <summary>Plays the clip from its start; without a clip it only stops what was playing.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            _voice?.Stop();
            return;
        }

        if (!IsEnabledAndActive)
        {
            return;
        }

        Voice().Play(Clip, _volume, _loop);
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    /// <summary>Continues a paused clip at its position.</summary>
    public void UnPause() => _voice?.Resume();

    protected internal override void OnCreated()
    {
        if (Clip is null && !string.IsNullOrEmpty(_clipPath))
        {
            Clip = World.Resources.Load<AudioClip>(_clipPath);
            if (Clip is null)
            {
                World.Log.Warning($"{SceneObject.Name}: AudioSource clip \"{_clipPath}\" was not found under the built-in resources.");
            }
        }
    }

    protected internal override void OnActivated()
    {
        if (_playOnActivation)
        {
            Play();
        }
    }

    protected internal override void OnDeactivated() => _voice?.Stop();

    protected internal override void OnDestroyed()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private IAudioVoice Voice() => _voice ??= World.GetSystem<AudioSystem>().Backend.CreateVoice();
}
