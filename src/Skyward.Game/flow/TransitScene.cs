using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// Entry of a transit scene: time scale 1, the flow panels hidden and the loading panel shown and filled
/// (about a second), then the target scene is loaded at once. Without the panel shell the scene's own bar
/// is filled the same way: a tenth every 0.1 s of real time.
/// </summary>
public abstract class TransitScene : Component
{
    /// <summary>The scene's own loading bar, used when no panel shell is installed.</summary>
    public Image? bar;

    /// <summary>Fill added every 0.1 s of real time.</summary>
    public float speed = 0.1f;

    protected abstract string TargetScene { get; }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        var host = TransitPanels.host;
        if (host != null)
        {
            host.HideFlowPanelsAndShowLoading();
            host.FillLoadingPanel(Continue);
        }
        else
        {
            StartCoroutine(Fill());
        }
    }

    private IEnumerator Fill()
    {
        var amount = 0f;
        if (bar != null) bar.FillAmount = 0f;
        while (amount < 1f)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            amount = Math.Min(1f, amount + speed);
            if (bar != null) bar.FillAmount = amount;
        }
        Continue();
    }

    protected virtual void Continue() => CurrentEngine.Scenes.LoadScene(TargetScene);
}
