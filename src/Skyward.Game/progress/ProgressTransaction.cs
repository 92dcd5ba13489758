using System.Text.Json;
using Ardenwick.iCloud;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Game.Progress;

/// <summary>
/// One save of everything a purchase, a claim or a reward changes, so that a crash or a kill leaves either
/// all of it saved or none of it:
/// <code>
/// using (var purchase = ProgressTransaction.Begin("buy plane 3"))
/// {
///     if (!gold.Remove(price)) return;      // nothing changed: nothing is written
///     progress.UnlockPlane(3);
///     purchase.Commit();
/// }                                         // gold and plane saved together here
/// </code>
/// While a transaction is open, every change to the preference store and the saved-data store is made in
/// memory at once (reads see it) but no file is written. When the outermost scope ends after
/// <see cref="Commit"/>, the changed values of both stores are first written to a journal file
/// ("progress.pending.json", atomically), then the saved-data file, then the preferences, then the journal is
/// removed. A run that finds a journal at start (it was killed between) writes its values again
/// (<see cref="RecoverPending"/>), completing the change. A scope that ends without <see cref="Commit"/> (an
/// exception part-way) abandons the whole change: both stores get their earlier values back in memory, the
/// undo steps registered with <see cref="OnAbandon"/> run, and nothing is written.
/// Scopes nest: an inner Begin joins the open transaction, and it is written when the outermost ends.
/// Use it around any change of more than one stored fact; code inside need not know about it (gold,
/// <see cref="GameProgress"/>, <see cref="PlayerPrefsHelper"/> and raw preference writes all take part).
/// </summary>
public sealed class ProgressTransaction : IDisposable
{
    public const string JournalFileName = "progress.pending.json";

    [ThreadStatic] private static State? t_open;

    private readonly State _state;
    private bool _committed;
    private bool _disposed;

    private ProgressTransaction(State state) => _state = state;

    /// <summary>Whether a transaction is open on this thread (changes are being gathered).</summary>
    public static bool IsOpen => t_open != null;

    /// <summary>Opens a transaction, or joins the one already open; <paramref name="what"/> names it in the log.</summary>
    public static ProgressTransaction Begin(string what)
    {
        if (t_open == null)
        {
            var engine = Engine.Current;
            // the saved-data store must exist (and have replayed any journal) before its values are changed
            _ = iCloudGameSaving.instance;
            t_open = new State(engine, what);
            engine.Preferences.Hold();
        }
        t_open.Depth++;
        return new ProgressTransaction(t_open);
    }

    /// <summary>Marks this scope's part of the change as complete; without it the change is abandoned.</summary>
    public void Commit() => _committed = true;

