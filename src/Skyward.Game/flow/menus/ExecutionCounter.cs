using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Counts launches: at start the stored count goes up by one (to 2 after the largest int).</summary>
public class ExecutionCounter : Component
{
    protected override void Start()
    {
        var count = PlayerPrefsHelper.GetExecutionCount();
        PlayerPrefsHelper.SetExecutionCount(count == int.MaxValue ? 2 : count + 1);
    }
}
