using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;
using PlatformInput = Skyward.Platform.Input.Input;

namespace Skyward.Game.Player;

/// <summary>
/// After a crash in free flight, offers a fresh start: shortly after the crash the restart panel appears, and
/// its button or the restart key (T) puts a new copy of the plane flown on the runway threshold, at rest with
/// its engines idling, in place of the wreck. Missions decide for themselves what a crash means, so the offer is
/// made only in free flight.
/// </summary>
public class CrashRestart : Component
{
    /// <summary>The panel shown after a crash (holds the restart button).</summary>
    public Node? panel;

    public Button? button;

    /// <summary>Seconds after the crash before the offer appears, so the crash itself is seen.</summary>
    public float delay = 1.5f;

    public Key key = Key.T;

    private Aircraft? _aircraft;
    private float _crashedFor;

    protected override void Awake()
    {
        button?.OnClick.AddListener(Restart);
        panel?.SetActive(false);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Restart);

    /// <summary>Whether a crash now offers the restart: in free flight only.</summary>
    public static bool InFreeFlight => Flow.GameManager.CurrentMission == 0;

    protected override void Update()
    {
        if (_aircraft is not { IsDestroyed: false }) _aircraft = Node.FindWithTag("Player")?.GetComponentInParent<Aircraft>();
        var crashed = _aircraft != null && _aircraft.IsCrashed && InFreeFlight;
        _crashedFor = crashed ? _crashedFor + Platform.Time.Time.DeltaTime : 0f;
        var offered = crashed && _crashedFor >= delay;
        if (panel != null && panel.ActiveSelf != offered) panel.SetActive(offered);
        if (offered && PlatformInput.GetKeyDown(key)) Restart();
    }

    /// <summary>Replaces the wreck with a new copy of the same plane on the spawn point; nothing without a wreck.</summary>
    public void Restart()
    {
        if (_aircraft is not { IsDestroyed: false } || !_aircraft.IsCrashed) return;
        var spawner = FindFirst<FreeFlightSpawner>();
        if (spawner == null) return;
        var wreck = _aircraft.Node;
        // the wreck is no longer the player: everything that follows the player finds the new plane
        wreck.Tag = "Untagged";
        wreck.Name = "Wreck";
        Node.Destroy(wreck);
        _aircraft = spawner.Spawn(spawner.plane)?.GetComponent<Aircraft>();
        _crashedFor = 0f;
        panel?.SetActive(false);
    }
}
