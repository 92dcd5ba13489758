namespace Skyward.Platform.Storage;

/// <summary>
/// Whether the files of the data folder can be written: every writer of a file there reports its success or
/// failure, and a probe at start finds a folder that cannot be written before anything is lost to it. The
/// first problem of a run is announced once through <see cref="ProblemFound"/> (the game shows it to the
/// player); each file's failure is reported once until a write of it works again.
/// </summary>
public sealed class DataFolderHealth
{
    private readonly Dictionary<string, string> _failing = new(StringComparer.Ordinal);
    private bool _announced;

    /// <summary>The first problem with the data folder this run, once; handlers run on the thread that wrote.</summary>
    public event Action<string>? ProblemFound;

    /// <summary>What is wrong now (the first failing file's error), or null while every write works.</summary>
    public string? Problem => _failing.Count == 0 ? null : _failing.Values.First();

    /// <summary>Whether a problem has been found this run (even one that has since gone).</summary>
    public bool HadProblem => _announced;

    /// <summary>A write of <paramref name="path"/> failed; true when this is news (log it), false when it or its folder was already failing.</summary>
    public bool Failed(string path, Exception error)
    {
        var message = $"{path}: {error.Message}";
        // a file in a folder already known to be unwritable is no news: the folder's problem was said
        var folder = System.IO.Path.GetDirectoryName(path);
        var news = !_failing.ContainsKey(path) && (folder == null || !_failing.ContainsKey(folder));
        _failing[path] = message;
        Announce(message);
        return news;
    }

    /// <summary>A write of <paramref name="path"/> worked.</summary>
    public void Succeeded(string path) => _failing.Remove(path);

    /// <summary>
    /// Checks that <paramref name="folder"/> exists (or can be made) and takes a file; false, with the problem
    /// recorded and announced, when it cannot.
    /// </summary>
    public bool Probe(string folder)
    {
        var probe = System.IO.Path.Combine(folder, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            _failing.Remove(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Failed(folder, ex);
            return false;
        }
    }

    private void Announce(string message)
    {
        if (_announced) return;
        _announced = true;
        ProblemFound?.Invoke(message);
    }
}
