using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// A loading panel with a progress bar over a background picture: the bar fills by <see cref="speed"/> every
/// 0.1 s of real time, and once it is full the panel runs what was waiting, hides itself and tells the host
/// the loading is over. The host may send a picture to replace the background.
/// </summary>
public abstract class FillingPanel : BasePanel
{
    /// <summary>The back key waits while the bar fills.</summary>
    public override void OnBackKey() { }

    public Slider? slider;
    public Image? bgImg;
    public float speed = 0.1f;

    /// <summary>Which of the host's pictures replaces the background (1 start, 2 loading).</summary>
    protected abstract int BackgroundPicture { get; }

    /// <summary>Asks the host for the background picture; a usable one replaces the built-in one.</summary>
    protected void RequestBackground() => ClientIdeSystem.Control(ClientIde.Img, BackgroundPicture, sprite =>
    {
        if (sprite != null && bgImg is { IsDestroyed: false }) bgImg.Sprite = sprite;
    });

    protected void SetBar(float value)
    {
        if (slider != null) slider.SetValueWithoutNotify(value);
    }

    /// <summary>Starts filling the bar from empty; when it is full, <paramref name="whenFull"/> runs.</summary>
    protected void StartFill(Action whenFull)
    {
        StopAllCoroutines();
        SetBar(0f);
        StartCoroutine(Fill(whenFull));
    }

    private IEnumerator Fill(Action whenFull)
    {
        var amount = 0f;
        var wait = new WaitForSecondsRealtime(0.1f);
        while (true)
        {
            yield return wait;
            amount = Math.Min(1f, amount + Math.Max(speed, 0.01f));
            if (amount > 0.9999f) amount = 1f;
            SetBar(amount);
            if (amount < 1f) continue;
            whenFull();
            yield break;
        }
    }
}
