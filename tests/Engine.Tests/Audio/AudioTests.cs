/*
 * Tests audio playback and clip loading without a sound device, with playback time driven by the
 * headless host's game clock. Playback tests use MakeSource, which attaches a generated tone of
 * known length, and then advance the host to either side of its end. Loading tests point the
 * host's resource root at the shipped content or at a temporary folder holding one good and one
 * damaged file.
 */
using Vexo.Engine.Audio;
using Vexo.Engine.Hosting;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Audio;

public sealed class AudioTests
{
    private static readonly string ResourcesRoot = Repository.Content("Resources");

    [Fact]
    public void The_silent_backend_reports_playing_after_play_and_not_after_stop()
    {
        var host = new HeadlessHost();
        var source = MakeSource(host, seconds: 1f);

        source.Play();
        Assert.True(source.IsPlaying);
        host.Advance(0.5);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_game_time_and_a_looping_one_keeps_playing()
    {
        var host = new HeadlessHost();
        var once = MakeSource(host, seconds: 0.5f);
        var looped = MakeSource(host, seconds: 0.5f);
        looped.Loop = true;
        once.Play();
        looped.Play();

        // The clip lasts 0.5 s: it still plays at 0.4 s and has ended at 0.6 s. The looping one is
        // checked at 2.6 s, after more than five lengths, with its position still inside the clip.
        host.Advance(0.4);
        Assert.True(once.IsPlaying);
        host.Advance(0.2);
        Assert.False(once.IsPlaying);
        host.Advance(2.0);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.5f);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_it()
    {
        var host = new HeadlessHost();
        var source = MakeSource(host, seconds: 1f);
        source.Play();
        host.Advance(0.5);

        source.Pause();
        // The pause lasts twice the clip's length, so a clock that kept running would end the
        // clip. Afterwards 0.5 + 0.4 = 0.9 s is still playing and 1.1 s is past the end.
        host.Advance(2.0);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Advance(0.4);
        Assert.True(source.IsPlaying);
        host.Advance(0.2);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("SE/common_button")]
    [InlineData("SE/shoot")]
    [InlineData("SE/hit")]
    [InlineData("SE/coin")]
    [InlineData("SE/purchase")]
    [InlineData("SE/enemy_die")]
    [InlineData("BGM/home")]
    public void The_generated_sounds_load_as_built_in_clips(string path)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { ResourcesRoot = ResourcesRoot });

        var clip = host.World.Resources.Load<AudioClip>(path);

        Assert.NotNull(clip);
        // Resource paths carry no file extension, and the clip is named after the last part:
        // "SE/coin" gives "coin".
        Assert.Equal(Path.GetFileName(path), clip.Name);
        Assert.InRange(clip.Length, 0.05f, 20f);
        Assert.NotNull(clip.FilePath);
    }

    [Fact]
    public void A_source_loads_its_clip_by_resource_path_and_a_damaged_file_is_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("vexo-audio");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "SE"));
            File.Copy(Path.Combine(ResourcesRoot, "SE", "coin.wav"), Path.Combine(dir.FullName, "SE", "coin.wav"));
            // Begins like a WAV header but holds plain text, so the file is found and only
            // decoding it can fail.
            File.WriteAllText(Path.Combine(dir.FullName, "SE", "broken.wav"), "RIFF....WAVEjunk");
            var host = new HeadlessHost(new HeadlessHostOptions { ResourcesRoot = dir.FullName });
            var obj = host.World.CreateObject("speaker");
            AudioSource source;
            // The path is assigned while the creation batch is open, and the clip is read only
            // after the batch has closed.
            using (host.World.BeginCreationBatch())
            {
                source = obj.AddBehaviour<AudioSource>();
                source.ClipPath = "SE/coin";
            }

            Assert.Equal("coin", source.Clip?.Name);
            // A damaged file gives null instead of an exception, and the log must name it so that
            // it can be found.
            Assert.Null(host.World.Resources.Load<AudioClip>("SE/broken"));
            Assert.Contains(host.Log.Entries, e => e.Message.Contains("broken.wav", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Uses 1000 samples a second on one channel, so the sample count sets the length: 0.5 s
    /// becomes 500 samples. The samples stay at zero, since only timing is tested.
    /// </summary>
    private static AudioSource MakeSource(HeadlessHost host, float seconds)
    {
        var source = host.World.CreateObject("speaker").AddBehaviour<AudioSource>();
        source.Clip = new AudioClip("tone", new float[(int)(seconds * 1000)], 1, 1000);
        return source;
    }
}
