using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>
/// The drop control of cargo and firefighting missions: an on-screen button, the X key and the gamepad's west
/// button release the next crate still carried, or a drop of water from the water gun (at most one a second,
/// through the button's lock). It stays hidden until a mission offers something to drop.
/// </summary>
public class DropControl : Component
{
    public enum Kind
    {
        None,
        Water,
        Cargo,
    }

    /// <summary>The drop key out of the box; the player's key table decides (<see cref="Player.FlightControl.Drop"/>).</summary>
    public const Key DropKey = Key.X;
    public const GamepadButton DropPadButton = GamepadButton.West;

    public Button? _button;
    public WaterDropButton? _lock;
    public LanguageTextComponent? _label;

    /// <summary>Shows how many crates are left (optional).</summary>
    public Text? _count;

    private Kind _kind;
    private Node? _source;
    private bool _padWasDown;

    public Kind Offered => _kind;

    public static DropControl? FindInScene() => FindFirst<DropControl>(includeInactive: true);

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        _lock ??= GetComponent<WaterDropButton>();
    }

    /// <summary>Makes the control release from <paramref name="source"/> (the water gun's object, or the crates' parent) and shows it.</summary>
    public void Offer(Kind kind, Node? source)
    {
        _kind = source == null ? Kind.None : kind;
        _source = source;
        if (_kind == Kind.Water) _label?.SetTexts("Drop water", "投放水");
        else if (_kind == Kind.Cargo) _label?.SetTexts("Drop crate", "投放货物");
        Node.SetActive(_kind != Kind.None);
        ShowCount();
    }

    /// <summary>Bound to the button: releases one crate or one drop of water.</summary>
    public void Drop()
    {
        switch (_kind)
        {
            case Kind.Water:
                var gun = _source?.GetComponent<WaterGun>();
                if (gun == null) return;
                gun.DropWater();
                _lock?.OnClick();
                break;
            case Kind.Cargo:
                NextCrate()?.Drop();
                ShowCount();
                break;
        }
    }

    /// <summary>The first crate still hanging under the aircraft, if any.</summary>
    public Cargo? NextCrate()
    {
        if (_source == null) return null;
        foreach (var crate in _source.GetComponentsInChildren<Cargo>())
            if (!crate.IsDropped) return crate;
        return null;
    }

    private void ShowCount()
    {
        if (_kind != Kind.Cargo)
        {
            _count?.Node.SetActive(false);
            return;
        }
        var left = 0;
        if (_source != null)
            foreach (var crate in _source.GetComponentsInChildren<Cargo>())
                if (!crate.IsDropped) left++;
        if (_count != null)
        {
            _count.Node.SetActive(true);
            _count.Content = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (_button != null) _button.Interactable = left > 0;
    }

    protected override void Update()
    {
        var pad = Platform.Input.Input.GetGamepadButton(DropPadButton);
        var pressed = Player.KeyBindings.Current.Pressed(Player.FlightControl.Drop) || (pad && !_padWasDown);
        _padWasDown = pad;
        if (!pressed) return;
        if (_button != null) _button.Press();
        else Drop();
    }
}
