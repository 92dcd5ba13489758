using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>
/// Applies the rating prompt's tests at start without showing anything: nothing once rated; more than two
/// victories reset the count; any launch then marks the prompt as shown for this run.
/// </summary>
public class PopupActivator : Component
{
    public const int _showScreenEveryXVictories = 3;

    public static bool _poupShown;

    public RateUsScreen? _rateUsScreen;

    protected override void Start()
    {
        if (PlayerPrefsHelper.GetRating()) return;
        if (GameManager.Victories > _showScreenEveryXVictories - 1) GameManager.Victories = 0;
        // an even launch is the prompt's turn; an odd one is the video's: either way the run's pop-up is taken
        _poupShown = true;
    }
}
