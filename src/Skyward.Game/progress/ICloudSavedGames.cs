namespace Ardenwick.iCloud;

/// <summary>A saved game held by a cloud saved-games service.</summary>
public sealed record CloudSavedGame(string name);

/// <summary>
/// A cloud saved-games service as the saved-data store uses it: fetch the list of saved games, load the bytes
/// of one, save bytes under a name. Answers arrive as callbacks on the game's thread, or never.
/// </summary>
public interface ICloudSavedGames
{
    void FetchSavedGames(Action<IReadOnlyList<CloudSavedGame>> onFetched);

    void LoadSavedGame(CloudSavedGame game, Action<byte[]?> onData);

    void SaveGame(string name, byte[] data, Action<bool> onSaved);
}

/// <summary>The service of this build: it accepts every request and never answers, so the store works on its file alone.</summary>
public sealed class InertCloudSavedGames : ICloudSavedGames
{
    public static readonly InertCloudSavedGames Instance = new();

    public void FetchSavedGames(Action<IReadOnlyList<CloudSavedGame>> onFetched)
    {
    }

    public void LoadSavedGame(CloudSavedGame game, Action<byte[]?> onData)
    {
    }

    public void SaveGame(string name, byte[] data, Action<bool> onSaved)
    {
    }
}
