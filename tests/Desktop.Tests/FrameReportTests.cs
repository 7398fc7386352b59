using Vexo.Desktop.Hosting;
using Vexo.Engine.Core;
using Vexo.Engine.Logging;

namespace Vexo.Desktop.Tests;

/// <summary>What the host tells the player about its frames: the F3 figures and the errors the frames caught.</summary>
public sealed class FrameReportTests
{
    [Theory]
    [InlineData(1d / 60d, 60d)]
    [InlineData(1d / 450d, 450d)]
    public void The_overlay_rate_and_frame_time_come_from_one_measured_interval(double seconds, double fps)
    {
        var stats = new FrameStats();
        for (int i = 0; i < 10; i++)
        {
            // Work far shorter than the frame, as under vsync: neither figure may come from it.
            stats.EndFrame(0.5, 0.5, seconds);
        }

        Assert.Equal(fps, stats.FramesPerSecond, 6);
        Assert.Equal(seconds * 1000d, stats.AverageFrameMs, 6);
    }

    [Fact]
    public void Frame_errors_are_reported_on_exit_with_their_count_and_the_first()
    {
        var world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        world.Log.Enabled = false;
        world.ReportError(Thrown("first"));
        world.ReportError(Thrown("second"));
        var error = new StringWriter();

        GameLauncher.ReportFrameErrors(world, error);

        Assert.Equal(
            $"error: 2 errors were raised during the frames; the first: InvalidOperationException: first (in FrameReportTests.{nameof(Thrown)}){Environment.NewLine}",
            error.ToString());
    }

    private static InvalidOperationException Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }
}
