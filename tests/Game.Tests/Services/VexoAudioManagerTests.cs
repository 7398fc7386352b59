/*
 * Exercises the audio service with one source for effects and one for music, reading the results
 * from the sources themselves. The constructor builds the service object with both sources as
 * children and assigns them to its fields, so each test starts with a wired but silent service.
 * Music keeps its track until it is stopped, whereas an effect is replaced by the next one.
 * Missing clips and missing sources must leave everything as it was.
 */
using Vexo.Engine.Audio;
using Vexo.Engine.Hosting;
using Vexo.Game.Services.Audio;
using Vexo.Game.Tests.Framework.Resources;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Services;

/// <summary>The audio service over the shipped clips, on the silent backend (which keeps playing states on game time).</summary>
public sealed class VexoAudioManagerTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ResourcesRoot = ResourceLoaderTests.ShippedResources });
    private readonly VexoAudioManager _audio;
    private readonly AudioSource _se;
    private readonly AudioSource _bgm;

    public VexoAudioManagerTests()
    {
        var obj = _host.World.CreateObject("Audio");
        // Both sources are children of the service object, so they live on with it when a scene is
        // reloaded.
        _se = _host.World.CreateObject("SE", obj.Transform).AddBehaviour<AudioSource>();
        _bgm = _host.World.CreateObject("BGM", obj.Transform).AddBehaviour<AudioSource>();
        _audio = obj.AddBehaviour<VexoAudioManager>();
        // The strings must match the manager's field names, which the compiler does not check.
        TestScene.SetField(_audio, "seSource", _se);
        TestScene.SetField(_audio, "bgmSource", _bgm);
    }

    [Fact]
    public void The_track_already_set_is_not_restarted_until_the_music_is_stopped()
    {
        Assert.True(_audio.PlayBGM("home", isLoop: true));
        _host.Advance(1);
        float position = _bgm.Time;

        Assert.False(_audio.PlayBGM("home"));
        // No step runs between the two readings, so an equal position means the track was not
        // started over.
        Assert.Equal(position, _bgm.Time);

        _audio.PauseBGM();
        // A paused track still counts as set, so asking for it again neither restarts nor resumes
        // it.
        Assert.False(_audio.PlayBGM("home"));
        Assert.False(_audio.IsBGMPlaying());
        _audio.UnPauseBGM();
        Assert.True(_audio.IsBGMPlaying());

        _audio.StopBGM();
        // Clearing the clip is what lets the same name start again, from position 0 and with
        // looping back to its default of off.
        Assert.Null(_bgm.Clip);
        Assert.True(_audio.PlayBGM("home"));
        Assert.Equal(0f, _bgm.Time);
        Assert.False(_bgm.Loop);
    }

    [Fact]
    public void A_missing_track_answers_false_and_the_current_music_plays_on()
    {
        _audio.PlayBGM("home", isLoop: true);

        Assert.False(_audio.PlayBGM("no_such_track"));

        Assert.Equal("home", _bgm.Clip?.Name);
        Assert.True(_audio.IsBGMPlaying());
    }

    [Fact]
    public void A_new_effect_replaces_the_playing_one_and_a_missing_one_changes_nothing()
    {
        _audio.PlaySE("shoot", isLoop: true);
        _audio.PlaySE("hit", isLoop: true);
        Assert.Equal(("hit", true), (_se.Clip?.Name, _se.IsPlaying));

        _audio.PlaySE("no_such_effect");

        // The failed request did not ask for looping, so Loop still being true shows that the
        // source was left untouched.
        Assert.Equal(("hit", true, true), (_se.Clip?.Name, _se.Loop, _se.IsPlaying));
        _audio.StopSE();
        Assert.False(_se.IsPlaying);
    }

    [Fact]
    public void Volumes_apply_at_once_and_to_what_plays_next()
    {
        _audio.PlaySE("coin");
        _audio.PlayBGM("home");

        _audio.SetSEVolume(0.5f);
        _audio.SetBgmVolume(0.25f);
        Assert.Equal((0.5f, 0.25f), (_se.Volume, _bgm.Volume));

        // Moved away from the service's volume on purpose: reading 0.5 afterwards proves that
        // PlaySE applies the stored value again.
        _se.Volume = 1f;
        _audio.PlaySE("hit");
        Assert.Equal((0.5f, 0.5f), (_audio.SeVolume, _se.Volume));
    }

    [Fact]
    public void Without_sources_every_operation_is_skipped()
    {
        TestScene.SetField(_audio, "seSource", null);
        TestScene.SetField(_audio, "bgmSource", null);

        _audio.PlaySE("hit");
        _audio.StopSE();
        _audio.SetSEVolume(0.3f);
        _audio.PauseBGM();
        _audio.UnPauseBGM();
        _audio.StopBGM();
        _audio.SetBgmVolume(0.3f);

        Assert.False(_audio.PlayBGM("home"));
        Assert.False(_audio.IsBGMPlaying());
        // The volume is remembered even with no source to apply it to.
        Assert.Equal(0.3f, _audio.SeVolume);
    }

    [Fact]
    public void Music_goes_on_across_a_reload_when_its_sources_sit_below_the_service()
    {
        _host.World.Scenes.Register("Level", static _ => { });
        _audio.PlayBGM("home", isLoop: true);
        _host.Advance(0.5);

        _host.LoadScene("Level");
        _host.Step();

        Assert.Same(_audio, VexoAudioManager.I);
        Assert.True(_audio.IsBGMPlaying());
    }

    [Fact]
    public void Playing_an_effect_again_allocates_nothing()
    {
        // Both clips are played once beforehand, so that first-use work such as loading stays out
        // of the measurement.
        _audio.PlaySE("shoot");
        _audio.PlaySE("hit");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _audio.PlaySE(i % 2 == 0 ? "shoot" : "hit");
        }

        // The counter covers the current thread only, and the loop holds no asserts because they
        // could allocate too.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
