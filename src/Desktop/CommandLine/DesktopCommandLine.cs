/*
 * Turns the argument array into a run of the game or of the schema subcommand, and the outcome
 * into an exit code. Run and TryParse both go through Build, which creates the options, the rules
 * between them and the root action, so tests exercise the same parsing as a real start. Converters
 * and validators report problems as parse errors, and both entry points check for those before
 * invoking anything. When there are none, the root action copies the parsed values into a
 * DesktopOptions and hands it to GameLauncher.Run, or to the delegate TryParse supplies.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Vexo.Desktop.Hosting;

namespace Vexo.Desktop.CommandLine;

/// <summary>
/// The executable's command line. Exit codes: 0 done, 1 the game could not run (no window, a file could not be
/// written), 2 bad arguments, bad level data, a damaged shipped bindings file or a bad replay file, 3 a replay
/// that played differently from its recording.
/// </summary>
internal static class DesktopCommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadInput = 2;
    public const int Desync = 3;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build(output, error);
        var parsed = root.Parse(args);
        // Errors are handled here rather than left to Invoke, whose own handling of a failed parse
        // would return 1, which in this program means the game could not run. Every message is
        // printed before returning, so several mistakes show up in one go.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine("error: " + e.Message);
            }

            error.WriteLine("Try 'VexoDefense --help'.");
            return BadInput;
        }

        // With the default exception handler off, an exception from the game leaves this method
        // for the caller instead of being printed by the library and turned into an exit code.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Parses the options of the game command alone; for tests. Errors come back as messages.</summary>
    public static DesktopOptions? TryParse(string[] args, out IReadOnlyList<string> errors)
    {
        // Filled in only if the root action runs. Arguments such as "--help" or "schema" parse
        // without errors but run another action, so the result can be null with an empty error
        // list. Only the game start is replaced here: "schema" still does its real work.
        DesktopOptions? options = null;
        var root = Build(TextWriter.Null, TextWriter.Null, o =>
        {
            options = o;
            return Ok;
        });
        var parsed = root.Parse(args);
        var messages = new List<string>();
        foreach (var e in parsed.Errors)
        {
            messages.Add(e.Message);
        }

        errors = messages;
        if (messages.Count > 0)
        {
            return null;
        }

        parsed.Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
        return options;
    }

    /// <summary>
    /// The validator and the action below capture these Option objects and use them as keys to read
    /// values. A new option therefore needs three steps: create it, add it to the root command, and
    /// copy its value into DesktopOptions.
    /// </summary>
    private static RootCommand Build(TextWriter output, TextWriter error, Func<DesktopOptions, int>? runGame = null)
    {
        var level = new Option<FileInfo>("--level") { Description = "Level file to play (default: content/" + ContentPaths.DefaultLevelFile + ")", HelpName = "PATH" };
        var width = IntOption("--width", "Window width in pixels (this run only)", "PIXELS", WindowLimits.MinSize, WindowLimits.MaxSize);
        var height = IntOption("--height", "Window height in pixels (this run only)", "PIXELS", WindowLimits.MinSize, WindowLimits.MaxSize);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (this run only)" };
        var mute = new Option<bool>("--mute") { Description = "No sound (this run only)" };
        var seed = IntOption("--seed", "Seed of the game's random source, to repeat a run", "N", int.MinValue, int.MaxValue);
        // Three cases come out of this option: absent leaves null, so the measured time is used; a
        // bare "--fixed-dt" reaches the parser with no tokens and becomes 1/60; "--fixed-dt 0.02"
        // becomes 0.02. The zero-or-one arity is what allows the bare form.
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Fixed frame time in seconds (default 1/60 when given without a value), for repeatable runs",
            HelpName = "SECONDS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = ParseFixedFrameTime,
        };
        var frames = IntOption("--frames", "Run N frames, then exit", "N", 1, int.MaxValue);
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the game; the keyboard keeps only the window keys (F1, F3, F11, F12, Escape)" };
        var screenshot = new Option<FileInfo>("--screenshot") { Description = "Save the last frame as a PNG before exiting", HelpName = "PATH" };
        var record = new Option<FileInfo>("--record") { Description = "Write a replay of this run (seed, frame times, input, a state check every second)", HelpName = "FILE" };
        var replay = new Option<FileInfo>("--replay") { Description = "Play a replay back and report the first second that differs from its recording (exit code 3)", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "With --replay: play it back without a window" };
        var inputScript = new Option<FileInfo>("--input-script")
        {
            Description = "Replay input steps from a file in place of the devices (frame, action, arguments per line)",
            HelpName = "PATH",
        };
        var adNetwork = new Option<FileInfo>("--ad-network") { Description = "Settings file of the simulated ad network (default: content/ad-network.json)", HelpName = "PATH" };
        // One value is taken per use of the option, so two ads are written "--show-ad banner
        // --show-ad rewarded". The values reach the parser together, in the order typed.
        var showAd = new Option<AdRequest[]>("--show-ad")
        {
            Description = "Show an ad as soon as the network serves it: banner, rectangle, interstitial or rewarded (repeatable)",
            HelpName = "KIND",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = ParseAdRequests,
        };
        var bench = IntOption("--bench-instancing", string.Empty, "N", 1, 1_000_000);
        bench.Hidden = true;
        var benchNoInstancing = new Option<bool>("--bench-no-instancing") { Hidden = true };
        var benchNoShadows = new Option<bool>("--bench-no-shadows") { Hidden = true };
        var traceFrame = new Option<FileInfo>("--trace-frame") { Hidden = true };

        var root = new RootCommand("Vexo Defense: a 3D action and base-defence game.")
        {
            level, width, height, fullscreen, mute, seed, fixedDt, frames, autoplay, screenshot, record, replay, headless, inputScript, adNetwork, showAd,
            bench, benchNoInstancing, benchNoShadows, traceFrame,
        };
        // Rules that involve two options live here because a converter sees only its own value.
        // They run during Parse, so their messages join the conversion errors and give exit code
        // 2. The checks are independent, and one command line can break several.
        root.Validators.Add(result =>
        {
            bool replaying = result.GetValue(replay) is not null;
            if (replaying && result.GetValue(record) is not null)
            {
                result.AddError("--record and --replay cannot be used together");
            }

            if (result.GetValue(headless) && !replaying)
            {
                result.AddError("--headless plays a replay: give it with --replay FILE");
            }

            // The test is for null, not for a value, so "--seed 0" counts as given and is refused
            // with a replay too.
            if (replaying && result.GetValue(seed) is not null)
            {
                result.AddError("--seed cannot be used with --replay: the replay holds its own seed");
            }

            if (replaying && result.GetValue(autoplay))
            {
                result.AddError("--autoplay cannot be used with --replay: the replay holds the input of its run");
            }
        });
        root.SetAction(parsed =>
        {
            // FullName makes each path absolute, so a later change of the working directory does
            // not alter which file is meant; an absent option stays null. ShowAds falls back to an
            // empty list because its consumers loop over it without a null check.
            var options = new DesktopOptions
            {
                LevelPath = parsed.GetValue(level)?.FullName,
                Width = parsed.GetValue(width),
                Height = parsed.GetValue(height),
                Fullscreen = parsed.GetValue(fullscreen),
                Mute = parsed.GetValue(mute),
                Seed = parsed.GetValue(seed),
                FixedFrameTime = parsed.GetValue(fixedDt),
                Frames = parsed.GetValue(frames),
                Autoplay = parsed.GetValue(autoplay),
                ScreenshotPath = parsed.GetValue(screenshot)?.FullName,
                RecordPath = parsed.GetValue(record)?.FullName,
                ReplayPath = parsed.GetValue(replay)?.FullName,
                Headless = parsed.GetValue(headless),
                InputScriptPath = parsed.GetValue(inputScript)?.FullName,
                AdNetworkPath = parsed.GetValue(adNetwork)?.FullName,
                ShowAds = parsed.GetValue(showAd) ?? [],
                BenchInstancing = parsed.GetValue(bench),
                BenchNoInstancing = parsed.GetValue(benchNoInstancing),
                BenchNoShadows = parsed.GetValue(benchNoShadows),
                TraceFramePath = parsed.GetValue(traceFrame)?.FullName,
            };
            // The number returned here becomes the result of Invoke, and through Run the exit
            // code.
            return runGame is null ? GameLauncher.Run(options, output, error) : runGame(options);
        });

        root.Subcommands.Add(SchemaCommand.Build(output, error));

        return root;
    }

    // Parsed by hand: a validator cannot read a value that failed to convert.
    private static Option<int?> IntOption(string name, string description, string helpName, int min, int max) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                // With no token the text is empty, which fails the conversion below and is
                // reported like any other bad number.
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                {
                    // The second parse only picks the message. "3000000000" does not fit an int
                    // but fits a long, so the user is told the allowed range; "abc" or "12.5"
                    // fails both and is told that a whole number is expected.
                    r.AddError(long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                        ? $"{name} expects a whole number from {min} to {max}, got '{text}'"
                        : $"{name} expects a whole number, got '{text}'");
                    return null;
                }

                if (value < min || value > max)
                {
                    // Both bounds are inclusive. A maximum of int.MaxValue is treated as no upper
                    // limit and left out of the message: "--frames 0" gives "must be at least 1,
                    // got 0", while "--bench-instancing 0" gives "must be between 1 and 1000000,
                    // got 0".
                    r.AddError(max == int.MaxValue ? $"{name} must be at least {min}, got {value}" : $"{name} must be between {min} and {max}, got {value}");
                    return null;
                }

                return value;
            },
        };

    /// <summary>
    /// A bad value adds an error and the loop goes on, so each bad value is named. The shortened
    /// list returned in that case is not used, since the error stops the run.
    /// </summary>
    private static AdRequest[] ParseAdRequests(ArgumentResult result)
    {
        var requests = new List<AdRequest>();
        foreach (var token in result.Tokens)
        {
            // Enum.TryParse also accepts numbers, so "7" would parse into a value that names no
            // ad; IsDefined refuses it.
            if (Enum.TryParse<AdRequest>(token.Value, ignoreCase: true, out var request) && Enum.IsDefined(request))
            {
                requests.Add(request);
            }
            else
            {
                result.AddError($"--show-ad expects banner, rectangle, interstitial or rewarded, got '{token.Value}'");
            }
        }

        return [.. requests];
    }

    private static float? ParseFixedFrameTime(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            return 1f / 60f;
        }

        var text = result.Tokens[0].Value;
        // The range test is written as a negated "inside" check so that "NaN", which parses as a
        // float, is refused: both comparisons are false for it. Zero is refused and 1 is accepted.
        // The invariant culture keeps the decimal point a point on every machine.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0f && seconds <= 1f))
        {
            result.AddError($"--fixed-dt expects seconds per frame between 0 and 1 (for example 0.0166667), got '{text}'");
            return null;
        }

        return seconds;
    }
}
