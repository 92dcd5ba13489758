using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Game.Player;

/// <summary>
/// Gives the flight's key-driven parts the player's keys: the engine switch and the trim keys of the flight
/// model, the cannons' trigger (the main fire key, and the second one as the "Fire1" button), the view cycle and
/// the restart after a crash. The keyboard controls and the drop button read the table themselves. Applied to
/// each player aircraft as it appears (a restart makes a new one) and again whenever a key changes.
/// </summary>
public class FlightKeysApplier : Component
{
    public const string FireButton = "Fire1";

    private KeyBindings? _keys;
    private Node? _applied;
    private bool _dirty = true;
    private readonly List<GSGunAux> _guns = new();

    protected override void OnEnable()
    {
        _keys = KeyBindings.Current;
        _keys.Changed += MarkDirty;
        _dirty = true;
    }

    protected override void OnDisable()
    {
        if (_keys != null) _keys.Changed -= MarkDirty;
    }

    private void MarkDirty() => _dirty = true;

    protected override void Update()
    {
        if (_keys == null) return;
        // the player is looked for while there is none (a few times a second) and again once it is gone
        if (_applied is not { IsDestroyed: false } && (_applied != null || _dirty || --_searchIn <= 0))
        {
            _searchIn = SearchEvery;
            var player = Node.FindWithTag("Player")?.GetComponentInParent<Aircraft>()?.Node;
            if (player != _applied) _dirty = true;
            _applied = player;
        }
        if (!_dirty) return;
        _dirty = false;
        Apply(_keys, _applied);
    }

    private const int SearchEvery = 15;
    private int _searchIn;

    /// <summary>Writes the table's keys into the parts that keep a key of their own.</summary>
    public void Apply(KeyBindings keys, Node? player)
    {
        CurrentEngine.Input.SetButton(FireButton, Keys(keys, FlightControl.Fire, 1));
        foreach (var cycle in FindAll<CameraCycle>(includeInactive: true)) cycle.key = keys.Get(FlightControl.View, 0);
        foreach (var restart in FindAll<CrashRestart>(includeInactive: true)) restart.key = keys.Get(FlightControl.Restart, 0);
        if (player == null) return;
        if (player.GetComponent<GAircraft>() is { } flight)
        {
            flight.inputThrottleKeyForEngineToggle = keys.Get(FlightControl.Engine, 0);
            // the flight model's own trim steps (Shift with the main stick keys)
            flight.inputElevatorKeyForIncrement = keys.Get(FlightControl.PitchUp, 0);
            flight.inputElevatorKeyForDecrement = keys.Get(FlightControl.PitchDown, 0);
            flight.inputAileronsKeyForIncrement = keys.Get(FlightControl.RollRight, 0);
            flight.inputAileronsKeyForDecrement = keys.Get(FlightControl.RollLeft, 0);
            flight.inputRudderKeyForIncrement = keys.Get(FlightControl.RudderRight, 0);
            flight.inputRudderKeyForDecrement = keys.Get(FlightControl.RudderLeft, 0);
        }
        player.GetComponentsInChildren(_guns, includeInactive: true);
        foreach (var gun in _guns) gun.inputShotKey = keys.Get(FlightControl.Fire, 0);
    }

    private static Key[] Keys(KeyBindings keys, FlightControl control, int slot) =>
        keys.Get(control, slot) is var key && key != Key.None ? [key] : [];
}
