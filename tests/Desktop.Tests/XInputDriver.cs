using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vexo.Desktop.Tests;

/// <summary>
/// Plays the game through real X input: a shell script starts the executable inside an Xvfb server, waits for
/// its window, then sends key presses and mouse clicks with xdotool, held long enough for a frame to see them.
/// </summary>
internal sealed class XInputDriver
{
    private readonly StringBuilder _steps = new();

    /// <summary>Why real X input cannot be had here, or null when it can.</summary>
    public static string? UnavailableReason =>
        GameProcess.NoDisplayReason
        ?? (File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed (apt-get install xdotool): real X input cannot be sent")
        ?? (File.Exists("/usr/bin/xvfb-run") ? null : "xvfb-run is not installed (apt-get install xvfb)");

    public XInputDriver Key(string key)
    {
        _steps.Append(CultureInfo.InvariantCulture, $"xdotool keydown {key}; sleep 0.12; xdotool keyup {key}; sleep 0.3\n");
        return this;
    }

    public XInputDriver Hold(string key, double seconds)
    {
        _steps.Append(CultureInfo.InvariantCulture, $"xdotool keydown {key}; sleep {seconds}; xdotool keyup {key}; sleep 0.3\n");
        return this;
    }

    public XInputDriver Click(Vector2 at)
    {
        _steps.Append(CultureInfo.InvariantCulture, $"xdotool mousemove --window \"$WIN\" {(int)at.X} {(int)at.Y}; sleep 0.12; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.35\n");
        return this;
    }

    public XInputDriver Wait(double seconds)
    {
        _steps.Append(CultureInfo.InvariantCulture, $"sleep {seconds}\n");
        return this;
    }

    /// <summary>Runs the game with <paramref name="args"/> in <paramref name="game"/>'s folders and plays the steps; returns when it exits.</summary>
    public (int ExitCode, string Output, string Error) Run(GameProcess game, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var script = new StringBuilder("#!/bin/sh\n");
        script.Append(CultureInfo.InvariantCulture, $"'{dotnet}' '{GameProcess.Executable}'");
        foreach (var a in args)
        {
            script.Append(" '").Append(a.Replace("'", "'\\''", StringComparison.Ordinal)).Append('\'');
        }

        script.Append(" &\nGAME=$!\n");
        script.Append("WIN=$(xdotool search --sync --name 'Vexo Defense' | head -1)\nsleep 1.5\n");
        script.Append(_steps);
        script.Append("wait $GAME\n");
        var path = Path.Combine(game.Folder, "drive.sh");
        File.WriteAllText(path, script.ToString());

        var start = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = game.Folder };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "/bin/sh", path })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(game.Folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(game.Folder, "data");
        start.Environment["HOME"] = game.Folder;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the driven game did not exit within 3 minutes");
        }

        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
