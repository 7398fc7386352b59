using Vexo.Engine.Core;

namespace Vexo.Engine.Audio;

/// <summary>
/// The world's audio output: the backend every audio source plays through (silent until the host sets a
/// device backend, which it should do before the first scene loads) and its per-frame update in the audio
/// stage on game time.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();

    /// <summary>The backend; sources that already made a voice keep the old backend's voice.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected internal override IReadOnlyList<FrameStage> Stages => [FrameStage.Audio];

    protected internal override void OnStage(FrameStage stage, float deltaTime) => _backend.Update(deltaTime);
}
