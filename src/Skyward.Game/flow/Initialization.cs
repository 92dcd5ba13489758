using System.Collections;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;
using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// The logo start-up: shows the logo for <see cref="logoTime"/> seconds while the bar fills to 0.6, then
/// loads the scene at build position 1 in the background (the bar runs on from 0.6 with the load's
/// progress) and lets it activate once the load has reached 0.85. The bar never moves backwards.
/// </summary>
public class Initialization : Component
{
    public enum State
    {
        ShowLogo = 0,
        LoadScene = 1,
        StartScene = 2,
    }

    public float logoTime = 2f;
    public Slider? slider;
    public float loadCounter;

    private SceneLoadOperation? _async;
    private StateMachine<State>? _fsm;

    public State CurrentState => _fsm?.currentState ?? State.ShowLogo;

    protected override void Awake() => _fsm = new StateMachine<State>(this);

    protected override void Start() => _fsm?.SetState(State.ShowLogo);

    protected override void Update() => _fsm?.Update();

    protected override void OnDestroy()
    {
        _fsm?.Dispose();
        _fsm = null;
    }

    private void Update_ShowLogo()
    {
        loadCounter += Time.DeltaTime;
        SetBar(logoTime > 0f ? Math.Min(1f, loadCounter / logoTime) * 0.6f : 0.6f);
        if (loadCounter > logoTime) _fsm!.SetState(State.LoadScene);
    }

    private void Begin_LoadScene()
    {
        _async = CurrentEngine.Scenes.LoadSceneAsync(1);
        if (_async == null)
        {
            Log.Error("The scene at build position 1 could not be loaded.");
            return;
        }
        _async.AllowSceneActivation = false;
        StartCoroutine(FollowLoad());
    }

    private IEnumerator FollowLoad()
    {
        while (_async!.Progress < 0.85f)
        {
            SetBar(0.6f + 0.4f * _async.Progress);
            yield return null;
        }
        _fsm!.SetState(State.StartScene);
    }

    private void Begin_StartScene()
    {
        SetBar(1f);
        if (_async != null) _async.AllowSceneActivation = true;
    }

    private void SetBar(float value)
    {
        if (slider != null && value > slider.Value) slider.Value = value;
    }
}
