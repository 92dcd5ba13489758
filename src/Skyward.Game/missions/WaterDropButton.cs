using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>Locks the water button for <see cref="_disabledTime"/> after a press: at most one drop a second.</summary>
public class WaterDropButton : Component
{
    public float _disabledTime = 1f;

    private Selectable? _button;

    protected override void Awake() => _button = GetComponent<Selectable>();

    public void OnClick()
    {
        if (_button == null || !_button.Interactable) return;
        StartCoroutine(Lock());
    }

    private IEnumerator Lock()
    {
        _button!.Interactable = false;
        yield return new WaitForSeconds(_disabledTime);
        _button.Interactable = true;
    }

    protected override void OnDisable()
    {
        if (_button != null) _button.Interactable = true;
    }
}
