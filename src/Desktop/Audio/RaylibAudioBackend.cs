/*
 * Audio output through one raylib device: Open picks this backend or the silent one, CreateVoice
 * hands out voices, and Update has to run regularly to feed music streams and notice when clips
 * end. A voice plays either a music stream of its own or an alias of a clip's uploaded sound,
 * which SoundOf caches here. Volume and suspend calls on the backend are passed on to the listed
 * voices, which leave the list when disposed. Close releases voices first, then the cached sounds,
 * then the device.
 */
using Raylib_cs;
using Vexo.Engine.Audio;
using Vexo.Engine.Logging;

namespace Vexo.Desktop.Audio;

/// <summary>
/// Plays through raylib's audio device: music (clips from the "BGM" folder) streamed from its file, sound
/// effects from the clip's samples, uploaded once per clip and shared by every voice that plays it.
/// Volumes: master x (music or effects) x the voice's own.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip instance, so two clip objects with equal samples are uploaded separately. The
    /// sounds here own the sample data that the voices' aliases play from, and stay loaded until
    /// Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];

    private RaylibAudioBackend()
    {
    }

    public float MusicVolume { get; private set; } = 1f;

    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The device backend, or the silent one with one warning when no device opens (Xvfb has none).</summary>
    public static IAudioBackend Open(EngineLog log)
    {
        // raylib's and the sound library's own lines about a missing device are replaced by ours.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Wrapped because raylib's trace level governs only raylib's own lines, not what native
        // code writes straight to standard error.
        QuietStandardError.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioBackend();
        }

        log.Warning("No audio device could be opened; the game plays without sound");
        return new SilentAudioBackend();
    }

    public static void Close(IAudioBackend backend)
    {
        // Only the raylib backend is returned with an open device, so for the silent one there is
        // nothing to close. Sounds and streams belong to the device and must be unloaded before it
        // closes.
        if (backend is RaylibAudioBackend device)
        {
            device.Dispose();
            Raylib.CloseAudioDevice();
        }
    }

    public void SetVolumes(float master, float music, float effects)
    {
        // The device applies the master volume itself, so voices leave it out of their own
        // product. Music and effects volumes are baked into what each voice last set, hence the
        // loop that sets them again.
        Raylib.SetMasterVolume(Math.Clamp(master, 0f, 1f));
        MusicVolume = Math.Clamp(music, 0f, 1f);
        EffectsVolume = Math.Clamp(effects, 0f, 1f);
        foreach (var v in _voices)
        {
            v.ApplyVolume();
        }
    }

    /// <summary>
    /// Holds every playing voice while the window is in the background (the frame loop, which feeds the music
    /// stream, is not running then) and lets the same ones go on after.
    /// </summary>
    public void SetSuspended(bool suspended)
    {
        foreach (var v in _voices)
        {
            v.SetSuspended(suspended);
        }
    }

    /// <summary>Keeps the music streams fed while the frame loop is not stepping the game (the pause menu is open).</summary>
    public void FeedMusic()
    {
        foreach (var v in _voices)
        {
            v.FeedMusic();
        }
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaTime)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].Update(deltaTime);
        }
    }

    public void Dispose()
    {
        // Walks a copy, since disposing a voice removes it from the list. Voices must go before
        // the cached sounds, because their aliases share those sounds' samples.
        foreach (var v in _voices.ToArray())
        {
            v.Dispose();
        }

        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        _sounds.Clear();
    }

    /// <summary>
    /// Needs a separator on both sides and exact case: "Audio/BGM/a.ogg" counts as music, while
    /// "BGM/a.ogg" and "Audio/bgm/a.ogg" do not. A clip without a path is an effect.
    /// </summary>
    internal static bool IsMusic(AudioClip clip) =>
        clip.FilePath is { } path && path.Replace('\\', '/').Contains("/BGM/", StringComparison.Ordinal);

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // The array is pinned only for the upload. The samples are floats, hence the 32-bit sample
        // size.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };

            // raylib copies the samples into its own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(RaylibAudioBackend backend) : IAudioVoice
    {
        private Sound _sound;
        private Music _music;
        private bool _hasSound;
        private bool _hasMusic;
        private bool _loop;
        private float _volume = 1f;
        private float _time;
        private float _length;
        /// <summary>
        /// Set only when SetSuspended itself paused the voice, which tells it apart from one the
        /// game had paused.
        /// </summary>
        private bool _suspended;

        public bool IsPlaying { get; private set; }

        public bool IsPaused { get; private set; }

        /// <summary>
        /// A stream reports its own position; for a sound the time is added up from the deltas
        /// given to Update.
        /// </summary>
        public float Time => _hasMusic ? Raylib.GetMusicTimePlayed(_music) : _time;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            Release();
            // Forgets a suspension of the previous clip, so that its end does not act on the new
            // one.
            _suspended = false;
            _volume = volume;
            _loop = loop;
            _time = 0f;
            _length = clip.Length;
            if (IsMusic(clip))
            {
                _music = Raylib.LoadMusicStream(clip.FilePath!);
                _hasMusic = Raylib.IsMusicValid(_music);
                if (_hasMusic)
                {
                    _music.Looping = loop;
                    // Set before playback starts, so the clip is not first heard at another
                    // volume.
                    ApplyVolume();
                    Raylib.PlayMusicStream(_music);
                }
            }

            // Also reached when a music file could not be opened: the clip then plays from its
            // samples, at the effects volume.
            if (!_hasMusic)
            {
                // An alias has its own playback state over shared samples, so several voices can
                // play one clip at once.
                _sound = Raylib.LoadSoundAlias(backend.SoundOf(clip));
                _hasSound = true;
                ApplyVolume();
                Raylib.PlaySound(_sound);
            }

            IsPlaying = true;
            IsPaused = false;
        }

        public void Stop()
        {
            if (_hasMusic)
            {
                Raylib.StopMusicStream(_music);
            }
            else if (_hasSound)
            {
                Raylib.StopSound(_sound);
            }

            // The clip stays loaded until the next Play or Dispose, but with both flags cleared
            // Resume does nothing after a stop.
            IsPlaying = false;
            IsPaused = false;
            _time = 0f;
        }

        public void Pause()
        {
            if (!IsPlaying)
            {
                return;
            }

            if (_hasMusic)
            {
                Raylib.PauseMusicStream(_music);
            }
            else if (_hasSound)
            {
                Raylib.PauseSound(_sound);
            }

            // Clearing this makes Update skip the voice; raylib reports a paused sound as not
            // playing, which Update would take for its end.
            IsPlaying = false;
            IsPaused = true;
        }

        public void Resume()
        {
            if (!IsPaused)
            {
                return;
            }

            if (_hasMusic)
            {
                Raylib.ResumeMusicStream(_music);
            }
            else if (_hasSound)
            {
                Raylib.ResumeSound(_sound);
            }

            IsPlaying = true;
            IsPaused = false;
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            ApplyVolume();
        }

        public void SetLoop(bool loop)
        {
            _loop = loop;
            if (_hasMusic)
            {
                // raylib reads this flag from the struct passed to each stream update, so changing
                // the stored copy is enough. Sounds have no such flag; Update checks _loop when
                // they end.
                _music.Looping = loop;
            }
        }

        public void SetSuspended(bool suspended)
        {
            // A voice that is already paused or stopped is not marked, so it stays silent when the
            // suspension ends.
            if (suspended && IsPlaying && !_suspended)
            {
                _suspended = true;
                Pause();
            }
            else if (!suspended && _suspended)
            {
                _suspended = false;
                Resume();
            }
        }

        public void ApplyVolume()
        {
            float v = Math.Clamp(_volume, 0f, 1f);
            if (_hasMusic)
            {
                // With a voice at 0.5 and music at 0.8 the stream gets 0.4; a master of 0.5 then
                // brings it to 0.2 at the device.
                Raylib.SetMusicVolume(_music, v * backend.MusicVolume);
            }
            else if (_hasSound)
            {
                Raylib.SetSoundVolume(_sound, v * backend.EffectsVolume);
            }
        }

        public void FeedMusic()
        {
            // Only refills the stream; a track that ends meanwhile is marked as stopped by the
            // next Update.
            if (IsPlaying && !IsPaused && _hasMusic)
            {
                Raylib.UpdateMusicStream(_music);
            }
        }

        public void Update(float deltaTime)
        {
            if (!IsPlaying)
            {
                return;
            }

            if (_hasMusic)
            {
                Raylib.UpdateMusicStream(_music);
                // A stream that does not loop is stopped by raylib once its data runs out, which
                // is how the end is seen here.
                if (!_loop && !Raylib.IsMusicStreamPlaying(_music))
                {
                    IsPlaying = false;
                }

                return;
            }

            _time += deltaTime;
            // Sounds are looped by hand: the restart comes in the first Update after the end, so a
            // short gap is possible. A sound played once leaves its time at the clip's full
            // length.
            if (_hasSound && !Raylib.IsSoundPlaying(_sound))
            {
                if (_loop)
                {
                    Raylib.PlaySound(_sound);
                    _time = 0f;
                }
                else
                {
                    IsPlaying = false;
                    _time = _length;
                }
            }
        }

        public void Dispose()
        {
            Release();
            backend._voices.Remove(this);
        }

        /// <summary>
        /// Unloads whichever kind is loaded and clears its flag, so a second call finds nothing to
        /// free. For a sound only the alias goes; the cached upload remains for other voices.
        /// </summary>
        private void Release()
        {
            if (_hasMusic)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
                _hasMusic = false;
            }

            if (_hasSound)
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
                _hasSound = false;
            }

            IsPlaying = false;
            IsPaused = false;
        }
    }
}
