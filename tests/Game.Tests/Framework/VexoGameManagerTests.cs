/*
 * Follows VexoGameManager through start-up, pause and resume, scene reload, lap timing and the
 * saved stage number. Frames advance only through Step, so a test decides exactly which start-up
 * work has happened. The connection tests read counters kept by the attribution SDK, and the stage
 * test uses a settings file shared by two hosts in turn to imitate a second run of the game.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Storage;
using Vexo.Game.Framework;
using Vexo.Game.Framework.Constants;
using Vexo.Sdks.Attribution;

namespace Vexo.Game.Tests.Framework;

public sealed class VexoGameManagerTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Asks the SDK for the instance belonging to the game's key each time, so the number is always
    /// current.
    /// </summary>
    private static int Connects => AttributionSdk.GetInstance(GlobalWord.ATTRIBUTION_API_KEY).ConnectCount;

    [Fact]
    public void Frame_rate_cap_and_log_switch_apply_from_the_managers_second_frame()
    {
        AddManager();

        _host.Step();
        // After one frame the host still has its starting values: no cap (-1) and logging on.
        Assert.Equal(-1, _host.World.TargetFrameRate);
        Assert.True(_host.World.Log.Enabled);

        _host.Step();
        Assert.Equal(60, _host.World.TargetFrameRate);
        Assert.False(_host.World.Log.Enabled);

        // The switch must really silence the log, so a message sent now leaves no entry.
        _host.World.Log.Info("after start-up");
        Assert.Empty(_host.Log.Entries);
    }

    [Fact]
    public void Start_up_connects_once_and_each_resume_once_more()
    {
        AddManager();
        Assert.Equal(0, Connects);

        _host.Step(3);
        Assert.Equal(1, Connects);

        _host.World.SetPaused(true);
        // Pausing alone does not connect; only the return from pause adds one.
        Assert.Equal(1, Connects);

        _host.World.SetPaused(false);
        Assert.Equal(2, Connects);

        _host.World.SetPaused(true);
        _host.World.SetPaused(false);
        Assert.Equal(3, Connects);
        // The total over the SDK equals this instance's count, so no connection went to another
        // key.
        Assert.Equal(3, AttributionSdk.TotalConnectCount);
    }

    [Fact]
    public void A_reload_keeps_the_first_manager_and_the_reloaded_copy_does_not_connect()
    {
        _host.World.Scenes.Register("Ingame", static w => w.CreateObject("GameManager").AddBehaviour<VexoGameManager>());
        _host.LoadScene("Ingame");
        _host.Step(2);
        var first = VexoGameManager.I;

        // Loads a second manager while the first persists, then gives it enough frames to connect
        // if it were going to.
        _host.LoadScene("Ingame");
        _host.Step(3);
        _host.World.SetPaused(true);
        _host.World.SetPaused(false);

        Assert.Same(first, VexoGameManager.I);
        // One connection at start-up and one at the resume make 2; a copy that also reacted would
        // push the count higher.
        Assert.Equal(2, Connects);
    }

    [Fact]
    public void Lap_readings_restart_the_lap_and_a_second_reading_in_one_frame_is_zero()
    {
        var manager = AddManager();
        Assert.Equal(0f, manager.GetElapsedGameTime);

        // Thirty frames last 0.5 seconds and six last 0.1, as a frame is 1/60 second. Reading the
        // property resets the lap, so the order and number of reads matter: the second read in the
        // same frame gives 0.
        _host.Step(30);
        float first = manager.GetElapsedGameTime;
        float second = manager.GetElapsedGameTime;
        _host.Step(6);
        float third = manager.GetElapsedGameTime;

        // Since start, not since the timer was made in the first frame.
        Assert.Equal(0.5f, first, 4);
        Assert.Equal(0f, second);
        Assert.Equal(0.1f, third, 4);
    }

    [Fact]
    public void Stage_number_reads_one_until_written_and_lasts_into_a_later_run()
    {
        string path = Path.Combine(Path.GetTempPath(), "vexo-stage-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var host = new HeadlessHost(new HeadlessHostOptions { Settings = new StoredSettings(path, new Vexo.Engine.Logging.EngineLog(new Vexo.Engine.Logging.MemoryLogSink())) });
            var manager = host.World.CreateObject("GameManager").AddBehaviour<VexoGameManager>();
            Assert.Equal(1, manager.CurrentStageNum);

            manager.CurrentStageNum = 5;
            Assert.Equal(5, manager.CurrentStageNum);
            // Writes the value to disk, which must happen before the second host opens the same
            // path.
            host.World.Settings.Save();

            var later = new HeadlessHost(new HeadlessHostOptions { Settings = new StoredSettings(path, new Vexo.Engine.Logging.EngineLog(new Vexo.Engine.Logging.MemoryLogSink())) });
            var laterManager = later.World.CreateObject("GameManager").AddBehaviour<VexoGameManager>();
            Assert.Equal(5, laterManager.CurrentStageNum);
            // The number is stored under the key "Ingame", so changing that key would lose the
            // progress of existing players.
            Assert.Equal(5, later.World.Settings.GetInt("Ingame"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private VexoGameManager AddManager() => _host.World.CreateObject("GameManager").AddBehaviour<VexoGameManager>();
}
