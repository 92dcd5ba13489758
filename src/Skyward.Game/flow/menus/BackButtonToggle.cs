namespace Skyward.Game.Flow;

/// <summary>
/// A back key that toggles: every press raises the pressed event and flips the state; the toggled event fires
/// when the state was off before the flip, that is on every second press.
/// </summary>
public class BackButtonToggle : BackButtonHandler
{
    public event Action? DoThisWhenToggled;

    public bool _isToggled = true;

    public override void BackButtonPressed()
    {
        base.BackButtonPressed();
        var before = _isToggled;
        _isToggled = !_isToggled;
        if (!before) DoThisWhenToggled?.Invoke();
    }
}
