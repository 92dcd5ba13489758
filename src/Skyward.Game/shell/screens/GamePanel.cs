using System.Globalization;
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The in-flight panel: pause, settings and view buttons, and each step the aircraft's speed (knots) and
/// height. It shares the flight scene's controls and instruments instead of drawing its own: its brakes, gear
/// and throttle are the brake button, gear toggle and throttle slider of the flight controls, which stay the
/// one writer of those channels (the panel adds the in-flight placement when they are used), and where the
/// scene's head-up display shows speed, height and the objective the panel's own texts are left unset.
/// The pause key (P unless the player chose another) opens and closes the pause panel (Escape too, through the
/// shell's back key).
/// </summary>
public class GamePanel : BasePanel
{
    /// <summary>The back key in flight pauses the game.</summary>
    public override void OnBackKey() => UIManager.Instance.ShowPanel<PausePanel>();

    public Button? pauseBtn;
    public Button? settingBtn;
    public Button? cameraBtn;
    public GameButton? brakesBtn;
    public Toggle? gearsBtn;
    public Slider? speedSlider;
    public Text? heightText;
    public Text? speedText;
    public Text? objectivesText;
    public float speed;
    public float height;
    public Vector3 lastposition;
    public Vector3 displacement;

    /// <summary>Metres per second to knots.</summary>
    public const float Knots = 1.9438444f;

    private GameScene? _gameScene;
    private BrakesButton? _brakes;
    private bool _measured;
    private int _shownSpeed = int.MinValue;
    private int _shownHeight = int.MinValue;
    private Language _shownLanguage;

    public override void ShowPanel() => Appear();

    public override void HidePanel(Action? cellBack)
    {
        Node.SetActive(false);
        base.HidePanel(cellBack);
    }

    protected override void Init()
    {
        _gameScene = FindFirst<GameScene>();
        BindFlightControls();
        Wire(pauseBtn, () => UIManager.Instance.ShowPanel<PausePanel>());
        Wire(settingBtn, () => UIManager.Instance.ShowPanel<SettingPanel>());
        Wire(cameraBtn, () =>
        {
            SwitchView();
            AdShow.AdInGame();
        });
        if (brakesBtn != null)
        {
            brakesBtn.onPointerDown.AddListener(BrakesOn);
            brakesBtn.onPointerUp.AddListener(BrakesOff);
        }
        gearsBtn?.OnValueChanged.AddListener(_ =>
        {
            PlayClick();
            AdShow.AdInGame();
        });
        var info = GameManager.CurrentMissionInfo;
        if (objectivesText != null) objectivesText.Content = info?._description.Current ?? "";
    }

    /// <summary>Takes the flight scene's brake button, gear toggle and throttle slider as this panel's own.</summary>
    private void BindFlightControls()
    {
        var controls = FindFirst<FlightControlsBinder>();
        if (controls == null) return;
        _brakes = controls.brakesButton;
        if (brakesBtn == null && _brakes != null) brakesBtn = _brakes.Node.GetComponent<GameButton>() ?? _brakes.Node.AddComponent<GameButton>();
        gearsBtn ??= controls.gearToggle?._toggle;
        speedSlider ??= controls.throttle;
    }

    /// <summary>Wheel brakes on, through the flight controls' brake button (the one writer of the brakes).</summary>
    public void BrakesOn() => _brakes?.OnButtonPressed();

    /// <summary>Brakes off (also after a release without a press).</summary>
    public void BrakesOff()
    {
        _brakes?.OnButtonReleased();
        AdShow.AdInGame();
    }

    /// <summary>Switches between the cockpit view and the view from outside.</summary>
    public void SwitchView()
    {
        var cycle = FindFirst<CameraCycle>();
        if (cycle == null || cycle.views.Count == 0) return;
        var cockpit = cycle.views.FindIndex(v => v != null && (v.GetComponentInChildren<OrbitCockpitCamera>(true) != null || v.GetComponentInChildren<CockpitCamera>(true) != null));
        if (cockpit < 0) cycle.Next();
        else cycle.Show(cycle.current == cockpit ? 0 : cockpit);
    }

    protected override void Update()
    {
        if (KeyBindings.Current is { Capturing: false } keys && keys.Pressed(FlightControl.Pause))
        {
            if (UIManager.Instance.IsShown<PausePanel>()) UIManager.Instance.HidePanel<PausePanel>();
            else if (!ResultShown()) UIManager.Instance.ShowPanel<PausePanel>();
        }
        if (LanguageManager.mLanguage != _shownLanguage)
        {
            _shownLanguage = LanguageManager.mLanguage;
            _shownSpeed = int.MinValue;
            if (objectivesText != null) objectivesText.Content = GameManager.CurrentMissionInfo?._description.Current ?? "";
        }
    }

    private static bool ResultShown() => UIManager.Instance.IsShown<WinPanel>() || UIManager.Instance.IsShown<LostPanel>();

    protected override void FixedUpdate()
    {
        var aircraft = _gameScene?.aircraft;
        if (aircraft == null) return;
        Measure(aircraft.Node.Position, Skyward.Platform.Time.Time.FixedDeltaTime);
    }

    /// <summary>
    /// One fixed step of the readouts: the speed over the last step in knots (zero on the first step, which has
    /// no last position yet) and the height above sea level.
    /// </summary>
    public void Measure(Vector3 position, float step)
    {
        if (!_measured)
        {
            lastposition = position;
            _measured = true;
        }
        displacement = position - lastposition;
        speed = step > 0f ? displacement.Length() / step * Knots : 0f;
        lastposition = position;
        height = position.Y;
        var shownSpeed = (int)MathF.Round(speed, MidpointRounding.AwayFromZero);
        if (speedText != null && shownSpeed != _shownSpeed)
        {
            _shownSpeed = shownSpeed;
            speedText.Content = SpeedText(speed);
        }
        var shownHeight = (int)MathF.Round(height, MidpointRounding.AwayFromZero);
        if (heightText != null && shownHeight != _shownHeight)
        {
            _shownHeight = shownHeight;
            heightText.Content = HeightText(height);
        }
    }

    /// <summary>Knots, three digits zero-padded: "019海里" in Chinese, "019 kn" in English.</summary>
    public static string SpeedText(float knots) =>
        knots.ToString("000", CultureInfo.InvariantCulture) + LanguageManager.Pick(" kn", "海里");

    /// <summary>Height with its sign: "+250 m", "-3 m".</summary>
    public static string HeightText(float metres) => metres.ToString("+###0 m;-###0 m;+###0 m", CultureInfo.InvariantCulture);
}
