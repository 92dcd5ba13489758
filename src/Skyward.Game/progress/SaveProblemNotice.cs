using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Progress;

/// <summary>
/// Tells the player, once a run, when the data folder cannot be written: progress would otherwise be lost
/// silently. On the first problem the data folder reports (at start or at any save) it shows the banner
/// "Progress/SaveProblemNotice" above every panel, naming the folder, until it is clicked or
/// <see cref="ShowSeconds"/> of real time have passed. The banner survives scene loads while it shows.
/// </summary>
public sealed class SaveProblemNotice : EngineModule
{
    public const string Template = "Progress/SaveProblemNotice";

    /// <summary>How long the banner stays, in real seconds, unless clicked.</summary>
    public const double ShowSeconds = 12;

    private bool _due;
    private bool _shown;
    private Node? _banner;
    private double _hideAt;

    /// <summary>The banner while it shows.</summary>
    public Node? Banner => _banner is { IsDestroyed: false } b ? b : null;

    /// <summary>Whether the notice has been shown this run.</summary>
    public bool Shown => _shown;

    protected override void OnAttached()
    {
        Engine.Storage.ProblemFound += _ => _due = true;
        if (Engine.Storage.HadProblem) _due = true;
    }

    public override void Update()
    {
        if (_due && !_shown) Show();
        if (Banner is { } banner && Engine.Time.RealTimeDouble >= _hideAt) Hide(banner);
    }

    private void Show()
    {
        _shown = true;
        var template = Engine.Resources.Load<Node>(Template);
        if (template == null)
        {
            Engine.Log.Error($"Progress cannot be saved ({Engine.Storage.Problem}), and the notice {Template} that says so is missing.");
            return;
        }
        var banner = Node.Instantiate(template);
        Node.DontDestroyOnLoad(banner);
        var folder = Engine.DataPath ?? "";
        foreach (var text in banner.GetComponentsInChildren<LanguageTextComponent>(includeInactive: true))
            text.SetTexts(text.EnglishText.Replace("{0}", folder), text.ChineseText.Replace("{0}", folder));
        banner.GetComponentInChildren<Button>()?.OnClick.AddListener(() => Hide(banner));
        _banner = banner;
        _hideAt = Engine.Time.RealTimeDouble + ShowSeconds;
    }

    private static void Hide(Node banner)
    {
        if (!banner.IsDestroyed) Node.Destroy(banner);
    }
}
