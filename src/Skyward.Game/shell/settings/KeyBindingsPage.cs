using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Scenes;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The settings' key list: every flight control with its two keys, in two columns made from the key-row
/// template. Clicking a key waits for the next key pressed and puts the control on it; Escape gives up the wait;
/// a key the game keeps for itself or one another control has is refused with a message saying why. Reset puts
/// every control back on its keys out of the box. Changes are kept at once.
/// </summary>
public class KeyBindingsPage : Component
{
    public const string RowTemplate = "UI/Widgets/KeyBindingRow";

    /// <summary>The two columns the rows go in, top down (the first half of the controls in the first).</summary>
    public List<RectTransform> columns = new();
    public float rowHeight = 34f;
    public Text? status;
    public Button? resetBtn;
    public Color keyColor = new(0.169f, 0.247f, 0.361f);
    public Color waitingColor = new(0.949f, 0.600f, 0.290f);

    private readonly List<Row> _rows = new();
    private KeyBindings? _keys;
    private Row? _waitingRow;
    private int _waitingSlot;
    private Action<Language>? _onLanguage;
    private Func<Language, string>? _message;

    private sealed class Row
    {
        public FlightControl Control;
        public Text? Name;
        public Button?[] Keys = new Button?[KeyBindings.Slots];
        public Text?[] Labels = new Text?[KeyBindings.Slots];
    }

    /// <summary>Whether a key button is waiting for the new key.</summary>
    public bool IsWaiting => _waitingRow != null;

    /// <summary>The control and slot waiting for a key, if any.</summary>
    public (FlightControl Control, int Slot)? Waiting => _waitingRow is { } row ? (row.Control, _waitingSlot) : null;

    protected override void Start()
    {
        _keys = KeyBindings.Current;
        BuildRows();
        resetBtn?.OnClick.AddListener(() =>
        {
            BasePanel.PlayClick();
            Reset();
        });
        Refresh();
    }

