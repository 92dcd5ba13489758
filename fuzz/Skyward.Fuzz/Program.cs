/*
 * Turns the command line into one run of a tool and its result into the process exit code. Main
 * picks the command from the first argument and reads its options with the Option helpers, which
 * look a flag up by name, so flags may come in any order after the command. Bad option values
 * travel as ArgumentException up to Main, which hands them to Fail. Exit code 2 marks a usage
 * error, while 1 marks a run that found something.
 */
using Skyward.Fuzz.Targets;

namespace Skyward.Fuzz;

/// <summary>
/// The robustness tools: fuzzers for every input from outside, kill trials of saves and purchases, and the
/// long soak of every plane. Each ends with one summary line; the exit code is 0 only when nothing was found.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: skyward-fuzz COMMAND [options]
          fuzz TARGET|all [--cases N]   mutated inputs (default 10,000 cases a target); findings go to fuzz-findings/
                                        targets: save-file, preferences, content, labels, timelines, host-messages
          kill-saves [--trials N]       kill a game mid-save N times (default 1,000); every file must stay readable
          kill-purchases [--trials N]   kill a game mid-purchase N times (default 200); no purchase may be half-done
                 [--unguarded]          buy without the purchase transaction (to see what it prevents)
          soak [--hours H] [--plane N]  fly every plane (or plane N) H simulated hours (default 2) under a random-target
                 [--telemetry DIR]      pilot; telemetry to DIR (default soak-telemetry/)
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        // The commands run inside this block too, so an ArgumentException that escapes one of them
        // is also reported as a usage error with code 2.
        try
        {
            // Without --plane the soak gets null, which means every plane; plane 0 is a real
            // choice, so 0 could not serve as that default.
            return args[0] switch
            {
                "fuzz" => Fuzz(args),
                "fly" => Explain(new FlightHarness().Fly(File.ReadAllBytes(args[1]), 1)),
                "kill-saves" => KillTrials.Saves(Option(args, "--trials", 1000)),
                "kill-purchases" => KillTrials.Purchases(Option(args, "--trials", 200), args.Contains("--unguarded")),
                KillTrials.ChildCommand => KillTrials.Child(args[1..]),
                "soak" => Soak.Run(OptionDouble(args, "--hours", 2), args.Contains("--plane") ? Option(args, "--plane", 0) : null,
                    OptionText(args, "--telemetry") ?? "soak-telemetry"),
                _ => Fail($"unknown command '{args[0]}'"),
            };
        }
        catch (ArgumentException ex)
        {
            return Fail(ex.Message);
        }
    }

    private static int Fuzz(string[] args)
    {
        if (args.Length < 2) return Fail("fuzz needs a target");
        var cases = Option(args, "--cases", 10_000);
        // Factories, not instances: the filter below builds a target just to read its Name, and
        // each run then gets a fresh one, built only when its turn comes.
        var all = new Func<IFuzzTarget>[]
        {
            () => new SaveFileTarget(), () => new PreferencesTarget(), () => new ContentTarget(), () => new LabelsTarget(),
            () => new TimelineTarget(), () => new HostMessageTarget(),
        };
        var chosen = args[1] == "all" ? all : all.Where(t => t().Name == args[1]).ToArray();
        if (chosen.Length == 0) return Fail($"no fuzz target '{args[1]}'");
        var found = 0;
        foreach (var make in chosen)
        {
            var run = new FuzzRun(make(), cases, Path.GetFullPath("fuzz-findings"));
            run.Execute();
            Console.WriteLine(run.Summary);
            found += run.Crashes + run.Hangs + run.NonFinite;
        }
        return found == 0 ? 0 : 1;
    }

    /// <summary>Flies one aircraft file in the fuzzers' harness and says what happened (to look at a finding).</summary>
    private static int Explain((Outcome Outcome, string? Detail) result)
    {
        Console.WriteLine($"{result.Outcome}: {result.Detail}");
        return result.Outcome is Outcome.Handled or Outcome.Refused ? 0 : 1;
    }

    /// <summary>
    /// An absent flag gives the default, but a flag with a missing, non-numeric or negative value
    /// throws, so a typing slip doesn't quietly run with the default. Zero is accepted.
    /// </summary>
    private static int Option(string[] args, string name, int otherwise)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0) return otherwise;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var n) || n < 0) throw new ArgumentException($"{name} needs a whole number");
        return n;
    }

    private static double OptionDouble(string[] args, string name, double otherwise)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0) return otherwise;
        // The invariant culture makes "1.5" parse the same on every machine. Writing !(n > 0)
        // instead of n <= 0 also rejects NaN, for which both comparisons are false.
        if (i + 1 >= args.Length || !double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var n) || !(n > 0))
            throw new ArgumentException($"{name} needs a positive number");
        return n;
    }

    /// <summary>
    /// Unlike the numeric helpers it never throws: a flag standing last, with no value, gives null
    /// just as an absent one does, and the caller supplies the default.
    /// </summary>
    private static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"skyward-fuzz: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
