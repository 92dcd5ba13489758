using System.Globalization;
using System.Text.Json;
using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Storage;

/// <summary>
/// Integer, float and text values by key, kept in memory and persisted as a JSON file
/// ("preferences.json" in the data folder). <see cref="Save"/> writes atomically and never throws: a failed
/// write is logged, reported through <see cref="DataFolderHealth"/>, and retried by the next save.
/// Floats must be finite: a non-finite value is refused (logged) and the key keeps its old value.
/// <para>
/// A file that cannot be read is moved aside (kept, never deleted) and the problem logged in one line. When
/// the file is well-formed JSON but some entries are not (a null, a wrong kind, a float that is not a finite
/// single, an integer outside 32 bits), the readable entries still load and only the others start from their
/// defaults; the whole original is kept aside all the same. <see cref="DamagedAtLoad"/> tells the game, so it
/// can restore what it keeps elsewhere (the gold of the saved-data file).
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Largest preferences file read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceValue?> _beforeHold = new(StringComparer.Ordinal);
    private readonly LogBook? _log;
    private int _holds;

    public PreferenceStore(string? folder, LogBook? log = null, DataFolderHealth? health = null)
    {
        Folder = folder;
        _log = log;
        Health = health ?? new DataFolderHealth();
        Load();
    }

    /// <summary>The data folder, or null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : System.IO.Path.Combine(Folder, FileName);

    /// <summary>Whether writes to the data folder work (shared with the other files kept there).</summary>
    public DataFolderHealth Health { get; }

    public bool Dirty { get; private set; }

    /// <summary>Whether the file found at start could not be read whole (it was kept aside, see <see cref="KeptAsidePath"/>).</summary>
    public bool DamagedAtLoad { get; private set; }

    /// <summary>Where the damaged file found at start was kept, when it was.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>The keys whose stored values could not be read at start (they start from their defaults).</summary>
    public IReadOnlyCollection<string> UnreadableKeys => _unreadable;

    private readonly List<string> _unreadable = new();

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == PreferenceValueKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == PreferenceValueKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == PreferenceValueKind.Text ? e.Text ?? defaultValue : defaultValue;

    /// <summary>The stored value of <paramref name="key"/> with its kind.</summary>
    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    /// <summary>Stores a typed value (a float must be finite), or removes the key when <paramref name="value"/> is null.</summary>
    public void Set(string key, PreferenceValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (value)
        {
            case null: DeleteKey(key); break;
            case { Kind: PreferenceValueKind.Float } f: SetFloat(key, f.Float); break;
            case { } v: Store(key, v.Kind == PreferenceValueKind.Text ? PreferenceValue.Of(v.Text ?? "") : v); break;
        }
    }

    public void SetInt(string key, int value) => Store(key, PreferenceValue.Of(value));

    /// <summary>Stores a float; a NaN or an infinity is refused with one logged error per key, and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_refusedKeys.Add(key))
                Report($"Preference '{key}' was not set to {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers are kept.");
            return;
        }
        Store(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value) => Store(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!_values.ContainsKey(key)) return;
        NoteHeldChange(key);
        _values.Remove(key);
        Dirty = true;
    }

    public void DeleteAll()
    {
        foreach (var key in _values.Keys) NoteHeldChange(key);
        _values.Clear();
        Dirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    private void Store(string key, PreferenceValue entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        NoteHeldChange(key);
        _values[key] = entry;
        Dirty = true;
    }

    private void NoteHeldChange(string key)
    {
        if (_holds > 0 && !_beforeHold.ContainsKey(key)) _beforeHold[key] = _values.TryGetValue(key, out var v) ? v : null;
    }

    // ------------------------------------------------------------ held saves (one save of many changes)

    /// <summary>
    /// Holds saves until <see cref="Release"/>: a save asked for meanwhile only marks the store dirty, and the
    /// keys changed meanwhile are listed in <see cref="ChangedWhileHeld"/>, so the holder can write them all
    /// together, with whatever else belongs with them, or take them back with <see cref="RevertHeldChanges"/>.
    /// Holds nest.
    /// </summary>
    public void Hold()
    {
        if (_holds++ == 0) _beforeHold.Clear();
    }

    /// <summary>Ends one hold; saving is up to the holder (nothing is written here).</summary>
    public void Release()
    {
        if (_holds == 0) throw new InvalidOperationException("The preference store is not held.");
        _holds--;
    }

    public bool IsHeld => _holds > 0;

    /// <summary>The keys set or removed since the outermost hold began.</summary>
    public IReadOnlyCollection<string> ChangedWhileHeld => _beforeHold.Keys;

    /// <summary>Gives every key changed since the outermost hold began its value from before (in memory).</summary>
    public void RevertHeldChanges()
    {
        foreach (var (key, before) in _beforeHold)
        {
            if (before is { } v) _values[key] = v;
            else _values.Remove(key);
        }
        _beforeHold.Clear();
    }

    /// <summary>
    /// Writes every value to disk now, atomically. Never throws: a failure is logged, the data folder's
    /// health records it, and the values stay in memory (dirty) for the next save.
    /// </summary>
    public void Save()
    {
        if (_holds > 0) return;
        if (FilePath == null)
        {
            Dirty = false;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            Dirty = false;
            Health.Succeeded(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (Health.Failed(FilePath, ex)) Report($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    /// <summary>The values as the file holds them: an object of typed entries, keys in order.</summary>
    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, e) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(key);
                e.WriteTo(json);
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var path = FilePath;
        if (path == null) return;
        AtomicFile.SweepStaleTemporaryFiles(path);
        if (!File.Exists(path)) return;
        var problems = new List<string>();
        string? whole = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                whole = $"it is {length} bytes, more than a preferences file can be";
            }
            else if (File.ReadAllBytes(path) is var bytes && !System.Text.Unicode.Utf8.IsValid(bytes))
            {
                whole = "it is not UTF-8 text";
            }
            else
            {
                using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) whole = "the top level is not an object";
                else
                    foreach (var member in doc.RootElement.EnumerateObject())
                    {
                        if (PreferenceValue.TryRead(member.Value, out var entry, out var why)) _values[member.Name] = entry;
                        else
                        {
                            _values.Remove(member.Name);
                            _unreadable.Add(member.Name);
                            problems.Add($"'{Shorten(member.Name)}' {why}");
                        }
                    }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            whole = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the file is there but cannot be read: leave it where it is, start from defaults
            DamagedAtLoad = true;
            Report($"Preferences file {path} could not be read ({ex.Message}); defaults are used and it is left as it is.");
            return;
        }
        if (whole == null && problems.Count == 0) return;
        if (whole != null)
        {
            _values.Clear();
            _unreadable.Clear();
        }
        DamagedAtLoad = true;
        string aside;
        try
        {
            aside = KeptAsidePath = AtomicFile.KeepAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            aside = $"{path} (it could not be moved aside: {ex.Message})";
        }
        Report(whole != null
            ? $"Preferences file {path} is unreadable ({whole}); it was kept as {aside} and defaults are used."
            : $"Preferences file {path} is unreadable in {problems.Count} {(problems.Count == 1 ? "value" : "values")} " +
              $"({string.Join("; ", problems.Take(5))}{(problems.Count > 5 ? "; …" : "")}); it was kept as {aside}, " +
              "those values start from their defaults and the others are kept.");
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "…";

    private void Report(string message)
    {
        if (_log != null) _log.Error(message);
        else Log.Error(message);
    }
}
