/*
 * Turns the command line into a set of scenarios and one settings value, runs the chosen scenarios
 * in a fixed order, and hands their rows to Report for the table. The render scenario starts this
 * same program again as a child process; Main recognises the child by its first argument and
 * passes it to RenderChild before any option is parsed. Exit code 0 means the run finished and 2
 * that an argument was refused. An exception from a scenario is not caught here, so it ends the
 * run before anything is printed or written.
 */
using System.Globalization;

namespace Vexo.FrameHarness;

/// <summary>
/// The frame-time harness: `dotnet run -c Release --project bench/FrameHarness -- [design] [stress] [probe] [render] [all]
/// [--smoke] [--out PATH] [--counts 500,1000] [--frames N] [--rounds N]` (--frames: frames in a round; --rounds: rounds of
/// stress and probe). Prints the table; a full run writes it to docs/performance.md unless --out says
/// otherwise. A smoke run only has to finish (CI runs one); its figures mean nothing.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Must come before the option loop, which would refuse "render-child" as an unknown
        // argument. RenderScenario.RunChild builds these four arguments, so their order and number
        // have to change in both places together.
        if (args.Length == 4 && args[0] == "render-child")
        {
            return Render.RenderChild.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
        }

        Report.NoteStart();
        var scenarios = new HashSet<string>(StringComparer.Ordinal);
        bool smoke = false;
        string? output = null;
        int[]? counts = null;
        int? frames = null;
        int? rounds = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--smoke":
                    smoke = true;
                    break;
                // The guard makes an option that comes last, with no value after it, fall through
                // to the default case and be refused with exit code 2.
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length:
                    if (!TryReadNumbers(args[i], args[++i], single: true, out var frameCount))
                    {
                        return 2;
                    }

                    frames = frameCount[0];
                    break;
                case "--rounds" when i + 1 < args.Length:
                    if (!TryReadNumbers(args[i], args[++i], single: true, out var roundCount))
                    {
                        return 2;
                    }

                    rounds = roundCount[0];
                    break;
                case "--counts" when i + 1 < args.Length:
                    if (!TryReadNumbers(args[i], args[++i], single: false, out var enemyCounts))
                    {
                        return 2;
                    }

                    counts = enemyCounts;
                    break;
                case "design" or "stress" or "probe" or "render":
                    scenarios.Add(args[i]);
                    break;
                case "all":
                    scenarios.UnionWith(["design", "stress", "probe", "render"]);
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'; expected design, stress, probe, render, all, --smoke, --out PATH, --counts N,N..., --frames N, --rounds N");
                    return 2;
            }
        }

        if (scenarios.Count == 0)
        {
            scenarios.UnionWith(["design", "stress"]);
        }

        // Overrides are laid over the base settings after the whole line is read, so "--counts 500
        // --smoke" and "--smoke --counts 500" mean the same.
        var settings = smoke ? HarnessSettings.Smoke : HarnessSettings.Full;
        if (counts is not null)
        {
            settings = settings with { StressCounts = counts };
        }

        if (frames is not null)
        {
            settings = settings with { FramesPerRound = frames.Value };
        }

        if (rounds is not null)
        {
            settings = settings with { StressRounds = rounds.Value };
        }

        var results = new List<ScenarioResult>();
        var extra = new List<string>();
        if (scenarios.Contains("design"))
        {
            results.AddRange(DesignScenario.Run(settings));
        }

        foreach (var stress in (string[])["stress", "probe"])
        {
            if (scenarios.Contains(stress))
            {
                results.AddRange(StressScenario.Run(settings, stress));
            }
        }

        if (scenarios.Contains("render"))
        {
            extra.Add(Render.RenderScenario.Run(settings));
        }

        string table = Report.ToMarkdown(results, settings, extra);
        Console.WriteLine(table);
        output ??= smoke ? null : RepoPaths.Report;
        if (output is not null)
        {
            // GetFullPath gives a bare file name such as "out.md" a directory part, which
            // GetDirectoryName needs.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            // The right-hand side is evaluated before the file is opened for writing, so the old
            // hand-written part is read before it is overwritten.
            File.WriteAllText(output, table + Report.HandWrittenPart(output));
            Console.Error.WriteLine("written to " + output);
        }

        return 0;
    }

    /// <summary>Reads an option's whole numbers above 0 (one, or several separated by commas); names the option and what it expected when they are not.</summary>
    private static bool TryReadNumbers(string option, string text, bool single, out int[] numbers)
    {
        var parts = text.Split(',');
        numbers = new int[parts.Length];
        bool ok = !single || parts.Length == 1;
        for (int i = 0; ok && i < parts.Length; i++)
        {
            // NumberStyles.None takes digits alone: "500,1000" gives 500 and 1000, while "500,
            // 1000", "-5" and "500,,1000" fail. The loop stops at the first bad part, so the array
            // may be half filled when the result is false.
            ok = int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]) && numbers[i] > 0;
        }

        if (!ok)
        {
            string expected = single ? "a whole number above 0" : "whole numbers above 0, separated by commas";
            Console.Error.WriteLine($"{option}: expected {expected}, got '{text}'");
        }

        return ok;
    }
}
