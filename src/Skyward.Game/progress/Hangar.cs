using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Progress;

/// <summary>
/// The menu's hangar: shows one plane model at a time, cycles through them (locked ones too) and sells the
/// one shown for gold. The plane shown is the game manager's <c>CurrentPlane</c>; an id outside the model
/// list falls back to plane 0, and the stand follows when something else (the skin shop) changes it. An owned
/// plane on the stand is the plane in use; a plane bought here goes into use. The payment and the plane are
/// saved as one. A plane already owned is never charged again.
/// </summary>
public class Hangar : Component
{
    public Node?[] _planes = [];
    public BilingualText[] _planeNames = [];
    public int[] _planeCost = [];
    public GameProgress? _gameProgress;
    public Gold? _gold;

    private GameManager? _gameman;
    private bool _initOK;
    private int _displayed = -1;

    protected override void Start() => Init();

    protected override void Update()
    {
        if (_initOK && _planes.Length > 0 && CurrentId != _displayed) ActivatePlane();
    }

    public void Init()
    {
        if (_initOK) return;
        _initOK = true;
        _gameman = GameManager.Find();
        if (_gameman == null) Log.Error("No game manager.");
        _gameProgress ??= _gameman?.GetProgress() ?? FindFirst<GameProgress>();
        _gold ??= _gameman?.GetGold() ?? FindFirst<Gold>();
        ActivatePlane();
    }

    /// <summary>The plane shown, kept inside the model list.</summary>
    public int CurrentId
    {
        get
        {
            var id = GameManager.CurrentPlane;
            if (id >= 0 && id < _planes.Length) return id;
            GameManager.CurrentPlane = 0;
            return 0;
        }
    }

    public void NextPlane() => CyclePlane(true);

    public void PreviousPlane() => CyclePlane(false);

    public void CyclePlane(bool forward)
    {
        Init();
        if (_planes.Length == 0) return;
        var id = CurrentId;
        _planes[id]?.SetActive(false);
        id = forward ? (id + 1 >= _planes.Length ? 0 : id + 1) : (id - 1 < 0 ? _planes.Length - 1 : id - 1);
        GameManager.CurrentPlane = id;
        if (IsCurrentOwned) PlaneOwnership.Use(id, _planes.Length);
        ActivatePlane();
    }

    public void ActivatePlane()
    {
        if (_planes.Length > 0)
        {
            if (_displayed >= 0 && _displayed < _planes.Length && _displayed != CurrentId) _planes[_displayed]?.SetActive(false);
            _displayed = CurrentId;
            if (_planes[_displayed] is { } model)
            {
                model.LocalRotation = System.Numerics.Quaternion.Identity;
                model.SetActive(true);
            }
        }
        _gameProgress?.Init();
    }

    public bool IsCurrentOwned => _gameProgress != null && _gameProgress.IsPlaneUnlocked(CurrentId);

    public int CurrentPrice => CurrentId < _planeCost.Length ? _planeCost[CurrentId] : 0;

    public string CurrentName => CurrentId < _planeNames.Length ? _planeNames[CurrentId].Current : "";

    /// <summary>
    /// Buys the plane shown if it is not owned yet and the gold suffices; otherwise nothing happens. The gold
    /// paid and the plane owned are saved together, in one transaction: a crash leaves both or neither.
    /// </summary>
    public void UnlockPlane()
    {
        Init();
        if (_gameProgress == null || _gold == null || _planes.Length == 0) return;
        var id = CurrentId;
        if (_gameProgress.IsPlaneUnlocked(id)) return;
        if (id >= _planeCost.Length)
        {
            Log.Error($"Plane {id} has no price.");
            return;
        }
        if (_gold.Amount < _planeCost[id]) return;
        using (var purchase = ProgressTransaction.Begin($"buy plane {id}"))
        {
            if (!_gold.Remove(_planeCost[id])) return;
            _gameProgress.UnlockPlane(id);
            PlaneOwnership.Use(id, _planes.Length);
            purchase.Commit();
        }
        AnalyticEvents.BoughtPlane(CurrentName);
    }
}
