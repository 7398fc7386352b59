/*
 * Keeps playback state without a sound device. CreateVoice adds a voice to a shared list, Update
 * moves the clock of each playing voice in it on by the frame's game time, and disposing a voice
 * takes it off the list. Time passes only through Update, so a voice that reaches its clip's end
 * still reports playing until the next call.
 */
namespace Vexo.Engine.Audio;

/// <summary>
/// A backend that makes no sound but keeps the state a device would: a voice plays for its clip's length in
/// game time (from <see cref="IAudioBackend.Update"/>), a looping one until stopped. Used in tests and where no
/// audio device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = [];

    public int VoiceCount => _voices.Count;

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
            _voices[i].Advance(deltaTime);
        }
    }

    private sealed class Voice(SilentAudioBackend owner) : IAudioVoice
    {
        private AudioClip? _clip;
        private bool _loop;

        public bool IsPlaying { get; private set; }

        public bool IsPaused { get; private set; }

        public float Time { get; private set; }

        public float Volume { get; private set; }

        public void Play(AudioClip clip, float volume, bool loop)
        {
            _clip = clip;
            Volume = volume;
            _loop = loop;
            Time = 0f;
            IsPlaying = true;
            IsPaused = false;
        }

        /// <summary>
        /// The clip stays set, but with both flags false Resume does nothing; only Play starts the
        /// voice again.
        /// </summary>
        public void Stop()
        {
            IsPlaying = false;
            IsPaused = false;
            Time = 0f;
        }

        public void Pause()
        {
            if (IsPlaying)
            {
                IsPlaying = false;
                IsPaused = true;
            }
        }

        public void Resume()
        {
            if (IsPaused)
            {
                IsPaused = false;
                IsPlaying = true;
            }
        }

        public void SetVolume(float volume) => Volume = volume;

        public void SetLoop(bool loop) => _loop = loop;

        public void Dispose() => owner._voices.Remove(this);

        internal void Advance(float deltaTime)
        {
            if (!IsPlaying || _clip is null || deltaTime <= 0f)
            {
                return;
            }

            float length = _clip.Length;
            Time += deltaTime;
            if (Time < length)
            {
                return;
            }

            // The remainder carries the overshoot into the next round: in a 2 s clip, 1.9 + 0.3
            // gives 2.2 and wraps to 0.2. A clip of zero length ends even when looping, as a
            // remainder by zero would make Time NaN.
            if (_loop && length > 0f)
            {
                Time %= length;
                return;
            }

            IsPlaying = false;
            Time = 0f;
        }
    }
}
