using Ardenwick.iCloud;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Game.Progress;

/// <summary>
/// Makes one purchase, claim or reward one save: while a transaction is open, the progress and shell
/// counters only set their values, and when the outermost transaction ends the preferences are written once
/// (the payment and what it bought together, in one atomic file) and then the saved-data file once. The
/// preferences carry the whole change, so a kill between the two writes leaves nothing half-done: the
/// saved-data file only lags and is brought level on the next start (<see cref="PlaneOwnership"/>).
/// Outside a transaction every save happens at once, as before.
/// </summary>
public sealed class SaveTransaction : EngineModule
{
    private int _depth;
    private bool _preferencesPending;
    private bool _dataFilePending;

    private static SaveTransaction Current => Engine.Current.GetModule<SaveTransaction>();

    /// <summary>Whether a transaction is open in the running game.</summary>
    public static bool IsOpen => Engine.HasCurrent && Current._depth > 0;

    /// <summary>Opens a transaction; dispose it to write what changed. Transactions nest: the outermost one writes.</summary>
    public static Scope Begin()
    {
        Current._depth++;
        return new Scope(Current);
    }

    /// <summary>Runs <paramref name="change"/> as one transaction.</summary>
    public static void Run(Action change)
    {
        using (Begin()) change();
    }

    /// <summary>Persists the preference store now, or when the open transaction ends.</summary>
    public static void SavePreferences()
    {
        var t = Current;
        if (t._depth > 0) t._preferencesPending = true;
        else PlayerPrefs.Save();
    }

    /// <summary>Writes the saved-data file now, or when the open transaction ends. A failed write is logged, not thrown.</summary>
    public static void SaveDataFile()
    {
        var t = Current;
        if (t._depth > 0) t._dataFilePending = true;
        else WriteDataFile();
    }

    private void End()
    {
        if (_depth == 0) return;
        if (--_depth > 0) return;
        // the preferences first: they hold the payment and what it bought in one file
        if (_preferencesPending)
        {
            _preferencesPending = false;
            PlayerPrefs.Save();
        }
        if (_dataFilePending)
        {
            _dataFilePending = false;
            WriteDataFile();
        }
    }

    private static void WriteDataFile()
    {
        try
        {
            iCloudGameSaving.SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Saved data could not be written ({ex.Message}); the change is kept in memory and saved again with the next change.");
        }
    }

    /// <summary>An open transaction; ending it writes what changed.</summary>
    public readonly struct Scope(SaveTransaction owner) : IDisposable
    {
        public void Dispose() => owner.End();
    }
}
