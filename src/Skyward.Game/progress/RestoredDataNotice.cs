using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Progress;

/// <summary>The data-restored notice: shown once when "restoredData" is 1 (the key is then cleared), hidden otherwise.</summary>
public class RestoredDataNotice : Component
{
    protected override void Awake()
    {
        var show = PlayerPrefs.GetInt(PreferenceKeys.RestoredData, 0) == 1;
        if (show) PlayerPrefs.SetInt(PreferenceKeys.RestoredData, 0);
        Node.SetActive(show);
    }
}
