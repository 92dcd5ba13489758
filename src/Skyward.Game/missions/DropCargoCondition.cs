using Skyward.Game.Player.Instruments;

namespace Skyward.Game.Missions;

/// <summary>
/// Counts crates and water drops delivered to its triggers (drop zones, fires, or the crash volume for
/// misses): met once <see cref="_targetAmount"/> have arrived. A WIN condition publishes a landmark per trigger
/// ("DropOff" + id + "_" + number from 1) and withdraws it when its trigger is served. Each delivery also
/// spends a charge of a <see cref="WaterIndicator"/> on the same object.
/// </summary>
public class DropCargoCondition : MissionCondition
{
    /// <summary>How many delivery conditions the run has made so far (the next one's id).</summary>
    public static int ConditionCount;

    public int _targetAmount = 1;
    public List<CargoTrigger> _triggers = new();
    public int _hits;
    public int _conditionID;
    public Mission? Parent;

    private Action<CargoTrigger>? _received;

    protected override void Awake()
    {
        Parent = Node.GetComponentInParent<Mission>();
        _conditionID = ConditionCount;
        ConditionCount++;
        _received ??= OnCargoReceived;
        // every trigger is listened to before any landmark goes out, so a failing listener cannot cost a subscription
        foreach (var trigger in _triggers)
            if (trigger != null) trigger.CargoReceived += _received;
        if (Parent == null || Type != ConditionType.WIN) return;
        for (var i = 0; i < _triggers.Count; i++)
            if (_triggers[i] is { } trigger) Parent.AddLandMark(LandmarkId(i + 1), trigger.Node.Position, MissionType.Drop);
    }

    /// <summary>The landmark id of the trigger numbered <paramref name="number"/> (from 1).</summary>
    public string LandmarkId(int number) => $"DropOff{_conditionID}_{number}";

    protected override void OnDisable()
    {
        if (_received == null) return;
        foreach (var trigger in _triggers)
            if (trigger != null) trigger.CargoReceived -= _received;
    }

    public void OnCargoReceived(CargoTrigger trigger)
    {
        _hits++;
        if (_hits >= _targetAmount) IsConditionMet = true;
        Node.GetComponent<WaterIndicator>()?.SpendCharge();
        if (Parent != null && Type == ConditionType.WIN) Parent.RemoveLandMark(LandmarkId(trigger.ID));
    }
}
