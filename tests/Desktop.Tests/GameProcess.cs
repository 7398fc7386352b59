using System.Diagnostics;

namespace Vexo.Desktop.Tests;

/// <summary>
/// Runs the built game executable in a child process: under the current display when there is one, otherwise
/// in a private Xvfb server through xvfb-run. Its config and data folders point into a temporary folder, so a
/// test never touches the user's settings.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Folder = Directory.CreateTempSubdirectory("vexo-desktop-test-").FullName;
    }

    public string Folder { get; }

    /// <summary>How long a run may take before it is killed and the test fails.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(3);

    /// <summary>Environment variables the game starts with, on top of this process's own (build settings, for one).</summary>
    public Dictionary<string, string> Variables { get; } = [];

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "VexoDefense.dll");

    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Levels");

    /// <summary>Why no window can be had here, or null when one can.</summary>
    public static string? NoDisplayReason =>
        HasDisplay || FindOnPath("xvfb-run") is not null
            ? null
            : "no display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb)";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="window"/> false runs it without any display (for runs that exit before opening one).</summary>
    public (int ExitCode, string Output, string Error) Run(bool window, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        if (window && !HasDisplay)
        {
            start.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", dotnet })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = dotnet;
        }

        start.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in Variables)
        {
            start.Environment[name] = value;
        }

        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "data");
        if (!window)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {Timeout.TotalMinutes} minutes");
        }

        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
