using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>
/// Stages done one after another ("deliver the crates, then land"): each stage is a condition on its own child
/// object, kept inactive until the stage before is met; met when the last stage is. Stage conditions report
/// their landmarks to the mission above them.
/// </summary>
public class ConditionSequence : MissionCondition
{
    public List<MissionCondition> _stages = new();
    public int _currentStage;

    private Action<bool>? _stageChanged;

    protected override void Awake()
    {
        if (_stages.Count == 0)
        {
            Log.Error("Stage list empty.");
            return;
        }
        for (var i = 1; i < _stages.Count; i++) _stages[i]?.Node.SetActive(false);
        Begin(0);
    }

    private void Begin(int index)
    {
        var stage = _stages[index];
        if (stage == null)
        {
            Log.Error($"Stage {index} is missing.");
            return;
        }
        _stageChanged ??= OnStageChanged;
        stage.ConditionStatusChanged += _stageChanged;
        stage.Node.SetActive(true);
        // a stage met the moment it starts (nothing left to do) moves straight on
        if (stage.IsConditionMet) OnStageChanged(true);
    }

    private void OnStageChanged(bool met)
    {
        if (!met || _currentStage >= _stages.Count) return;
        _stages[_currentStage].ConditionStatusChanged -= _stageChanged;
        MissionRecord.Current?.Note("stage complete", ("index", _currentStage));
        _currentStage++;
        if (_currentStage >= _stages.Count)
        {
            IsConditionMet = true;
            return;
        }
        Begin(_currentStage);
    }

    protected override void OnDestroy()
    {
        if (_currentStage < _stages.Count && _stages[_currentStage] is { } s && _stageChanged != null) s.ConditionStatusChanged -= _stageChanged;
    }
}
