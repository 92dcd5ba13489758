using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions.Tutorial;

/// <summary>
/// One window of the tutorial: its root object, its continue button and the labels of its title and
/// description. At creation the labels get the window's two texts (unless it was set up beforehand); each label
/// shows the text of the current language and switches with it, and a control written in braces ("{Brakes}")
/// is shown as the player's keys for it. Parts not given are found by name under the
/// window: a node whose name contains "Title", "Description" or "Button".
/// </summary>
public class TutorialInfo : Component
{
    public const string WindowMissingError = "Window is null, so can't fetch the needed objects";

    public Node? _window;
    public Button? _button;
    public Text? _titleLabel;
    public Text? _descriptionLabel;
    public BilingualText _title = new();
    public BilingualText _description = new();
    public bool _isSetup;
    public int _id;

    protected override void Awake()
    {
        if (_window != null && (_titleLabel == null || _descriptionLabel == null || _button == null)) SetupObjects();
        if (!_isSetup) Setup();
    }

    public void Show() => _window?.SetActive(true);

    public void Hide() => _window?.SetActive(false);

    public void SetID(int id) => _id = id;

    /// <summary>Puts the title and the description on their labels, in both languages; a missing label is left as it is.</summary>
    public void Setup()
    {
        if (_titleLabel != null) Fill(_titleLabel, _title);
        if (_descriptionLabel != null) Fill(_descriptionLabel, _description);
    }

    /// <summary>
    /// Finds the labels and the button by name under the window, the window itself included, in tree order: a
    /// later match replaces an earlier one. A matching node without the part looked for is passed over.
    /// </summary>
    public void SetupObjects()
    {
        if (_window == null)
        {
            Log.Error(WindowMissingError);
            return;
        }
        foreach (var node in _window.SelfAndDescendants())
        {
            var name = node.Name;
            if (name.Contains("Title", StringComparison.Ordinal) && node.GetComponent<Text>() is { } title) _titleLabel = title;
            if (name.Contains("Description", StringComparison.Ordinal) && node.GetComponent<Text>() is { } description) _descriptionLabel = description;
            if (name.Contains("Button", StringComparison.Ordinal) && node.GetComponent<Button>() is { } button) _button = button;
        }
    }

    /// <summary>Finds the parts, fills the texts and marks the window as set up, so creation leaves it as it is.</summary>
    public void SetupContextMenu()
    {
        SetupObjects();
        Setup();
        _isSetup = true;
    }

    public void Reset() => _isSetup = false;

    private static void Fill(Text label, BilingualText text)
    {
        var hint = label.Node.GetComponent<KeyHintText>() ?? label.Node.AddComponent<KeyHintText>();
        hint.SetTexts(text.English, text.Chinese);
    }
}