    /// <summary>An undo step for memory outside the two stores (a counter, a cached flag), run if the change is abandoned.</summary>
    public static void OnAbandon(Action undo) => t_open?.Undo.Add(undo);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_committed) _state.Failed = true;
        if (--_state.Depth > 0) return;
        t_open = null;
        if (_state.Failed) Abandon(_state);
        else Write(_state);
    }

    // ------------------------------------------------------------ taking part (called by the stores' wrappers)

    /// <summary>The saved-data store is about to change <paramref name="key"/> (its entry before, null when absent).</summary>
    internal static void NoteSavedDataChange(string key, DataInfo? before)
    {
        if (t_open is not { } state || state.SavedBefore.ContainsKey(key)) return;
        state.SavedBefore[key] = before == null ? null : new DataInfo(before.value?.ToArray(), before.DataType, before.saveTime);
    }

    /// <summary>A save of the saved-data store was asked for while open: true when it is deferred to the commit.</summary>
    internal static bool DeferSavedDataSave()
    {
        if (t_open is not { } state) return false;
        state.SavedDataSaveAsked = true;
        return true;
    }

    // ------------------------------------------------------------ the end of a transaction

    private static void Write(State state)
    {
        var engine = state.Engine;
        var preferences = engine.Preferences;
        var savedKeys = state.SavedBefore.Keys.ToArray();
        var preferenceKeys = preferences.ChangedWhileHeld.ToArray();
        preferences.Release();
        if (savedKeys.Length == 0 && preferenceKeys.Length == 0 && !state.SavedDataSaveAsked) return;
        var journal = JournalPath(engine);
        var journaled = false;
        if (journal != null && (savedKeys.Length > 0 || preferenceKeys.Length > 0))
        {
            try
            {
                AtomicFile.WriteAllBytes(journal, Journal.Write(state.What, savedKeys, preferenceKeys, preferences));
                journaled = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (engine.Storage.Failed(journal, ex))
                    Log.Error($"The change '{state.What}' could not be journaled ({ex.Message}); it is saved without one.");
            }
        }
        var saved = SaveBoth(preferences);
        if (journaled && saved) TryDelete(journal!);
    }

    /// <summary>Writes the saved-data file, then the preferences; true when both were written.</summary>
    private static bool SaveBoth(PreferenceStore preferences)
    {
        var ok = true;
        try
        {
            iCloudGameSaving.SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ok = false; // logged by the store
        }
        preferences.Save();
        return ok && !preferences.Dirty;
    }

    private static void Abandon(State state)
    {
        // the undo steps run as a change of their own that is dropped: what they set (and would save) is
        // gathered, then every store value goes back to what it was before the transaction began
        var discard = new State(state.Engine, state.What) { Depth = 1, Failed = true };
        t_open = discard;
        try
        {
            for (var i = state.Undo.Count - 1; i >= 0; i--)
            {
                try
                {
                    state.Undo[i]();
                }
                catch (Exception ex)
                {
                    state.Engine.Log.Exception(ex);
                }
            }
        }
        finally
        {
            t_open = null;
        }
        var store = iCloudGameSaving.instance;
        RevertSavedData(store, discard);
        RevertSavedData(store, state);
        var preferences = state.Engine.Preferences;
        preferences.RevertHeldChanges();
        preferences.Release();
        Log.Error($"The change '{state.What}' was abandoned part-way; nothing of it was saved.");
    }

    private static void RevertSavedData(iCloudGameSaving store, State state)
    {
        foreach (var (key, before) in state.SavedBefore)
        {
            if (before == null) store.localdata.Remove(key);
            else store.localdata[key] = before;
        }
    }

    /// <summary>
    /// Completes a change that a killed run left journaled: writes its values into both stores and saves them.
    /// The saved-data store runs it when it is created; a journal that cannot be read is kept aside and logged.
    /// </summary>
    internal static void RecoverPending(iCloudGameSaving store)
    {
        var engine = Engine.Current;
        var path = JournalPath(engine);
        if (path == null) return;
        AtomicFile.SweepStaleTemporaryFiles(path);
        if (!File.Exists(path)) return;
        Journal.Entries? entries;
        string? error;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > Journal.MaxBytes)
            {
                entries = null;
                error = $"it is {length} bytes";
            }
            else
            {
                entries = Journal.Read(File.ReadAllBytes(path), out error);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"An unfinished change in {path} could not be read ({ex.Message}); it is left for the next start.");
            return;
        }
        if (entries == null)
        {
            string kept;
            try
            {
                kept = AtomicFile.KeepAside(path, "unreadable");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                kept = $"{path} (it could not be moved aside: {ex.Message})";
            }
            Log.Error($"An unfinished change in {path} is unreadable ({error}); it was kept as {kept} and not applied.");
            return;
        }
        foreach (var (key, info) in entries.Saved) store.localdata[key] = info;
        foreach (var (key, value) in entries.Preferences) engine.Preferences.Set(key, value);
        Log.Warning($"The change '{entries.What}' was interrupted last time; it has been completed.");
        if (SaveBoth(engine.Preferences)) TryDelete(path);
    }

    private static string? JournalPath(Engine engine) =>
        engine.DataPath is { } dir ? Path.Combine(dir, JournalFileName) : null;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The finished change's journal {path} could not be removed ({ex.Message}).");
        }
    }

    private sealed class State(Engine engine, string what)
    {
        public Engine Engine { get; } = engine;
        public string What { get; } = what;
        public int Depth;
        public bool Failed;
        public bool SavedDataSaveAsked;
        public readonly Dictionary<string, DataInfo?> SavedBefore = new(StringComparer.Ordinal);
        public readonly List<Action> Undo = new();
    }

    /// <summary>
    /// The journal file: <c>{"what": …, "saved": {key: {"type": n, "time": filetime, "bytes": base64 | null}},
    /// "preferences": {key: typed entry | null}}</c> (null: the key was removed).
    /// </summary>
    internal static class Journal
    {
        public const int MaxBytes = 4 * 1024 * 1024;

        public sealed record Entries(string What, List<(string Key, DataInfo Info)> Saved, List<(string Key, PreferenceValue? Value)> Preferences);

        public static byte[] Write(string what, string[] savedKeys, string[] preferenceKeys, PreferenceStore preferences)
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("what", what);
                json.WriteStartObject("saved");
                var store = iCloudGameSaving.instance;
                foreach (var key in savedKeys)
                {
                    if (!store.localdata.TryGetValue(key, out var info)) continue; // the store never removes keys
                    json.WriteStartObject(key);
                    json.WriteNumber("type", (int)info.DataType);
                    json.WriteNumber("time", info.saveTime);
                    if (info.value == null) json.WriteNull("bytes");
                    else json.WriteBase64String("bytes", info.value);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
                json.WriteStartObject("preferences");
                foreach (var key in preferenceKeys)
                {
                    json.WritePropertyName(key);
                    if (preferences.TryGet(key, out var value)) value.WriteTo(json);
                    else json.WriteNullValue();
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            return buffer.ToArray();
        }

        public static Entries? Read(byte[] bytes, out string? error)
        {
            error = null;
            try
            {
                using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object ||
                    !root.TryGetProperty("what", out var what) || what.ValueKind != JsonValueKind.String ||
                    !root.TryGetProperty("saved", out var saved) || saved.ValueKind != JsonValueKind.Object ||
                    !root.TryGetProperty("preferences", out var prefs) || prefs.ValueKind != JsonValueKind.Object)
                {
                    error = "it is not a journal of a change";
                    return null;
                }
                var savedEntries = new List<(string, DataInfo)>();
                foreach (var e in saved.EnumerateObject())
                {
                    if (e.Value.ValueKind != JsonValueKind.Object ||
                        !e.Value.TryGetProperty("type", out var type) || !type.TryGetInt32(out var tag) || !Enum.IsDefined((DataType)tag) ||
                        !e.Value.TryGetProperty("time", out var time) || !time.TryGetInt64(out var fileTime) ||
                        !e.Value.TryGetProperty("bytes", out var b) || (b.ValueKind != JsonValueKind.Null && !b.TryGetBytesFromBase64(out _)))
                    {
                        error = $"the saved value of '{e.Name}' is malformed";
                        return null;
                    }
                    savedEntries.Add((e.Name, new DataInfo(b.ValueKind == JsonValueKind.Null ? null : b.GetBytesFromBase64(), (DataType)tag, fileTime)));
                }
                var preferenceEntries = new List<(string, PreferenceValue?)>();
                foreach (var e in prefs.EnumerateObject())
                {
                    if (e.Value.ValueKind == JsonValueKind.Null)
                    {
                        preferenceEntries.Add((e.Name, null));
                        continue;
                    }
                    if (!PreferenceValue.TryRead(e.Value, out var value, out var why))
                    {
                        error = $"the preference '{e.Name}' {why}";
                        return null;
                    }
                    preferenceEntries.Add((e.Name, value));
                }
                return new Entries(what.GetString()!, savedEntries, preferenceEntries);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                error = ex.Message;
                return null;
            }
        }
    }
}
