/*
 * Checks how a text script of frame-numbered steps is loaded and played back. Each test writes a
 * script to a temporary file and loads it with InputScript.Load. Sample takes no frame number, so
 * each call stands for the next frame and the tests must call it in order. Screenshots and window
 * steps are asked for separately, by frame number.
 */
using Vexo.Desktop.Input;
using Vexo.Engine.Input;

namespace Vexo.Desktop.Tests;

public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own file name and
    /// deletes only its own file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"vexo-script-{Guid.NewGuid():N}.txt");

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("0 tap F1", ":1: expected a frame number of 1 or more")]
    [InlineData("x tap F1", ":1: expected a frame number")]
    [InlineData("# note\n3 tap Nowhere", ":2: 'tap' expects one key name")]
    [InlineData("3 click 10", ":1: 'click' expects two numbers")]
    [InlineData("3 jump", ":1: expected an action (tap, press, release, click, down, up, move, screenshot, resize, hide, show, minimise, restore or stall), got 'jump'")]
    [InlineData("3 resize 0 10", ":1: 'resize' expects a width and a height in pixels, from 1 to 16384")]
    [InlineData("3 stall 90", ":1: 'stall' expects seconds, more than 0 and at most 60")]
    [InlineData("3 hide now", ":1: 'hide' takes nothing after it")]
    [InlineData("3 screenshot", ":1: 'screenshot' expects one file path")]
    public void A_bad_line_is_refused_with_its_file_line_and_what_was_expected(string text, string expected)
    {
        File.WriteAllText(_file, text);

        var ex = Assert.Throws<FormatException>(() => InputScript.Load(_file, null));

        Assert.Contains(_file + expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Steps_take_effect_in_their_frames_sampling_in_file_order()
    {
        File.WriteAllText(_file, "3 click 100 50   # the button\n2 press F1\n3 release F1\n5 screenshot out.png\n");
        var script = InputScript.Load(_file, null);
        var snapshot = new InputSnapshot();

        // Frame 1 has no step, frame 2 presses F1, and frame 3 releases it and clicks, although
        // the file lists the click first.
        script.Sample(snapshot);
        Assert.False(snapshot.Keys[(int)Key.F1].Held);
        script.Sample(snapshot);
        Assert.True(snapshot.Keys[(int)Key.F1].WentDown);
        script.Sample(snapshot);

        Assert.True(snapshot.Keys[(int)Key.F1].WentUp);
        Assert.Equal(new System.Numerics.Vector2(100f, 50f), snapshot.PointerPosition);
        Assert.Equal(2, snapshot.PointerEvents.Count);
        Assert.Null(script.TakeScreenshotDue(3));
        Assert.Equal(Path.GetFullPath("out.png"), script.TakeScreenshotDue(5));
        Assert.Null(script.TakeScreenshotDue(5));
    }

    [Fact]
    public void Window_steps_are_given_once_by_drawn_frame_and_never_touch_the_input()
    {
        File.WriteAllText(_file, "4 stall 2.5\n2 resize 1 1\n4 hide\n");
        var script = InputScript.Load(_file, null);
        var snapshot = new InputSnapshot();

        script.Sample(snapshot);
        Assert.Null(script.TakeWindowStepDue(1));
        Assert.Equal(new WindowStep("resize", 1, 1, 1f), script.TakeWindowStepDue(2));
        Assert.Null(script.TakeWindowStepDue(3));
        // Both steps of frame 4 come out in file order, one per call, so a caller has to ask again
        // until it gets null.
        Assert.Equal("stall", script.TakeWindowStepDue(4)?.Action);
        Assert.Equal("hide", script.TakeWindowStepDue(4)?.Action);
        Assert.Null(script.TakeWindowStepDue(9));
        Assert.All(snapshot.Keys, static k => Assert.False(k.Held || k.WentDown));
    }

    [Fact]
    public void Frames_without_steps_allocate_nothing()
    {
        File.WriteAllText(_file, "2 press F1\n400 screenshot out.png\n");
        var script = InputScript.Load(_file, null);
        var snapshot = new InputSnapshot();
        // The warm-up plays the press in frame 2 and lets one-time allocations happen before
        // counting starts.
        for (int frame = 1; frame <= 3; frame++)
        {
            script.Sample(snapshot);
            script.TakeScreenshotDue(frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Stops at frame 299, before the screenshot of frame 400 is due.
        for (int frame = 4; frame < 300; frame++)
        {
            script.Sample(snapshot);
            script.TakeScreenshotDue(frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
