/*
 * Turns the argument list into an immutable CommandLineOptions record, or throws
 * CommandLineException at the first thing it cannot accept. One loop splits each argument into a
 * name and an optional inline value, then a switch on the name copies the record with one more
 * setting. Local functions in the loop fetch or refuse the value, and the private helpers below
 * check its form and range. Rules that involve several options run after the loop, so the order in
 * which options are given does not matter. Nothing is opened or created here; paths are only
 * checked for being non-blank.
 */
using System.Globalization;

namespace Skyward.Desktop.Cli;

/// <summary>Reads <c>skyward</c>'s options: <c>--name value</c> or <c>--name=value</c>; anything unknown is an error.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// The defaults quoted here (1280x720, desktop) repeat the initialisers in CommandLineOptions,
    /// and the option names repeat the cases in Parse. Nothing ties them together, so a change to
    /// one has to be made in the others too.
    /// </summary>
    public const string Usage = """
        usage: skyward [options]
          --scene NAME         start in this scene (default: the first scene of the build order)
          --plane N            start with aircraft N
          --mission N          start mission N (0 is free flight)
          --lang en|zh         language of the game's texts
          --data-dir DIR       folder for settings and saves (default: $XDG_DATA_HOME/skyward or ~/.local/share/skyward)
          --window WxH         window size in pixels (default 1280x720)
          --fullscreen         start in full screen
          --host desktop|none  answer host commands with the desktop host, or not at all (default desktop)
          --headless           no window: run the same loop at the fixed rate on virtual clocks
          --seconds S          run S seconds of game time, then exit
          --frames N           run N frames, then exit (with --screenshot: draw N frames, then save)
          --screenshot FILE    write a PNG of the last frame and exit
          --report FILE        write a JSON report of the run
          --input FILE         play a timeline of inputs: a JSON array of steps such as
                               {"t": 0, "throttle": 1}, {"t": 22, "elevator": 0.35}, {"t": 40, "key": "G"},
                               {"t": 2, "click": "/Canvas/Panel/Button"}, {"t": 5, "clock": "+600"}
          --seed N             seed of the game's random numbers (headless default 0)
          --clock ISO          the wall clock starts at this date and time, e.g. 2026-03-01T08:00:00+08:00
          --record-audio FILE  headless: write the sound the run played as a 16-bit stereo WAV file
          --content DIR        read the game's content from DIR
          --mission-pictures DIR  render a picture of every mission of the catalogue (or of --mission N) into DIR
                               as MissionNN.png (480x270; needs a display, e.g. under xvfb-run), then exit
          --verbose            print every log line (timings, diagnostics), not only problems
          --help               show this text
        """;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        // Names already met, compared case-sensitively. Because -h is renamed before the check,
        // "-h --help" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The only single-dash form accepted is exactly "-h"; "-h=1" or a bare word ends up
            // here. Words that serve as values never reach this test, since Value() has already
            // stepped past them.
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
                throw new CommandLineException($"unexpected argument '{arg}'");
            string name;
            string? inline = null;
            // Only the first '=' splits, so "--report=a=b.json" gives the value "a=b.json".
            // "--scene=" gives an empty inline value, which is not null: it counts as given and is
            // left for the option's own check to refuse.
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }
            if (name == "-h") name = "--help";
            if (!seen.Add(name)) throw new CommandLineException($"{name} is given twice");

            // Returns the inline value, or else consumes the next argument by advancing the loop's
            // own i. Call it once per option, since a second call would swallow another argument.
            // A following argument that starts with "--" is taken as the next option, so a value
            // beginning that way must be written as --name=value.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // Refuses "--headless=true". With "--headless true" the flag is accepted, and the loop
            // then rejects "true" as an unexpected argument.
            void Flag()
            {
                if (inline != null) throw new CommandLineException($"{name} takes no value");
            }

            switch (name)
            {
                case "--scene":
                    options = options with { Scene = NonEmpty(name, Value()) };
                    break;
                case "--plane":
                    options = options with { Plane = Count(name, Value(), allowZero: true) };
                    break;
                case "--mission":
                    options = options with { Mission = Count(name, Value(), allowZero: true) };
                    break;
                case "--lang":
                    var lang = Value();
                    if (lang is not ("en" or "zh")) throw new CommandLineException($"--lang is en or zh, not '{lang}'");
                    options = options with { Language = lang };
                    break;
                case "--data-dir":
                    options = options with { DataDirectory = NonEmpty(name, Value()) };
                    break;
                case "--window":
                    var (w, h) = WindowSize(Value());
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--fullscreen":
                    Flag();
                    options = options with { Fullscreen = true };
                    break;
                case "--host":
                    // Value() runs and the switch may throw before the copy is assigned, so a bad
                    // host leaves no half-made options.
                    options = options with
                    {
                        Host = Value() switch
                        {
                            "desktop" => HostKind.Desktop,
                            "none" => HostKind.None,
                            var other => throw new CommandLineException($"--host is desktop or none, not '{other}'"),
                        },
                    };
                    break;
                case "--headless":
                    Flag();
                    options = options with { Headless = true };
                    break;
                case "--seconds":
                    options = options with { Seconds = Seconds(Value()) };
                    break;
                case "--frames":
                    options = options with { Frames = Count(name, Value(), allowZero: false) };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = NonEmpty(name, Value()) };
                    break;
                case "--report":
                    options = options with { Report = NonEmpty(name, Value()) };
                    break;
                case "--input":
                    options = options with { InputScript = NonEmpty(name, Value()) };
                    break;
                case "--record-audio":
                    options = options with { RecordAudio = NonEmpty(name, Value()) };
                    break;
                case "--content":
                    options = options with { ContentDirectory = NonEmpty(name, Value()) };
                    break;
                case "--mission-pictures":
                    options = options with { MissionPictures = NonEmpty(name, Value()) };
                    break;
                case "--seed":
                    options = options with { Seed = Count(name, Value(), allowZero: true) };
                    break;
                case "--clock":
                    var clock = Value();
                    // The same ClockText reading is used for date and time clock steps in an input
                    // timeline, so both accept the same forms.
                    if (!Platform.Services.ClockText.TryParse(clock, out var start))
                        throw new CommandLineException($"--clock needs a date and time such as 2026-03-01T08:00:00+08:00, not '{clock}'");
                    options = options with { Clock = start };
                    break;
                case "--verbose":
                    Flag();
                    options = options with { Verbose = true };
                    break;
                case "--help":
                    Flag();
                    options = options with { ShowHelp = true };
                    break;
                default:
                    throw new CommandLineException($"unknown option '{name}'");
            }
        }
        // HeadlessRunner.Execute throws ArgumentException when both limits are missing; catching
        // it here gives the user a command line message instead. Asking for help lifts this check,
        // so "--headless --help" parses.
        if (options.Headless && !options.ShowHelp && options.Seconds == null && options.Frames == null)
            throw new CommandLineException("--headless needs --seconds S or --frames N to know when to stop");
        // The recorder is attached only by the headless runner, so a windowed run would have
        // nothing to write.
        if (options.RecordAudio != null && !options.Headless)
            throw new CommandLineException("--record-audio records a headless run; add --headless");
        if (options.Headless && options.MissionPictures != null)
            throw new CommandLineException("--mission-pictures draws the missions and needs the window; leave out --headless");
        if (options.Headless && options.Screenshot != null)
            throw new CommandLineException("--screenshot draws a frame and needs the window; leave out --headless");
        return options;
    }

    /// <summary>
    /// Refuses empty and all-blank text, but returns an accepted value untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{name} needs a value") : value;

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+1", " 1" and "1,000" all fail, as does
    /// anything above 2147483647, which overflows int. Zero passes only with allowZero: free flight
    /// is mission 0, while a run of 0 frames is refused.
    /// </summary>
    private static int Count(string name, string text, bool allowZero)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || (!allowZero && n == 0))
            throw new CommandLineException($"{name} needs a {(allowZero ? "whole number ≥ 0" : "whole number ≥ 1")}, not '{text}'");
        return n;
    }

    private static double Seconds(string text)
    {
        // "1.5" parses, but a sign or an exponent as in "1e3" does not. The finite test is needed
        // for NaN, which would slip through both comparisons. The upper bound is seven days,
        // 604800 s inclusive; it also limits the frame count that HeadlessRunner gets by dividing
        // by the fixed step and casting to int.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) ||
            !double.IsFinite(s) || s <= 0 || s > 7 * 24 * 3600)
            throw new CommandLineException($"--seconds needs a positive number of seconds, not '{text}'");
        return s;
    }

    private static (int, int) WindowSize(string text)
    {
        // The separator is a lower-case x: "1280X720" stays one part and "1280x720x2" makes three,
        // and both are refused.
        var parts = text.Split('x');
        // Both limits are inclusive, so 160x120 is the smallest size accepted and 16384x16384 the
        // largest. Every failure, whether of shape, digits or range, falls through to the one
        // message below.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
            return (w, h);
        throw new CommandLineException($"--window needs WIDTHxHEIGHT such as 1280x720, not '{text}'");
    }
}
