/*
 * Checks that a run written by ReplayRecorder can be parsed by Replay and played back by
 * ReplayPlayer with the same input, random numbers and state. Record plays a scripted input
 * sequence into text, and Start builds a player and loads the same scene into its world before any
 * frame runs. The Mover behaviour turns input, time, randomness and pauses into position changes,
 * so a difference in any of them reaches the state checks that the recording holds for each
 * second. Other tests cover truncated and malformed files and the memory allocated per frame.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Replays;

namespace Vexo.Engine.Tests.Replays;

public sealed class ReplayTests
{
    /// <summary>
    /// Recording hosts use these bindings while Start passes none to the player, so a replay has to
    /// get its bindings from the recording.
    /// </summary>
    private static readonly InputBindings Bindings = new(
    [
        new InputBinding { Name = "Horizontal", NegativeKeys = [Key.A], PositiveKeys = [Key.D], GamepadAxes = [GamepadAxis.LeftX] },
        new InputBinding { Name = "Jump", PositiveKeys = [Key.Space], MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.South] },
    ]);

    [Fact]
    public void A_recorded_run_replays_every_input_read_and_every_check_matches()
    {
        var (text, recorded) = Record(seed: 7, frames: 200);

        var replay = Replay.Parse(text, "run.replay");
        var (player, world) = Start(replay);
        var probe = world.FindFirst<Mover>()!;
        bool matched = player.RunToEnd();

        Assert.True(matched, $"desync at second {player.Desync?.Second}");
        Assert.True(replay.IsComplete);
        Assert.Equal(200, player.FrameIndex);
        // 200 frames cover three whole seconds and part of a fourth, which has no check.
        Assert.Equal(3, player.ChecksPassed);
        // Matching checks show that the state agrees; this also compares every value that Mover
        // read, frame by frame, including those that do not move it.
        Assert.Equal(recorded, probe.Reads);
    }

    [Fact]
    public void A_changed_seed_is_caught_at_the_first_second_after_the_game_draws_a_random_number()
    {
        // The scene draws its first random number at 2.5 s: seconds 1 and 2 agree, second 3 does not.
        var (text, _) = Record(seed: 7, frames: 300);

        // Only the seed in the text changes, so the input stays identical and the random jump is
        // the sole cause of a difference.
        var (player, _) = Start(Replay.Parse(text.Replace("seed 7", "seed 8", StringComparison.Ordinal), "run.replay"));

        Assert.False(player.RunToEnd());
        Assert.Equal(3, player.Desync!.Value.Second);
        Assert.Equal(2, player.ChecksPassed);
    }

    [Fact]
    public void Pausing_and_restarting_between_frames_are_replayed_at_their_frame()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = 3, Bindings = Bindings });
        RegisterScene(host.World);
        using var writer = new StringWriter();
        // The inner block ends the recorder before the text is read. The end line holds the frame
        // count, so it can be written only once recording is over.
        using (var recorder = new ReplayRecorder(host.World, writer, "test"))
        {
            // D is never released, so Mover keeps moving, and state replayed at the wrong frame
            // would give another position.
            host.Input.Press(Key.D);
            Run(recorder, 50);
            recorder.SetPaused(true);
            Run(recorder, 10);
            recorder.SetPaused(false);
            recorder.Restart();
            Run(recorder, 70);
        }

        var (player, world) = Start(Replay.Parse(writer.ToString(), "run.replay"));

        Assert.True(player.RunToEnd());
        Assert.Equal(2, player.ChecksPassed);
        // One load comes from RegisterScene and the second from the replayed Restart.
        Assert.Equal(2, world.Scenes.LoadCount);
        Assert.False(world.IsPaused);
    }

    [Fact]
    public void A_recording_cut_short_plays_up_to_its_last_frame()
    {
        var (text, _) = Record(seed: 1, frames: 150);
        // Drops the end line and whatever follows it, while leaving every frame line whole.
        string cut = text[..text.IndexOf("end ", StringComparison.Ordinal)];

        var (player, _) = Start(Replay.Parse(cut, "cut.replay"));

        Assert.False(player.Replay.IsComplete);
        // A missing end line makes the replay incomplete but is not a desync, so the run still
        // succeeds and reaches all 150 frames.
        Assert.True(player.RunToEnd());
        Assert.Equal(150, player.FrameIndex);
    }

    /// <summary>
    /// Positions are line:column, both counted from 1, and the column is where the offending token
    /// starts. In "f 0.0166 key:A:hx" the token starts at column 10, so a bad state is reported
    /// there and not at "hx"; a second space before the token moves it to 11. Faults of the file as
    /// a whole, such as a missing level line, carry no position.
    /// </summary>
    [Theory]
    [InlineData("", "bad.replay: not a replay file")]
    [InlineData("vexo-replay 9\n", "bad.replay:1:1: not a replay file")]
    [InlineData("vexo-replay 1\nseed x\n", "bad.replay:2:6 seed: expected a whole number, got \"x\"")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nf 0.0166 key:Spacebar:h\n", "bad.replay:4:10: unknown key \"Spacebar\"")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nf 0.0166 key:A:hx\n", "bad.replay:4:10: bad state \"hx\"")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nf 0.0166  axis:LeftX:big\n", "bad.replay:4:11: expected a number, got \"big\"")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nf 5\n", "bad.replay:4:3: expected the frame time in seconds (0 to 1)")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nf 0.1\ncheck 1 12ab\n", "bad.replay:5:9: expected a state hash of 16 hex digits")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nscreen 1280 0\n", "bad.replay:4:13 screen: expected a height in pixels")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nbindings {\"bindings\": {\"Jump\": {\"keys\": [\"Spac\"]}}}\n", "bad.replay:4:42 bindings.Jump.keys: unknown Key name \"Spac\"")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nwobble\n", "bad.replay:4:1: unknown line \"wobble\"")]
    [InlineData("vexo-replay 1\nf 0.1\n", "bad.replay:2:1: a frame before the seed and level lines")]
    [InlineData("vexo-replay 1\nseed 1\nlevel L\nf 0.1\nend 2\n", "bad.replay:5:5 end: the end line counts 2 frames but the file holds 1")]
    [InlineData("vexo-replay 1\nseed 1\n", "bad.replay: no level line")]
    public void A_bad_replay_file_is_refused_with_its_line_column_and_what_was_expected(string text, string expected)
    {
        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text, "bad.replay"));

        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_replay_file_is_named()
    {
        var ex = Assert.Throws<ReplayFormatException>(() => Replay.Load("/nonexistent/run.replay"));

        Assert.Equal("/nonexistent/run.replay: replay file not found", ex.Message);
    }

    [Fact]
    public void Recording_and_replaying_a_frame_allocate_nothing_once_warm()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Bindings = Bindings });
        RegisterEmptyScene(host.World);
        // Writing to Stream.Null keeps the output from growing in memory, which would otherwise be
        // counted as an allocation of the recorder.
        using var recorder = new ReplayRecorder(host.World, new StreamWriter(Stream.Null), "empty", ownsWriter: true);
        var other = new HeadlessHost(new HeadlessHostOptions { Bindings = Bindings });
        RegisterEmptyScene(other.World);
        using var text = new StringWriter();
        // This second recording supplies the replay text. Its 240 frames are split below into 120
        // for warming up and 120 for measuring.
        using (var copy = new ReplayRecorder(other.World, text, "empty"))
        {
            Frames(other.Input, copy, 240);
        }

        Frames(host.Input, recorder, 120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(host.Input, recorder, 120);
        long recording = GC.GetAllocatedBytesForCurrentThread() - before;

        var player = new ReplayPlayer(Replay.Parse(text.ToString(), "empty.replay"));
        // The empty scene matters here: Mover builds a string and adds it to a list each frame,
        // which would hide what the replay itself allocates.
        RegisterEmptyScene(player.StartWorld());
        for (int i = 0; i < 120; i++)
        {
            player.Step();
        }

        before = GC.GetAllocatedBytesForCurrentThread();
        // Step returns false once the frames are used up, so the loop needs no body.
        while (player.Step())
        {
        }

        long replaying = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0, 0), (recording, replaying));
    }

    private static void RegisterEmptyScene(World world)
    {
        world.Scenes.Register("empty", static w => w.CreateObject("Still"));
        world.Scenes.Load("empty");
    }

    // Every frame moves an axis, so every frame writes input.
    private static void Frames(ScriptedInput input, ReplayRecorder recorder, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The value differs from that of the previous frame, so there is a change to record
            // each time.
            input.SetAxis(GamepadAxis.LeftX, i % 2 == 0 ? 0.5f : -0.25f);
            recorder.Step(HeadlessHost.DefaultFrameTime);
        }
    }

    // A scripted run of the test scene: taps, holds, clicks, an axis and touches, so every kind of input is written.
    private static (string Text, List<string> Reads) Record(int seed, int frames)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, Bindings = Bindings });
        RegisterScene(host.World);
        using var writer = new StringWriter();
        using (var recorder = new ReplayRecorder(host.World, writer, "test"))
        {
            for (int i = 0; i < frames; i++)
            {
                // The script repeats every 40 frames. D is held from 1 to 12 with a tap of Space
                // inside the hold, the axis is set from 20 to 30 after D is up, South is held from
                // 24 to 26, and one touch lasts from 33 to 34.
                switch (i % 40)
                {
                    case 1: host.Input.Press(Key.D); break;
                    case 9: host.Input.Tap(Key.Space); break;
                    case 12: host.Input.Release(Key.D); break;
                    case 15: host.Input.Click(100f, 200.5f); break;
                    case 20: host.Input.SetAxis(GamepadAxis.LeftX, -0.35f); break;
                    case 24: host.Input.Press(GamepadButton.South); break;
                    case 26: host.Input.Release(GamepadButton.South); break;
                    case 30: host.Input.SetAxis(GamepadAxis.LeftX, 0f); break;
                    case 33: host.Input.SetTouches(new Touch(4, new Vector2(10f, 20f), TouchPhase.Began)); break;
                    case 34: host.Input.SetTouches(); break;
                }

                recorder.Step(host.FrameTime);
            }
        }

        // Reads belongs to the Mover now in the world. That covers the whole run only because this
        // script never restarts the scene, which would create a new Mover with an empty list.
        return (writer.ToString(), host.World.FindFirst<Mover>()!.Reads);
    }

    /// <summary>
    /// StartWorld must come first because the scene is registered on the world it returns. The
    /// caller then steps the player, so the scene is loaded before the first frame, as it was when
    /// recording.
    /// </summary>
    private static (ReplayPlayer Player, World World) Start(Replay replay)
    {
        var player = new ReplayPlayer(replay);
        var world = player.StartWorld();
        RegisterScene(world);
        return (player, world);
    }

    private static void RegisterScene(World world)
    {
        // The factory runs again on every load, so a restart gives a new Mover with no jump made
        // and no reads.
        world.Scenes.Register("test", static w => w.CreateObject("Mover").AddBehaviour<Mover>());
        world.Scenes.Load("test");
    }

    private static void Run(ReplayRecorder recorder, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            recorder.Step(HeadlessHost.DefaultFrameTime);
        }
    }

    /// <summary>Moves with the input, jumps to a random place once at 2.5 s, and notes what it read each frame.</summary>
    private sealed class Mover : Behaviour
    {
        private bool _jumped;

        public List<string> Reads { get; } = [];

        protected internal override void OnFrame()
        {
            var input = World.Input;
            // Horizontal movement scales with the frame time, while a jump adds a full unit of
            // height only on the frame the button goes down.
            var position = Transform.LocalPosition + new Vector3(input.GetAxis("Horizontal") * World.Clock.DeltaTime, input.GetButtonDown("Jump") ? 1f : 0f, 0f);
            // The draw falls between the checks of seconds 2 and 3, so a wrong seed passes two
            // checks and fails the third. The flag limits it to one draw for each Mover.
            if (!_jumped && World.Clock.Time >= 2.5f)
            {
                _jumped = true;
                position += new Vector3(World.Random.Range(-5f, 5f), 0f, 0f);
            }

            Transform.LocalPosition = position;
            // Reading the same input again after the move records every query a game could make in
            // this frame, including the release and the pointer and touch counts.
            Reads.Add($"{input.GetAxis("Horizontal")} {input.GetButton("Jump")} {input.GetButtonDown("Jump")} {input.GetButtonUp("Jump")} {input.PointerPosition} {input.PointerEvents.Count} {input.TouchCount}");
        }

        // Seen in the state hash: a pause replayed a frame late or not at all shows as a desync.
        protected internal override void OnPauseChanged(bool paused) => Transform.LocalPosition += new Vector3(0f, 0f, paused ? 10f : 1f);
    }
}
