/*
 * Builds the markdown report from the scenarios' rows and ready-made extra sections, and rescues
 * the hand-written end of an earlier report so that a new run can append it again. NoteStart has
 * to be called before the scenarios, because it stores the machine's load in a static field;
 * ToMarkdown reads that field and takes a second load figure itself, so it belongs after them.
 * Writing the file is left to Main.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Vexo.FrameHarness;

/// <summary>The harness's table: printed, and written as markdown with the machine it ran on.</summary>
internal static class Report
{
    // The machine is shared: the load beside the figures says how far to trust them.
    private static string? s_loadAtStart;

    /// <summary>Notes the machine's load as the run begins, for the report's machine line.</summary>
    public static void NoteStart() => s_loadAtStart = LoadAverage();
    /// <summary>
    /// Returns the text without touching the disk's report. Numbers are formatted with the
    /// invariant culture, so a decimal point is printed whatever the machine's locale.
    /// </summary>
    public static string ToMarkdown(IReadOnlyList<ScenarioResult> results, HarnessSettings settings, IReadOnlyList<string> extra)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine("# Performance");
        text.AppendLine();
        text.AppendLine("Written by the frame-time harness: `xvfb-run -a dotnet run -c Release --project bench/FrameHarness -- all`");
        text.AppendLine("(scenarios: `design`, the shipped level played by the bot; `stress`, the game's enemies and light turrets; `probe`,");
        text.AppendLine("enemies built from engine parts alone; each stress run beside its bare struct-array baseline; `render`; `--smoke`");
        text.AppendLine("for the short CI run).");
        // These figures come from the settings in use, so overrides such as --rounds show up here.
        // The sentences around them are fixed text and must be edited by hand when a scenario's
        // method changes.
        text.AppendLine(inv, $"Each scenario runs headless at a fixed frame time of 1/60 s and warms up for {settings.WarmUpFrames} frames; design runs {settings.Rounds} rounds.");
        text.AppendLine(inv, $"Stress and probe build every count's scene first, then measure the counts in turns, {settings.StressRounds} rounds of {settings.FramesPerRound} frames each,");
        text.AppendLine("so that the shared machine's drift falls on all counts alike; each ratio is taken within a round (the median over the");
        text.AppendLine("rounds, with their range).");
        text.AppendLine("times are wall-clock milliseconds per frame of simulation (the world's step; rendering is the render scenario's).");
        text.AppendLine("cpu p50 is the median CPU time of the game's thread per frame, which waiting for a core on a busy machine does not inflate.");
        text.AppendLine("Bytes are allocated on the game's thread per measured frame; gen0 is collections per simulated minute.");
        text.AppendLine("In `design` the bot, which stands in for a person, decides each frame's input before the frame, outside the timing");
        text.AppendLine("and the byte count; the frame is handed exactly that input, so the play is the same as with the bot inside it.");
        text.AppendLine();
        // Evaluated while the report is being built, which is what makes its second load figure
        // the one at the end of the run.
        text.AppendLine(inv, $"Machine: {Machine()}");
        text.AppendLine();
        text.AppendLine("| scenario | load | p50 ms | p99 ms | max ms | cpu p50 ms | bytes/frame | gen0/min | budget | met | notes |");
        text.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---|---|---|");
        foreach (var r in results)
        {
            var s = r.Sample;
            // Three outcomes: a row with no budget gets an empty cell, so a reference row does not
            // look like a pass or a failure.
            string met = r.Met switch { true => "yes", false => "**no**", null => "" };
            text.AppendLine(inv, $"| {r.Scenario} | {r.Load} | {s.P50:0.000} | {s.P99:0.000} | {s.Max:0.000} | {s.CpuP50:0.000} | {s.BytesPerFrame:0.#} | {s.Gen0PerMinute:0.#} | {r.Budget} | {met} | {r.Notes} |");
        }

        // Each entry may be a whole section of many lines; the blank line before it keeps it apart
        // from the table, as markdown requires.
        foreach (var line in extra)
        {
            text.AppendLine();
            text.AppendLine(line);
        }

        return text.ToString();
    }

    /// <summary>
    /// Describes the processor, system and runtime on one line. Whatever cannot be read appears as
    /// "unknown", so a missing figure never stops the report.
    /// </summary>
    private static string Machine()
    {
        string cpu = "unknown processor";
        try
        {
            // The file repeats its entries for each logical processor and is read lazily, so the
            // loop stops at the first name. On a system without this file the exception is an
            // IOException, and the default name stays.
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (line.StartsWith("model name", StringComparison.Ordinal))
                {
                    // Takes what follows the colon. Without a colon IndexOf gives -1, the range
                    // starts at 0 and the whole line is kept.
                    cpu = line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
                    break;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{cpu}, {Environment.ProcessorCount} logical cores, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, load average {s_loadAtStart ?? "unknown"} at the start and {LoadAverage() ?? "unknown"} at the end");
    }

    // The one-minute load average, where the system tells it.
    private static string? LoadAverage()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            int space = text.IndexOf(' ', StringComparison.Ordinal);
            // The file starts with the one-minute figure, so "0.52 0.58 0.59 1/200 4321" gives
            // "0.52". Text with no space, or with one at the very start, gives null.
            return space > 0 ? text[..space] : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The line after which a report file is written by hand; a new run keeps what follows it.</summary>
    public const string HandWrittenMarker = "<!-- Written by hand from here on; the harness keeps it when it rewrites the table above. -->";

    /// <summary>The hand-written closing part of the report file at <paramref name="path"/> (from the marker on), or nothing.</summary>
    public static string HandWrittenPart(string path)
    {
        // A first run has no earlier file, so there is nothing to carry over.
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        string old = File.ReadAllText(path);
        int at = old.IndexOf(HandWrittenMarker, StringComparison.Ordinal);
        // The kept part includes the marker itself, so the next run can find it again. The line
        // break added in front lies outside the part that is cut, so breaks do not pile up from
        // run to run. Without a marker nothing of the old file is kept.
        return at < 0 ? string.Empty : Environment.NewLine + old[at..];
    }
}
