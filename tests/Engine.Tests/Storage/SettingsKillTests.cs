using System.Diagnostics;
using System.Globalization;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;
using Vexo.Testing;
using Xunit.Abstractions;

namespace Vexo.Engine.Tests.Storage;

/// <summary>A game killed while it saves leaves the old settings file or the new one, never a torn one.</summary>
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    // Each kill costs a child start (about a tenth of a second); VEXO_FULL_RUNS=1 asks for the long form.
    private static readonly int Kills = FullRuns.Enabled ? 1000 : 40;

    private readonly string _dir = Directory.CreateTempSubdirectory("vexo-kill-").FullName;
    private readonly Random _random = new(19);

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Killing_the_writer_at_any_point_leaves_one_whole_save()
    {
        int lastSeen = 0;
        int leftTemp = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            // Let it finish a varying number of saves, then kill it somewhere inside the next ones.
            int run = kill + 1;
            int saves = RunAndKill(run, _random.Next(2, 25));

            var sink = new MemoryLogSink();
            var settings = new StoredSettings(FilePath, new EngineLog(sink));
            Assert.Empty(sink.Entries);
            int value = settings.GetInt("key0000", -1);
            for (int k = 0; k < 5000; k++)
            {
                Assert.Equal(value, settings.GetInt("key" + k.ToString("0000", CultureInfo.InvariantCulture), -1));
            }

            // The file holds this run's last reported save or a later one, never an earlier run's.
            Assert.Equal(run, value / 1_000_000);
            Assert.True(value % 1_000_000 >= saves, $"save {value % 1_000_000} is older than the {saves} reported");
            lastSeen = value;
            leftTemp += File.Exists(FilePath + ".tmp") ? 1 : 0;
        }

        output.WriteLine($"{Kills} kills mid-save: every file whole (the last held save {lastSeen % 1_000_000} of its run); {leftTemp} of them mid-write (a temporary file left)");
    }

    // Runs the writer until it has reported `saves` saves, kills it, and returns the last save it reported.
    private int RunAndKill(int run, int saves)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vexo.SettingsWriter.dll"));
        start.ArgumentList.Add(FilePath);
        start.ArgumentList.Add(run.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        int reported = 0;
        long firstReport = 0;
        while (reported < saves && process.StandardOutput.ReadLine() is { } line)
        {
            reported = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
            firstReport = reported == 1 ? Stopwatch.GetTimestamp() : firstReport;
        }

        // The report comes between two saves, so a kill at once would always land before the next write: wait
        // a random part of one save's time first, so kills fall anywhere in it, the write and the rename too.
        double saveTicks = reported > 1 ? (Stopwatch.GetTimestamp() - firstReport) / (double)(reported - 1) : 0;
        long killAt = Stopwatch.GetTimestamp() + (long)(saveTicks * _random.NextDouble());
        while (Stopwatch.GetTimestamp() < killAt)
        {
            Thread.SpinWait(20);
        }

        process.Kill();
        process.WaitForExit();
        Assert.True(reported == saves, "the writer stopped early: " + process.StandardError.ReadToEnd());
        return reported;
    }
}
