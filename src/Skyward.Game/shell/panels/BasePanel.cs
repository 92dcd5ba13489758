using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// Base of every shell panel. A panel pops in (its form scales 1.5 → 0.8 → 1 while both fade groups rise to
/// full over 0.3 s) and drops out (the form falls to y = −1100 and shrinks while both groups fade over
/// 0.5 s; then the panel is deactivated and the hide callback runs). Every animation runs on real time, so it
/// plays while the game is paused. A panel on its way out takes no clicks; showing it again stops the
/// animation under way and keeps the panel. Buttons listed in <see cref="buttons"/> bounce in at start and then
/// grow under the pointer (<see cref="ButtonAnime"/>). A form across the screen is inset from its sides by the
/// host's safe-area size.
/// </summary>
public abstract class BasePanel : Component
{
    public const string ClickSound = "Sounds/Button";

    public bool OpenButtnAnime;
    public float fadeTime = 1.0f;
    public RectTransform? rectTransform;

    /// <summary>The panel's content form (the first child when not set).</summary>
    public RectTransform? formTransForm;

    public bool IsPortrait;
    public List<Node> buttons = new();
    public CanvasGroup? canvasGroup;
    public CanvasGroup? panelCanvasGroup;
    public float hight;
    public float width;
    public Action? hideCellBack;

    private bool _hiding;

    /// <summary>Whether the panel is active and not on its way out.</summary>
    public bool IsShowing => Node.ActiveSelf && !_hiding;

    /// <summary>Whether the hide animation is under way.</summary>
    public bool IsHiding => _hiding;

    protected override void Awake()
    {
        rectTransform ??= Node.GetComponent<RectTransform>();
        canvasGroup = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        var first = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        formTransForm ??= first?.GetComponent<RectTransform>();
        if (first != null) panelCanvasGroup = first.GetComponent<CanvasGroup>() ?? first.AddComponent<CanvasGroup>();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, ApplySafeArea);
    }

    protected override void Start()
    {
        Init();
        if (buttons.Count == 0) return;
        foreach (var button in buttons)
        {
            if (button == null) continue;
            button.LocalScale = System.Numerics.Vector3.Zero;
            button.DoScale(1f, fadeTime).SetEase(Ease.OutBounce).SetRealTime().SetId(this).OnComplete(() =>
            {
                if (!button.IsDestroyed && button.GetComponent<ButtonAnime>() == null) button.AddComponent<ButtonAnime>();
            });
        }
    }

    /// <summary>The panel's own set-up: wiring its buttons and filling its labels.</summary>
    protected abstract void Init();

    /// <summary>
    /// What the back key (Escape) does while this panel is the top one: a dialog closes. The screens everything
    /// else sits on override it (home asks to leave the game, the flight pauses; start, loading and the result
    /// of a flight stay).
    /// </summary>
    public virtual void OnBackKey() => UIManager.Instance.HidePanel(GetType().Name);

    public virtual void ShowPanel() => FadeIn();

    public virtual void HidePanel(Action? cellBack)
    {
        hideCellBack = cellBack;
        FadeOut();
    }

    /// <summary>Activates the panel and pops its form in.</summary>
    protected void FadeIn()
    {
        StopAnimations();
        Node.SetActive(true);
        SetInteractive(true);
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        if (panelCanvasGroup != null) panelCanvasGroup.Alpha = 0f;
        if (formTransForm != null)
        {
            var form = formTransForm.Node;
            form.LocalPosition = System.Numerics.Vector3.Zero;
            form.DoScale(1.5f, 0.2f).SetRealTime().SetId(this);
            form.DoScale(0.8f, 0.15f).SetRealTime().SetId(this);
            form.DoScale(1.0f, 0.1f).SetRealTime().SetId(this);
            Tweens.Sequence()
                .Append(form.DoScale(1.5f, 0.2f))
                .Append(form.DoScale(0.8f, 0.12f))
                .Append(form.DoScale(1.0f, 0.1f))
                .SetRealTime().SetId(this);
        }
        canvasGroup?.DoFade(1f, 0.3f).SetRealTime().SetId(this);
        panelCanvasGroup?.DoFade(1f, 0.3f).SetRealTime().SetId(this);
    }

    /// <summary>Drops the form out and fades the panel; then deactivates it and runs <see cref="hideCellBack"/>.</summary>
    protected void FadeOut()
    {
        StopAnimations();
        _hiding = true;
        SetInteractive(false);
        if (!Node.ActiveInHierarchy)
        {
            Finish();
            return;
        }
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        if (formTransForm != null)
        {
            var form = formTransForm.Node;
            form.LocalPosition = System.Numerics.Vector3.Zero;
            form.DoLocalMoveY(-1100f, 0.5f).SetEase(Ease.OutQuint).SetRealTime().SetId(this);
            form.LocalScale = System.Numerics.Vector3.One;
            form.DoScale(0f, 0.3f).SetRealTime().SetId(this);
        }
        panelCanvasGroup?.DoFade(0f, 0.5f).SetRealTime().SetId(this);
        if (canvasGroup != null) canvasGroup.DoFade(0f, 0.5f).SetRealTime().SetId(this).OnComplete(Finish);
        else Tweens.DelayedCall(0.5f, Finish).SetId(this);
    }

    /// <summary>Shows the panel at once, without the pop-in (home and in-flight panels).</summary>
    protected void Appear()
    {
        StopAnimations();
        Node.SetActive(true);
        SetInteractive(true);
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
        if (panelCanvasGroup != null) panelCanvasGroup.Alpha = 1f;
        if (formTransForm != null)
        {
            formTransForm.Node.LocalPosition = System.Numerics.Vector3.Zero;
            formTransForm.Node.LocalScale = System.Numerics.Vector3.One;
        }
    }

    private void Finish()
    {
        Node.SetActive(false);
        var callback = hideCellBack;
        hideCellBack = null;
        callback?.Invoke();
    }

    private void StopAnimations()
    {
        Tweens.Kill(this);
        _hiding = false;
    }

    private void SetInteractive(bool on)
    {
        if (canvasGroup == null) return;
        canvasGroup.Interactable = on;
        canvasGroup.BlocksRaycasts = on;
    }

    private void ApplySafeArea(ChannelObj channel)
    {
        if (IsDestroyed || formTransForm == null) return;
        width = channel.safeSize;
        // a window in the middle of the screen keeps its size; a form across the screen is inset
        if (formTransForm.AnchorMin.X == formTransForm.AnchorMax.X) return;
        var inset = channel.safeSize;
        formTransForm.OffsetMin = new System.Numerics.Vector2(inset, formTransForm.OffsetMin.Y);
        formTransForm.OffsetMax = new System.Numerics.Vector2(-inset, formTransForm.OffsetMax.Y);
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    /// <summary>Wires a button: the click sound, then <paramref name="action"/>.</summary>
    protected static void Wire(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.AddListener(() =>
        {
            PlayClick();
            action();
        });
    }

    /// <summary>The panels' click sound through the shell's music player.</summary>
    public static void PlayClick() => BKMusic.instance.PlaySound(ClickSound);

    /// <summary>The text of the current language.</summary>
    protected static string Pick(string english, string chinese) => LanguageManager.Pick(english, chinese);
}
