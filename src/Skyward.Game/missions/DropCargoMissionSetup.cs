using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>A cargo mission's start: a second in, the crates appear under the aircraft, and the drop control with them.</summary>
public class DropCargoMissionSetup : Component
{
    public Node? _cargo;

    /// <summary>The drop control the crates are released with; the scene's own when not set.</summary>
    public DropControl? _dropControl;

    protected override void Awake()
    {
        _dropControl ??= DropControl.FindInScene();
        StartCoroutine(ShowCargo());
    }

    private IEnumerator ShowCargo()
    {
        yield return new WaitForSeconds(1f);
        if (_cargo == null) yield break;
        _cargo.SetActive(true);
        _dropControl?.Offer(DropControl.Kind.Cargo, _cargo);
    }
}
