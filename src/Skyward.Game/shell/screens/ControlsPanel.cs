/*
 * Builds a two-part text row (name left, keys right) for each entry that Lines returns and spreads
 * the rows over the given columns. Init subscribes to key and language changes and writes the rows
 * once; after that each change runs Write again, which refills the labels already made instead of
 * rebuilding them. OnDestroy undoes both subscriptions. Separately, ShowPanel and HidePanel hold
 * and release the game's time scale, with _holdsGame marking that a saved value is waiting to be
 * restored.
 */
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The controls overlay (F1): every flight control with the keys the player gave it, the keys the game keeps
/// for itself and the gamepad's buttons, written from the key table in the current language (a change of either
/// rewrites it). The flight stands still while it shows.
/// </summary>
public class ControlsPanel : BasePanel
{
    /// <summary>The columns the lines go in, top down.</summary>
    public List<RectTransform> columns = new();
    public Button? closeBtn;
    public float lineHeight = 29f;
    public int fontSize = 18;
    public Color nameColor = new(0.91f, 0.93f, 0.96f);
    public Color keyColor = new(0.97f, 0.83f, 0.37f);
    public Color headingColor = new(0.62f, 0.77f, 1f);

    private readonly List<(Text Name, Text Keys)> _lines = new();
    private KeyBindings? _keys;
    private Action<Language>? _onLanguage;
    private float _timeScaleBefore = 1f;
    private bool _holdsGame;

    public override void ShowPanel()
    {
        // Showing a panel that is already up runs this again, when the scale is already 0. Saving
        // it then would make the hide restore 0 and leave the game frozen, so only the first show
        // saves.
        if (!_holdsGame) _timeScaleBefore = Skyward.Platform.Time.Time.TimeScale;
        _holdsGame = true;
        FadeIn();
        Skyward.Platform.Time.Time.TimeScale = 0f;
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        // A repeated hide stops here, so it can't overwrite a scale set since the first one.
        // Opened over a paused game, the panel saved 0 and gives back 0, so the pause holds.
        if (!_holdsGame) return;
        _holdsGame = false;
        Skyward.Platform.Time.Time.TimeScale = _timeScaleBefore;
    }

    protected override void Init()
    {
        Wire(closeBtn, () => UIManager.Instance.HidePanel<ControlsPanel>());
        _keys = KeyBindings.Current;
        _keys.Changed += Write;
        // The delegate is kept in a field because OnDestroy must remove this same instance; a new
        // lambda there would not match, and the static event would keep calling a destroyed panel.
        _onLanguage = _ => Write();
        LanguageManager.LanguageChanged += _onLanguage;
        Write();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_keys != null) _keys.Changed -= Write;
        if (_onLanguage != null) LanguageManager.LanguageChanged -= _onLanguage;
    }

    /// <summary>The lines of the overlay in <paramref name="l"/>: (name, keys); a heading has no keys.</summary>
    public static List<(string Name, string Keys)> Lines(KeyBindings keys, Language l)
    {
        var lines = new List<(string, string)> { (Pick(l, "Keyboard", "键盘"), "") };
        foreach (var control in KeyBindings.Controls) lines.Add((ControlNames.Of(control, l), KeysOf(keys, control, l)));
        // Slot 1 is a control's second key. The trim row names both second keys with Shift, so it
        // is left out unless both are bound, and the row count can change with the bindings.
        var trimUp = keys.Get(FlightControl.PitchUp, 1);
        var trimDown = keys.Get(FlightControl.PitchDown, 1);
        lines.Add((Pick(l, "Throttle 10 % … 90 %, 100 %", "油门 10% … 90%，100%"), "1 … 9, 0"));
        if (trimUp != Key.None && trimDown != Key.None)
            lines.Add((Pick(l, "Trim a step nose up / down", "配平一档 抬头/低头"), "Shift + " + KeyNames.Of(trimUp, l) + " / " + KeyNames.Of(trimDown, l)));
        lines.Add((Pick(l, "Pause, close a window", "暂停、关闭窗口"), KeyNames.Of(Key.Escape, l)));
        lines.Add((Pick(l, "This help", "本说明"), KeyNames.Of(Key.F1, l)));
        lines.Add((Pick(l, "Full screen", "全屏"), KeyNames.Of(Key.F11, l)));
        lines.Add((Pick(l, "Gamepad", "游戏手柄"), ""));
        lines.Add((Pick(l, "Pitch and roll", "俯仰和滚转"), Pick(l, "left stick", "左摇杆")));
        lines.Add((Pick(l, "Rudder", "方向舵"), Pick(l, "right stick", "右摇杆")));
        lines.Add((Pick(l, "Throttle up / down", "加大/减小油门"), Pick(l, "right / left trigger", "右/左扳机")));
        lines.Add((Pick(l, "Brakes, landing gear, drop", "刹车、起落架、投放"), "A, Y, X"));
        lines.Add((Pick(l, "Trim, flaps", "配平、襟翼"), Pick(l, "d-pad ↑↓, ←→", "方向键 ↑↓、←→")));
        return lines;
    }

    private static string KeysOf(KeyBindings keys, FlightControl control, Language l)
    {
        var first = keys.Get(control, 0);
        var second = keys.Get(control, 1);
        return second == Key.None ? KeyNames.Of(first, l) : KeyNames.Of(first, l) + ", " + KeyNames.Of(second, l);
    }

    private void Write()
    {
        // The column check also guards the division below against zero.
        if (_keys == null || columns.Count == 0) return;
        var lines = Lines(_keys, LanguageManager.mLanguage);
        // Rounds up so that no row is left over: 23 rows in 2 columns give (23 + 1) / 2 = 12, so
        // row 12 opens the second column at its top.
        var perColumn = (lines.Count + columns.Count - 1) / columns.Count;
        while (_lines.Count < lines.Count) _lines.Add(MakeLine(columns[Math.Min(_lines.Count / perColumn, columns.Count - 1)], _lines.Count % perColumn));
        for (var i = 0; i < _lines.Count; i++)
        {
            // Labels beyond the current rows are blanked, not destroyed, and are not counted as
            // headings despite their empty keys.
            var (name, keys) = i < lines.Count ? lines[i] : ("", "");
            var heading = i < lines.Count && keys.Length == 0;
            _lines[i].Name.Content = name;
            _lines[i].Name.Color = heading ? headingColor : nameColor;
            _lines[i].Keys.Content = keys;
        }
    }

    private (Text, Text) MakeLine(RectTransform column, int index)
    {
        var line = Node.Create("Line " + index, column.Node);
        var rect = line.AddComponent<RectTransform>();
        rect.AnchorMin = new System.Numerics.Vector2(0f, 1f);
        rect.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        rect.SizeDelta = new System.Numerics.Vector2(0f, lineHeight);
        // The anchors sit at the column's top edge, so rows go down with negative y: index 2 at
        // height 29 lies at -58.
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -index * lineHeight);
        return (Label(line, "Name", TextAnchor.MiddleLeft, nameColor), Label(line, "Keys", TextAnchor.MiddleRight, keyColor));
    }

    private Text Label(Node line, string name, TextAnchor alignment, Color color)
    {
        var node = Node.Create(name, line);
        var rect = node.AddComponent<RectTransform>();
        // Both labels fill the whole row and overlap; only their opposite alignments keep name and
        // keys apart.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        var text = node.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    private static string Pick(Language l, string english, string chinese) => l == Language.Chinese ? chinese : english;
}
