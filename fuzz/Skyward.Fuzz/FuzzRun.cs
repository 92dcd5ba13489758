using System.Diagnostics;
using CsCheck;

namespace Skyward.Fuzz;

/// <summary>What one case did to the game.</summary>
public enum Outcome
{
    /// <summary>Taken in and used (loaded, flown, played).</summary>
    Handled,

    /// <summary>Refused with a clear error, as designed, before it was used.</summary>
    Refused,

    /// <summary>An exception escaped, or one was caught and logged inside the game (a component or callback threw).</summary>
    Crash,

    /// <summary>A non-finite number reached a pose or a stored value.</summary>
    NonFinite,
}

/// <summary>A fuzz target: generated inputs and the judgement of one case.</summary>
public interface IFuzzTarget
{
    string Name { get; }

    /// <summary>What is fed to the game, from CsCheck's generators (mutations of real inputs).</summary>
    Gen<byte[]> Inputs { get; }

    /// <summary>Runs one case; returns what happened (and why, for a finding).</summary>
    (Outcome Outcome, string? Detail) Run(byte[] input);
}

/// <summary>
/// Runs a target over many generated cases and tells what it found: crashes, hangs (a case slower than
/// <see cref="SlowSeconds"/>, or one that never ends: a watchdog stops the run), non-finite values. Every
/// finding is written to the findings folder with its input, so it can become a test fixture.
/// </summary>
public sealed class FuzzRun(IFuzzTarget target, int cases, string findings)
{
    public const double SlowSeconds = 2.0;
    public const double HangSeconds = 60.0;

    private int _done, _crashes, _hangs, _nonFinite, _refused;
    private double _slowest;
    private long _biggestAllocation;
    private volatile int _current = -1;
    private readonly Stopwatch _caseClock = new();

    public int Crashes => _crashes;
    public int Hangs => _hangs;
    public int NonFinite => _nonFinite;

    public string Summary =>
        $"fuzz {target.Name}: {_done:N0} cases ({_done - _refused:N0} used, {_refused:N0} refused with an error), {_crashes} crashes, {_hangs} hangs, {_nonFinite} non-finite " +
        $"(slowest case {_slowest * 1000:F0} ms, most allocated {_biggestAllocation / 1e6:F1} MB)";

    public void Execute()
    {
        using var watchdog = new Timer(_ =>
        {
            if (_current >= 0 && _caseClock.Elapsed.TotalSeconds > HangSeconds)
            {
                Console.Error.WriteLine($"fuzz {target.Name}: case {_current} has run {HangSeconds:F0} s: a hang");
                Console.Out.WriteLine($"fuzz {target.Name}: {_done:N0} cases, {_crashes} crashes, {_hangs + 1} hangs, {_nonFinite} non-finite (stopped at the hang)");
                Environment.Exit(4);
            }
        }, null, 1000, 1000);
        var index = 0;
        target.Inputs.Sample(input =>
        {
            var number = index++;
            _current = number;
            _caseClock.Restart();
            var before = GC.GetAllocatedBytesForCurrentThread();
            (Outcome outcome, string? detail) result;
            try
            {
                result = target.Run(input);
            }
            catch (Exception ex)
            {
                result = (Outcome.Crash, ex.ToString());
            }
            var seconds = _caseClock.Elapsed.TotalSeconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            _current = -1;
            _done++;
            _slowest = Math.Max(_slowest, seconds);
            _biggestAllocation = Math.Max(_biggestAllocation, allocated);
            if (seconds > SlowSeconds)
            {
                _hangs++;
                Keep(number, input, $"took {seconds:F1} s");
            }
            switch (result.outcome)
            {
                case Outcome.Refused:
                    _refused++;
                    break;
                case Outcome.Crash:
                    _crashes++;
                    Keep(number, input, result.detail);
                    break;
                case Outcome.NonFinite:
                    _nonFinite++;
                    Keep(number, input, result.detail);
                    break;
            }
        }, iter: cases, threads: 1);
    }

    private void Keep(int number, byte[] input, string? detail)
    {
        var folder = Path.Combine(findings, target.Name);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, $"case-{number}.input"), input);
        File.WriteAllText(Path.Combine(folder, $"case-{number}.txt"), detail ?? "");
        if (_crashes + _nonFinite + _hangs <= 5) Console.Error.WriteLine($"fuzz {target.Name}: case {number}: {FirstLine(detail)}");
    }

    private static string FirstLine(string? text) => text == null ? "" : text.Split('\n')[0];
}
