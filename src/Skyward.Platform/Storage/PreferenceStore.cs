using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Storage;

/// <summary>
/// Integer, float and text values by key, kept in memory and persisted as a JSON file
/// ("preferences.json" in the data folder). <see cref="Save"/> writes atomically. A file that does not parse
/// is moved aside (kept, never deleted), the error is logged and the store starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly LogBook? _log;

    private readonly record struct Entry(char Kind, long Int, float Float, string? Text);

    public PreferenceStore(string? folder, LogBook? log = null)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    /// <summary>The data folder, or null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : System.IO.Path.Combine(Folder, FileName);

    public bool Dirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == 'i' ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == 'f' ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == 's' ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry('i', value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry('f', 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry('s', 0, 0, value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        Dirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = entry;
        Dirty = true;
    }

    /// <summary>Writes every value to disk now, atomically.</summary>
    public void Save()
    {
        if (FilePath == null)
        {
            Dirty = false;
            return;
        }
        var root = new JsonObject();
        foreach (var (key, e) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                'i' => new JsonObject { ["int"] = e.Int },
                'f' => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["text"] = e.Text },
            };
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    private void Load()
    {
        var path = FilePath;
        if (path == null) return;
        AtomicFile.SweepStaleTemporaryFiles(path);
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1) throw new JsonException($"value of '{key}' is not a typed entry");
                var (kind, value) = o.First();
                loaded[key] = kind switch
                {
                    "int" => new Entry('i', value!.GetValue<long>(), 0, null),
                    "float" => new Entry('f', 0, ReadFloat(value!), null),
                    "text" => new Entry('s', 0, 0, value?.GetValue<string>() ?? ""),
                    _ => throw new JsonException($"unknown kind '{kind}' for '{key}'"),
                };
            }
            foreach (var (k, v) in loaded) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            string aside;
            try
            {
                aside = AtomicFile.KeepAside(path);
            }
            catch (IOException)
            {
                aside = path;
            }
            Report($"Preferences file {path} is unreadable ({ex.Message}); it was kept as {aside} and defaults are used.");
        }
    }

    private static float ReadFloat(JsonNode value) =>
        value.GetValueKind() == JsonValueKind.String
            ? float.Parse(value.GetValue<string>(), CultureInfo.InvariantCulture)
            : value.GetValue<float>();

    private void Report(string message)
    {
        if (_log != null) _log.Error(message);
        else Log.Error(message);
    }
}