    protected override void OnEnable()
    {
        _onLanguage ??= _ => Refresh();
        LanguageManager.LanguageChanged += _onLanguage;
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null) LanguageManager.LanguageChanged -= _onLanguage;
        StopWaiting();
    }

    protected override void OnDestroy() => StopWaiting();

    private void BuildRows()
    {
        var template = Resources.Load<Node>(RowTemplate);
        if (template == null || columns.Count == 0)
        {
            Skyward.Platform.Diagnostics.Log.Error(RowTemplate + " missing: the key list is empty.");
            return;
        }
        var controls = KeyBindings.Controls;
        var perColumn = (controls.Count + columns.Count - 1) / columns.Count;
        for (var i = 0; i < controls.Count; i++)
        {
            var column = columns[Math.Min(i / perColumn, columns.Count - 1)];
            var node = Node.Instantiate(template, column.Node);
            node.Name = controls[i].ToString();
            if (node.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = new System.Numerics.Vector2(0f, 1f);
                rect.AnchorMax = new System.Numerics.Vector2(1f, 1f);
                rect.Pivot = new System.Numerics.Vector2(0.5f, 1f);
                rect.SizeDelta = new System.Numerics.Vector2(0f, rowHeight - 2f);
                rect.AnchoredPosition = new System.Numerics.Vector2(0f, -(i % perColumn) * rowHeight);
            }
            var row = new Row { Control = controls[i], Name = node.FindChild("Name")?.GetComponent<Text>() };
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var button = node.FindChild(slot == 0 ? "First" : "Second")?.GetComponent<Button>();
                row.Keys[slot] = button;
                row.Labels[slot] = button?.Node.FindChild("Label")?.GetComponent<Text>();
                var s = slot;
                button?.OnClick.AddListener(() =>
                {
                    BasePanel.PlayClick();
                    StartWaiting(row, s);
                });
            }
            _rows.Add(row);
        }
    }

    /// <summary>The key button of <paramref name="control"/>'s slot (0 main, 1 second), for the list's users and tests.</summary>
    public Button? KeyButton(FlightControl control, int slot) =>
        _rows.Find(r => r.Control == control)?.Keys[Math.Clamp(slot, 0, KeyBindings.Slots - 1)];

    private void StartWaiting(Row row, int slot)
    {
        _waitingRow = row;
        _waitingSlot = slot;
        if (_keys != null) _keys.Capturing = true;
        var name = row.Control;
        Say(l => Pick(l, "Press the new key for ", "请按下新的按键：") + ControlNames.Of(name, l) + Pick(l, " (Esc keeps the old one)", "（Esc 保留原按键）"));
        Refresh();
    }

    private void StopWaiting()
    {
        _waitingRow = null;
        if (_keys != null) _keys.Capturing = false;
    }

    protected override void Update()
    {
        if (_waitingRow is not { } row || _keys == null) return;
        var input = CurrentEngine.Input;
        var key = input.FirstKeyDown();
        if (key == Key.None) return;
        // the key is this list's alone: nothing else acts on it, nor on its release
        input.ConsumeKeyDown(key);
        StopWaiting();
        var control = row.Control;
        if (key == Key.Escape)
        {
            Say(_ => "");
        }
        else
        {
            switch (_keys.Bind(control, _waitingSlot, key, out var holder))
            {
                case KeyBindingResult.Bound:
                    Say(l => ControlNames.Of(control, l) + Pick(l, ": ", "：") + KeyNames.Of(key, l));
                    break;
                case KeyBindingResult.Reserved:
                    Say(l => KeyNames.Of(key, l) + Pick(l, " is kept for ", " 专用于") + ReservedUse(key, l) + Pick(l, ": choose another key.", "，请选择其他按键。"));
                    break;
                case KeyBindingResult.InUse:
                    var other = holder!.Value;
                    Say(l => KeyNames.Of(key, l) + Pick(l, " is already used for ", " 已用于") + ControlNames.Of(other, l) + Pick(l, ": choose another key.", "，请选择其他按键。"));
                    break;
                default:
                    Say(_ => "");
                    break;
            }
        }
        Refresh();
    }

    /// <summary>Every control back on its default keys.</summary>
    public void Reset()
    {
        StopWaiting();
        _keys?.ResetToDefaults();
        Say(l => Pick(l, "Every control is back on its usual keys.", "所有操作已恢复默认按键。"));
        Refresh();
    }

    /// <summary>What the game keeps a reserved key for, in the given language.</summary>
    public static string ReservedUse(Key key, Language l) => key switch
    {
        Key.Escape => Pick(l, "pause and going back", "暂停和返回"),
        Key.F1 => Pick(l, "the controls help", "操作说明"),
        Key.F11 => Pick(l, "full screen", "全屏"),
        Key.LeftShift or Key.RightShift => Pick(l, "trimming and raising the flaps", "配平和收起襟翼"),
        _ => Pick(l, "setting the throttle", "设定油门"),
    };

    private void Say(Func<Language, string> message)
    {
        _message = message;
        if (status != null) status.Content = message(LanguageManager.mLanguage);
    }

    /// <summary>Writes every row's name and keys in the current language, the waiting key lit.</summary>
    public void Refresh()
    {
        var language = LanguageManager.mLanguage;
        foreach (var row in _rows)
        {
            if (row.Name != null) row.Name.Content = ControlNames.Of(row.Control, language);
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var waiting = row == _waitingRow && slot == _waitingSlot;
                if (row.Labels[slot] is { } label)
                    label.Content = waiting ? "…" : _keys == null ? "" : KeyNames.Of(_keys.Get(row.Control, slot), language);
                if (row.Keys[slot]?.GetComponent<Image>() is { } image) image.Color = waiting ? waitingColor : keyColor;
            }
        }
        if (status != null && _message != null) status.Content = _message(language);
    }

    private static string Pick(Language l, string english, string chinese) => l == Language.Chinese ? chinese : english;
}
