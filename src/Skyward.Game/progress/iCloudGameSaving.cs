using System.Buffers.Binary;
using System.Text;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Ardenwick.iCloud;

/// <summary>
/// The game's saved-data store: a map from text keys to typed entries, written to "GameSaveData.sav" in the
/// persistent data folder and merged with a copy held by a cloud saved-games service (later write wins).
/// One instance lives for the run; every operation is static and the first use creates the instance, which
/// loads the file. Setting a value never writes the file; <see cref="SaveData"/> does, atomically.
/// A file that cannot be read as the saved-data map is moved aside (kept, never overwritten), one error is
/// logged and the store starts empty.
/// </summary>
public partial class iCloudGameSaving : Singleton<iCloudGameSaving>
{
    public const string saveFileName = "GameSaveData.sav";

    /// <summary>Name of the saved game that carries the map in the cloud.</summary>
    public const string cloudSaveName = "GameSaveData";

    public Dictionary<string, DataInfo> localdata = new(StringComparer.Ordinal);
    public Dictionary<string, DataInfo> remoteData = new(StringComparer.Ordinal);
    public bool dataLoaded;
    public bool loadAndSave;

    public static event Action? OnLoadedDataCompleted;
    public static event Action? OnFaildLoadedData;
    public static event Action<bool>? OnGameSaved;

    /// <summary>The cloud saved-games service; inert on this build.</summary>
    public static ICloudSavedGames cloudService = InertCloudSavedGames.Instance;

    private bool _fetchRegistered;
    private bool _dataRegistered;
    private bool _saveRegistered;

    /// <summary>Full path of the save file, or null when the engine persists nothing.</summary>
    public static string? SaveFilePath =>
        Engine.Current.DataPath is { } dir ? Path.Combine(dir, saveFileName) : null;

    protected override void AwakeSingleton()
    {
        LoadFromFile();
        // a change that a killed run left half-saved is completed before anything reads the stores
        ProgressTransaction.RecoverPending(this);
        LoadDataInternal();
    }

    // ------------------------------------------------------------------ typed access

    public static void SetInt(string key, int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        SetData(key, bytes, DataType.Int);
    }

