using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Game.Progress;

/// <summary>Shows, in flight, the plane model of the skin in use ("CurrentCloudmereSkinNum"; plane 0 when absent or out of range).</summary>
public class PlaneSelector : Component
{
    public const string SaveCurrentSkinName = PreferenceKeys.CurrentCloudmereSkinNum;

    public Node?[] _planes = [];

    public int ShownIndex { get; private set; }

    protected override void Start()
    {
        var index = PlayerPrefs.GetInt(SaveCurrentSkinName, 0);
        if (index < 0 || index >= _planes.Length)
        {
            if (_planes.Length > 0) Log.Warning($"Stored plane {index} does not exist; plane 0 is shown.");
            index = 0;
        }
        ShownIndex = index;
        if (index < _planes.Length) _planes[index]?.SetActive(true);
    }
}
