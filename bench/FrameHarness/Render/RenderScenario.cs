/*
 * Produces the markdown section on rendering by starting this program as a child process for each
 * measurement and parsing the line the child prints. Run alternates the two sides, keeps the best
 * round of each, measures the shipped level once, and judges the figures against the budgets. Each
 * result is an array in the order RenderChild prints it: p50, p99, draw calls, pairs, mesh uploads
 * per frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vexo.FrameHarness.Render;

/// <summary>
/// Our renderer drawing the stress scene against a bare raylib program drawing the same instanced meshes, in
/// child processes that take turns (ours, bare, ours, bare...) in one session, so both see the same machine.
/// Needs a display: run the harness under xvfb-run.
/// </summary>
internal static class RenderScenario
{
    /// <summary>
    /// Used both for the verdict and in the printed budget text, so the two cannot drift apart.
    /// </summary>
    public const double RatioBudget = 1.3;

    public static string Run(HarnessSettings settings)
    {
        var text = new StringBuilder();
        text.AppendLine("## Render");
        text.AppendLine();
        // A missing display yields a short note in place of the table, so the other scenarios'
        // results still reach the report.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            text.AppendLine("Not run: no display (run the harness under `xvfb-run -a -s \"-screen 0 1920x1080x24\"`).");
            return text.ToString();
        }

        int enemies = settings.RenderEnemies;
        int frames = settings.RenderFrames;
        var ours = new List<double[]>();
        var bare = new List<double[]>();
        // At least one round is needed, since Best starts from the first entry.
        for (int round = 0; round < settings.Rounds; round++)
        {
            ours.Add(RunChild("ours", enemies, frames));
            bare.Add(RunChild("bare", enemies, frames));
        }

        // The best round of each: other people's load only ever adds time.
        var o = Best(ours);
        var b = Best(bare);
        var d = RunChild("design", 0, frames);
        // The child prints three decimals, so a very fast run can come back as 0; the floor avoids
        // dividing by it. As an example, 2.6 ms against 2.0 ms gives 1.3, which still meets the
        // budget.
        double ratio = o[0] / Math.Max(b[0], 1e-6);
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"The probe's stress scene ({enemies} enemies of three parts, each part with its own flash copy of its material, and 30 turrets) at {RenderChild.Width}x{RenderChild.Height}, Mesa's software GL under Xvfb; draw time per frame (the world's step not included), best of {settings.Rounds} alternating rounds of {frames} frames. The shipped level (design) is drawn once for its counts.");
        text.AppendLine();
        text.AppendLine("| program | p50 ms | p99 ms | draw calls/frame | mesh and material pairs | mesh uploads/frame | budget | met |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---|---|");
        bool callsMet = o[2] <= o[3];
        bool ratioMet = ratio <= RatioBudget;
        text.AppendLine(inv, $"| ours | {o[0]:0.000} | {o[1]:0.000} | {o[2]:0} | {o[3]:0} | {o[4]:0.##} | draw calls ≤ pairs; ≤ {RatioBudget}x bare (is {ratio:0.00}x) | {(callsMet && ratioMet ? "yes" : "**no**")} |");
        text.AppendLine(inv, $"| bare | {b[0]:0.000} | {b[1]:0.000} | {b[2]:0} | {b[3]:0} | {b[4]:0.##} |  |  |");
        // Only the 3D pass is counted (the UI goes through raylib's own batch), so it is held to the pairs alone.
        bool designMet = d[2] <= d[3];
        text.AppendLine(inv, $"| ours, design | {d[0]:0.000} | {d[1]:0.000} | {d[2]:0} | {d[3]:0} | {d[4]:0.##} | draw calls ≤ pairs | {(designMet ? "yes" : "**no**")} |");
        text.AppendLine();
        text.AppendLine("Each instanced call also uploads its instances' transforms once (one buffer upload per draw call); the blob shadows are one more call.");
        return text.ToString();
    }

    /// <summary>
    /// Chooses by the median alone but returns the whole round, so its p99 and counts belong to the
    /// same run. On a tie the earlier round stays.
    /// </summary>
    private static double[] Best(List<double[]> rounds)
    {
        var best = rounds[0];
        foreach (var r in rounds)
        {
            if (r[0] < best[0])
            {
                best = r;
            }
        }

        return best;
    }

    /// <summary>
    /// Waits for the child to end before returning, so two children never draw at the same time.
    /// </summary>
    private static double[] RunChild(string side, int enemies, int frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When the program was started through the dotnet host, the process path is the host
        // itself, which needs the harness's dll as its first argument. Started from its own
        // executable, it must not get that extra argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vexo.FrameHarness.dll"));
        }

        foreach (var arg in new[] { "render-child", side, enemies.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("RESULT ", StringComparison.Ordinal))
            {
                // Other output lines are skipped. "RESULT 1.250 2.000 4 4 0" becomes 1.25, 2, 4,
                // 4, 0; Trim also drops a carriage return left by splitting on the line feed.
                return Array.ConvertAll(line["RESULT ".Length..].Trim().Split(' '), v => double.Parse(v, CultureInfo.InvariantCulture));
            }
        }

        // Reached when the child fails early, for instance when it cannot open a window; its error
        // text and exit code go into the message. Neither Run nor Main catches this, so no report
        // is written.
        throw new InvalidOperationException($"The {side} render run gave no result (exit code {process.ExitCode}): {errors}");
    }
}
