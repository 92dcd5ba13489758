using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>Reports a miss 10 s after its object appears, unless a target took the object first. It destroys nothing.</summary>
public class AutoDestroyer : Component
{
    public const float _time = 10f;

    private Coroutine? _timer;

    protected override void OnEnable() => _timer = StartCoroutine(Timer());

    protected override void OnDisable()
    {
        StopCoroutine(_timer);
        _timer = null;
    }

    private IEnumerator Timer()
    {
        yield return new WaitForSeconds(_time);
        MissTimeout.Report();
    }
}
