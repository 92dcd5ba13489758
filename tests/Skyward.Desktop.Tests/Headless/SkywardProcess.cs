/*
 * Launches the program under test through the dotnet host, drains both of its output streams and
 * reports them with the exit code. Run blocks until the child ends, while Start hands back a
 * Running that the caller owns and must dispose after calling Wait.
 */
using System.Diagnostics;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>Runs the built <c>skyward</c> program as a child process.</summary>
internal static class SkywardProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>Runs it with <paramref name="environment"/> added to (or overriding) this process's variables.</summary>
    public static Result Run(IDictionary<string, string>? environment, params string[] args)
    {
        using var running = Start(environment, args);
        return running.Wait();
    }

    /// <summary>Starts it and returns at once; <see cref="Running.Wait"/> collects the result.</summary>
    public static Running Start(IDictionary<string, string>? environment, params string[] args)
    {
        // The child works in the temp folder, so relative paths among the arguments resolve there,
        // not against the test's own directory.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skyward.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Environment starts out filled with this process's variables, so each assignment replaces
        // or adds one and the rest are inherited.
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        return new Running(Process.Start(start)!);
    }

    /// <summary>A started program: its output is read as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _output;
        private readonly Task<string> _error;

        internal Running(Process process)
        {
            _process = process;
            // Both reads begin before any waiting, since a child that fills an undrained pipe
            // would block and never exit.
            _output = process.StandardOutput.ReadToEndAsync();
            _error = process.StandardError.ReadToEndAsync();
        }

        public bool HasExited => _process.HasExited;

        public Result Wait()
        {
            if (!_process.WaitForExit(120_000))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("skyward did not finish in two minutes");
            }
            return new Result(_process.ExitCode, _output.Result, _error.Result);
        }

        public void Dispose()
        {
            // A test that fails before Wait gets here with the child still alive; killing the tree
            // keeps it from outliving the test.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
