using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Resources;
using Vexo.Game.Framework.Constants;
using Vexo.Game.Framework.Resources;
using Vexo.MVVM;

namespace Vexo.Game.Services.Audio;

/// <summary>
/// The framework's sound service: one source for sound effects and one for music, each playing one clip at a
/// time from the "SE" and "BGM" folders of the built-in resources, at a volume per source. Music goes on across
/// scene reloads when the sources sit on the service's object or below it. A source the level leaves unset is
/// skipped. Main thread only.
/// </summary>
public sealed class VexoAudioManager : VexoSingletonBehaviour<VexoAudioManager>
{
#pragma warning disable IDE1006 // The framework's own names for the two sources.
    [LevelField]
    private readonly AudioSource? seSource = null;

    [LevelField]
    private readonly AudioSource? bgmSource = null;
#pragma warning restore IDE1006

    // Effects sound many times a second; their paths are joined once per name, not per play.
    private readonly Dictionary<string, string> _sePaths = new(StringComparer.Ordinal);

    /// <summary>Volume given to each sound effect, 0 to 1; not clamped, not stored between runs.</summary>
    public float SeVolume { get; private set; } = 1f;

    /// <summary>Volume given to each music track, 0 to 1; not clamped, not stored between runs.</summary>
    public float BgmVolume { get; private set; } = 1f;

    public AudioSource? SESource => seSource;

    public AudioSource? BgmSource => bgmSource;

    /// <summary>Plays "SE/<paramref name="seName"/>" in place of the effect playing now; a missing clip changes nothing.</summary>
    public void PlaySE(string seName, bool isLoop = false)
    {
        if (!_sePaths.TryGetValue(seName, out var path))
        {
            path = BuiltInResources.Join(GlobalResourcesPath.SE, seName);
            _sePaths.Add(seName, path);
        }

        var clip = VexoResourceCommon.LoadAudioClip(path, AssetLoadType.Builtin);
        if (clip is null || !IsAlive(seSource))
        {
            return;
        }

        seSource.Clip = clip;
        seSource.Volume = SeVolume;
        seSource.Loop = isLoop;
        seSource.Play();
    }

    public void StopSE()
    {
        if (IsAlive(seSource))
        {
            seSource.Stop();
        }
    }

    /// <summary>Sets the effect volume, also of the effect playing now.</summary>
    public void SetSEVolume(float Volume)
    {
        SeVolume = Volume;
        if (IsAlive(seSource))
        {
            seSource.Volume = Volume;
        }
    }

    /// <summary>
    /// Starts "BGM/<paramref name="name"/>" from its beginning and returns true, unless that track is already the
    /// music source's clip (playing, paused or stopped) or there is no such track: then nothing changes, the
    /// current music goes on, and the result is false.
    /// </summary>
    public bool PlayBGM(string name, bool isLoop = false, AssetLoadType loadType = AssetLoadType.Builtin)
    {
        if (!IsAlive(bgmSource))
        {
            return false;
        }

        string path = BuiltInResources.Join(GlobalResourcesPath.BGM, name);
        string fileName = path[(path.LastIndexOf(BuiltInResources.Separator) + 1)..];
        if (bgmSource.Clip is { } current && current.Name == fileName)
        {
            return false;
        }

        var clip = VexoResourceCommon.LoadAudioClip(path, loadType);
        if (clip is null)
        {
            return false;
        }

        bgmSource.Clip = clip;
        bgmSource.Volume = BgmVolume;
        bgmSource.Loop = isLoop;
        bgmSource.Play();
        return true;
    }

    /// <summary>Stops the music and forgets its track, so asking for the same track starts it anew.</summary>
    public void StopBGM()
    {
        if (IsAlive(bgmSource))
        {
            bgmSource.Stop();
            bgmSource.Clip = null;
        }
    }

    public void PauseBGM()
    {
        if (IsAlive(bgmSource))
        {
            bgmSource.Pause();
        }
    }

    /// <summary>Continues paused music at its position.</summary>
    public void UnPauseBGM()
    {
        if (IsAlive(bgmSource))
        {
            bgmSource.UnPause();
        }
    }

    public bool IsBGMPlaying() => IsAlive(bgmSource) && bgmSource.IsPlaying;

    /// <summary>Sets the music volume, also of the track playing now.</summary>
    public void SetBgmVolume(float Volume)
    {
        BgmVolume = Volume;
        if (IsAlive(bgmSource))
        {
            bgmSource.Volume = Volume;
        }
    }
}
