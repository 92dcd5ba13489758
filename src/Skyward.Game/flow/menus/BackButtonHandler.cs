using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Game.Flow;

/// <summary>
/// Reacts to the device's back key (Escape): every frame in which it was released while the handler is enabled,
/// <see cref="BackButtonPressed"/> raises <see cref="DoThisWhenBackButtonPressed"/>. With automatic
/// enabling, enabling and disabling the component switch it on and off.
/// </summary>
public class BackButtonHandler : Component
{
    public bool _automaticEnableDisable = true;
    public event Action? DoThisWhenBackButtonPressed;

    public bool IsEnabled { get; private set; } = true;

    public void SetEnabledState(bool enabled) => IsEnabled = enabled;

    protected override void OnEnable()
    {
        if (_automaticEnableDisable) IsEnabled = true;
    }

    protected override void OnDisable()
    {
        if (_automaticEnableDisable) IsEnabled = false;
    }

    protected override void Update()
    {
        if (IsEnabled && Input.GetKeyUp(Key.Escape)) BackButtonPressed();
    }

    public virtual void BackButtonPressed() => DoThisWhenBackButtonPressed?.Invoke();
}