    /// <summary>Stores a float; a NaN or an infinity is refused (logged) and the entry keeps its old value.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Saved data '{key}' was not set to {value}: only finite numbers are kept.");
            return;
        }
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        SetData(key, bytes, DataType.Float);
    }

    public static void SetString(string key, string value) => SetData(key, Encoding.ASCII.GetBytes(value ?? ""), DataType.String);

    public static void SetObject(string key, object? value) => SetData(key, ObjectToByteArray(value), DataType.Object);

    public static void SetData(string key, byte[]? bytes, DataType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = instance;
        var now = Now();
        store.localdata.TryGetValue(key, out var existing);
        ProgressTransaction.NoteSavedDataChange(key, existing);
        if (existing is { } entry)
        {
            entry.DataType = type;
            entry.saveTime = now;
            entry.value = bytes;
        }
        else
        {
            store.localdata[key] = new DataInfo(bytes, type, now);
        }
    }

    public static int GetInt(string key, int defaultValue) =>
        TryGet(key, DataType.Int, out var b) && b.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(b) : defaultValue;

    /// <summary>The stored float, else the default; bytes that hold a NaN or an infinity count as unreadable.</summary>
    public static float GetFloat(string key, float defaultValue) =>
        TryGet(key, DataType.Float, out var b) && b.Length >= 4 && BinaryPrimitives.ReadSingleLittleEndian(b) is var f && float.IsFinite(f)
            ? f
            : defaultValue;

    public static string GetString(string key, string defaultValue) =>
        TryGet(key, DataType.String, out var b) ? Encoding.ASCII.GetString(b) : defaultValue;

    public static object? GetObject(string key) =>
        TryGet(key, DataType.Object, out var b) ? ByteArrayToObject(b) : null;

    /// <summary>The stored object as <typeparamref name="T"/>; the default when absent; a type error when it is of another type.</summary>
    public static T? GetObject<T>(string key) => Cast<T>(GetObject(key));

    public static byte[]? GetByteArray(string key) =>
        instance.localdata.TryGetValue(key, out var e) ? e.value : null;

    public static bool ContainsKey(string key) => instance.localdata.ContainsKey(key);

    private static bool TryGet(string key, DataType type, out byte[] bytes)
    {
        bytes = [];
        if (!instance.localdata.TryGetValue(key, out var e) || e.DataType != type || e.value == null) return false;
        bytes = e.value;
        return true;
    }

    private static long Now() => Engine.Current.Services.UtcNow.ToFileTimeUtc();

    // ------------------------------------------------------------------ object graphs

    /// <summary>Serialises one value of the allowed list (text, primitives, their arrays, a saved-data map); null gives null.</summary>
    public static byte[]? ObjectToByteArray(object? value) => SaveFileFormat.WriteObject(value);

    /// <summary>Deserialises; any failure, or a value outside the allowed list, gives null.</summary>
    public static object? ByteArrayToObject(byte[]? bytes) =>
        bytes == null ? null : SaveFileFormat.ReadObject(bytes, out _);

    public static T? ByteArrayToObject<T>(byte[]? bytes) => Cast<T>(ByteArrayToObject(bytes));

    private static T? Cast<T>(object? value) => value switch
    {
        null => default,
        T t => t,
        _ => throw new InvalidCastException($"The stored object is a {value.GetType().Name}, not a {typeof(T).Name}."),
    };

    // ------------------------------------------------------------------ the file

    private void LoadFromFile()
    {
        var path = SaveFilePath;
        if (path == null) return;
        AtomicFile.SweepStaleTemporaryFiles(path);
        if (!File.Exists(path)) return;
        byte[]? bytes;
        long length;
        try
        {
            // a file far larger than any real save is not read into memory at all
            length = new FileInfo(path).Length;
            bytes = length > SaveFileFormat.MaxPayloadBytes ? null : File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved data file {path} could not be read ({ex.Message}); the store starts empty.");
            return;
        }
        string? error = $"the file is too large ({length} bytes)";
        var skipped = 0;
        var map = bytes == null ? null : SaveFileFormat.ReadMap(bytes, out error, out skipped);
        if (map != null)
        {
            localdata = map;
            if (skipped > 0) Log.Warning($"Saved data file {path}: {skipped} {(skipped == 1 ? "entry holds" : "entries hold")} no value and {(skipped == 1 ? "was" : "were")} left out.");
            return;
        }
        string kept;
        try
        {
            kept = AtomicFile.KeepAside(path, "unreadable");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = $"{path} (it could not be moved aside: {ex.Message})";
        }
        Log.Error($"Saved data file {path} is unreadable: {error}. It was kept as {kept}; the store starts empty.");
    }

    /// <summary>
    /// Writes the file, then brings the cloud copy up to date (or asks for the first fetch). A failed write is
    /// logged (once until one works again), recorded in the data folder's health and passed on. Inside a
    /// <see cref="ProgressTransaction"/> the save waits for the transaction's end.
    /// </summary>
    public static void SaveData()
    {
        if (ProgressTransaction.DeferSavedDataSave()) return;
        instance.SaveDataInternal();
    }

    private void SaveDataInternal()
    {
        var path = SaveFilePath;
        if (path != null)
        {
            try
            {
                AtomicFile.WriteAllBytes(path, SaveFileFormat.WriteMap(localdata));
                Engine.Current.Storage.Succeeded(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // logged once until a save works again; passed on to the caller all the same
                if (Engine.Current.Storage.Failed(path, ex))
                    Log.Error($"Saved data could not be written to {path} ({ex.Message}); changes are kept in memory and saved again with the next change.");
                throw;
            }
        }
        if (dataLoaded)
        {
            MergeDictionary(localdata, ref remoteData);
            _saveRegistered = true;
            cloudService.SaveGame(cloudSaveName, SaveFileFormat.WriteMap(remoteData), OnCloudSaveResult);
        }
        else
        {
            loadAndSave = true;
            LoadDataInternal();
        }
    }

    // ------------------------------------------------------------------ the cloud

    /// <summary>Asks the cloud service for its saved games.</summary>
    public static void LoadData() => instance.LoadDataInternal();

    private void LoadDataInternal()
    {
        _fetchRegistered = true;
        cloudService.FetchSavedGames(OnSavedGamesFetched);
    }

    private void OnSavedGamesFetched(IReadOnlyList<CloudSavedGame> games)
    {
        if (!_fetchRegistered) return;
        _fetchRegistered = false;
        if (games.Count == 0)
        {
            OnFaildLoadedData?.Invoke();
            dataLoaded = true;
            return;
        }
        foreach (var game in games)
        {
            if (game.name != cloudSaveName) continue;
            _dataRegistered = true;
            cloudService.LoadSavedGame(game, OnCloudDataReceived);
            return;
        }
        dataLoaded = true;
        OnFaildLoadedData?.Invoke();
    }

    private void OnCloudDataReceived(byte[]? bytes)
    {
        if (!_dataRegistered) return;
        _dataRegistered = false;
        var map = bytes == null ? null : SaveFileFormat.ReadMap(bytes, out _);
        remoteData = map ?? localdata;
        if (loadAndSave && dataLoaded)
        {
            loadAndSave = false;
            SaveDataInternal();
        }
        else
        {
            MergeDictionary(remoteData, ref localdata);
        }
        dataLoaded = true;
        OnLoadedDataCompleted?.Invoke();
    }

    private void OnCloudSaveResult(bool success)
    {
        if (!_saveRegistered) return;
        _saveRegistered = false;
        OnGameSaved?.Invoke(success);
        Log.Info(success
            ? "================== Saved Succeeded ======================"
            : "================ Saved Not Succeeded ====================");
    }

    /// <summary>Uploads an empty map as the cloud's saved game; the local map and the file stay as they are.</summary>
    public static void ClearSaveData() =>
        cloudService.SaveGame(cloudSaveName, SaveFileFormat.WriteMap(new Dictionary<string, DataInfo>()), instance.OnCloudSaveResult);

    /// <summary>
    /// Later-wins union of <paramref name="source"/> into <paramref name="target"/>: a key of both takes the
    /// source's entry (the same object) only when the target's is strictly older; keys only the source has are
    /// added; nothing is removed. The target is replaced by the merged map.
    /// </summary>
    public static void MergeDictionary(Dictionary<string, DataInfo> source, ref Dictionary<string, DataInfo> target)
    {
        var s = new Dictionary<string, DataInfo>(source, StringComparer.Ordinal);
        var t = new Dictionary<string, DataInfo>(target, StringComparer.Ordinal);
        foreach (var key in target.Keys)
        {
            if (!s.TryGetValue(key, out var fromSource)) continue;
            if (t[key] is { } mine && fromSource != null && mine.saveTime < fromSource.saveTime) t[key] = fromSource;
            s.Remove(key);
        }
        foreach (var (key, entry) in s) t[key] = entry;
        target = t;
    }

    /// <summary>Forgets the hooks and the cloud service (a new run in the same process, e.g. tests).</summary>
    internal static void ResetStatics()
    {
        OnLoadedDataCompleted = null;
        OnFaildLoadedData = null;
        OnGameSaved = null;
        cloudService = InertCloudSavedGames.Instance;
        _instance = null;
    }
}
