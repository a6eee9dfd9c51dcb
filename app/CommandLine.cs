/*
 * Turns the program's argument list into either an options record or a one-line refusal, and
 * supplies the help text. The parser walks the arguments once, left to right; each flag takes its
 * value through local functions that share the loop index, the inline text and an error slot. That
 * slot is checked after each flag, so the first problem ends parsing. Rules that involve several
 * flags run after the whole list is read, so flag order does not matter to them. Nothing is kept
 * between calls.
 */
using System.Globalization;

namespace App;

/// <summary>What the command line asks for. Null values mean "not given".</summary>
public sealed record CommandLineOptions
{
    public string? Game { get; init; }
    public bool FreeVersion { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public bool HostStdio { get; init; }
    public bool Autoplay { get; init; }
    public float Speed { get; init; } = 1f;
    public float? MaxSeconds { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Holds the default even when --frames is absent, so this value alone cannot show whether the
    /// flag was given.
    /// </summary>
    public int Frames { get; init; } = CommandLine.DefaultScreenshotFrames;
    public bool Help { get; init; }
}

/// <summary>The result of parsing: options, or the one-line reason they were refused.</summary>
public sealed record ParseResult(CommandLineOptions? Options, string? Error)
{
    /// <summary>
    /// Also true for a help request, whose flag combination was not checked, so look at Help before
    /// starting a run.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>Parses the program's flags. Accepts <c>--flag value</c> and <c>--flag=value</c>; refuses
/// unknown flags, repeated flags, missing or malformed values and combinations that cannot work.</summary>
public static class CommandLine
{
    public const int DefaultScreenshotFrames = 60;
    private const float MaxSpeed = 100f;

    /// <summary>The help text, naming the game ids this app can open.</summary>
    public static string Usage(IEnumerable<string> gameIds) => UsageText.Replace("{games}", string.Join(", ", gameIds), StringComparison.Ordinal);

    /// <summary>
    /// Only {games} is filled in, by Usage. The default of 60 frames and the exit codes are plain
    /// text here and must be changed by hand along with the constants.
    /// </summary>
    private const string UsageText = """
        Mini Games: casual timed score games behind a host bridge.

        Usage: app [options]
          --game ID          open a game at start ({games})
          --free-version     tell the games this is the free version
          --data-dir DIR     settings, records and the log live here
          --seed N           make every random draw reproducible
          --headless         no window: fixed 1/60 s steps as fast as the CPU allows
          --host-stdio       the host app talks over stdin (commands) and stdout (messages)
          --autoplay         a bot plays whichever game is open, to the result
          --speed X          run game time X times faster in the window (default 1)
          --max-seconds S    stop after S seconds of game time (exit code 3)
          --screenshot FILE  save a PNG of the window after --frames N frames (default 60), then exit
          --frames N         frames to render before the screenshot
          --help             show this text

        Exit codes: 0 done, 2 bad arguments, 3 --max-seconds reached.
        """;

    /// <summary>
    /// Without knownGames any game id is accepted as typed.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? knownGames = null)
    {
        var o = new CommandLineOptions();
        // Holds names after the value is split off and -h is mapped, so "--seed 1 --seed=2" and
        // "-h --help" both count as repeats.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            var flag = arg;
            // Splits at the first '=' only: "--screenshot=a=b.png" gives the value "a=b.png".
            // "--=x" has its '=' at index 2, stays whole and ends as an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!flag.StartsWith('-')) return Fail($"unexpected argument \"{arg}\" (flags start with --; see --help)");
            if (flag == "-h") flag = "--help";
            if (!seen.Add(flag)) return Fail($"{flag} is given twice");

            string? error = null;
            // Takes the inline text or else consumes the next argument by advancing i, so the loop
            // does not read it again as a flag. A following "--..." counts as a missing value,
            // while a single dash passes, which lets "--seed -5" work. On failure it sets error,
            // so callers test that before judging the text.
            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) error = $"{flag} needs a value";
                    return inline;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{flag} needs a value";
                    return "";
                }
                return args[++i];
            }
            void NoValue()
            {
                // Tests for null rather than length, so "--headless=" is refused too.
                if (inline != null) error = $"{flag} takes no value";
            }

            switch (flag)
            {
                case "--game":
                    var id = Value();
                    if (error is null && knownGames != null && !knownGames.Contains(id))
                        error = $"unknown game id \"{id}\" (known: {string.Join(", ", knownGames)})";
                    o = o with { Game = id };
                    break;
                case "--free-version": NoValue(); o = o with { FreeVersion = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--host-stdio": NoValue(); o = o with { HostStdio = true }; break;
                case "--autoplay": NoValue(); o = o with { Autoplay = true }; break;
                case "--help": NoValue(); o = o with { Help = true }; break;
                case "--data-dir":
                    var dir = Value();
                    if (error is null && dir.Trim().Length == 0) error = "--data-dir needs a folder";
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (error is null && file.Trim().Length == 0) error = "--screenshot needs a file name";
                    o = o with { Screenshot = file };
                    break;
                case "--seed":
                    var seedText = Value();
                    if (error is null)
                    {
                        // A sign is allowed but spaces and separators are not; a number outside
                        // the int range is refused like any other bad text.
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                        else error = $"--seed needs a whole number, not \"{seedText}\"";
                    }
                    break;
                case "--frames":
                    var framesText = Value();
                    framesGiven = true;
                    if (error is null)
                    {
                        // Digits only: "+5" fails to parse, and "0" parses but fails the minimum.
                        if (int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1) o = o with { Frames = frames };
                        else error = $"--frames needs a whole number of at least 1, not \"{framesText}\"";
                    }
                    break;
                case "--speed":
                    // Value() runs before Number reads error, so a missing value keeps its own
                    // message.
                    var speed = Number(Value(), flag, ref error);
                    if (error is null && (speed <= 0 || speed > MaxSpeed)) error = $"--speed must be above 0 and at most {MaxSpeed}";
                    o = o with { Speed = speed };
                    break;
                case "--max-seconds":
                    var max = Number(Value(), flag, ref error);
                    if (error is null && max <= 0) error = "--max-seconds must be above 0";
                    o = o with { MaxSeconds = max };
                    break;
                default:
                    return Fail($"unknown flag {flag} (see --help)");
            }
            if (error != null) return Fail(error);
        }

        // Help skips the combination rules below, so "--help --frames 5" is accepted, but "--help
        // --seed x" has already been refused in the loop.
        if (o.Help) return new ParseResult(o, null);
        if (framesGiven && o.Screenshot is null) return Fail("--frames only goes with --screenshot");
        if (o.Headless && o.Screenshot != null) return Fail("--screenshot needs a window and cannot be used with --headless");
        // Exact comparison works because the default and a typed "1" or "1.0" are the same float,
        // so an explicit --speed 1 passes.
        if (o.Headless && o.Speed != 1f) return Fail("--speed is for the window; --headless already runs as fast as it can");
        // A headless run needs something to end it: a time limit, the host, or a bot finishing a
        // named game. "--headless --autoplay" alone is refused because no game is opened.
        if (o.Headless && !o.HostStdio && o.MaxSeconds is null && !(o.Game != null && o.Autoplay))
            return Fail("--headless would never end: add --max-seconds S, --host-stdio, or --game ID with --autoplay");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Leaves an earlier error untouched. The finite check is needed because "NaN" and "Infinity"
    /// parse as floats. The invariant culture makes "1.5" valid on every machine and "1,5" refused.
    /// </summary>
    private static float Number(string text, string flag, ref string? error)
    {
        if (error != null) return 0;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        error = $"{flag} needs a number, not \"{text}\"";
        return 0;
    }

    private static ParseResult Fail(string reason) => new(null, reason);
}
