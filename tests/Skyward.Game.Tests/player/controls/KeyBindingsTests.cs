/*
 * Exercises the table that maps flight controls to keys, two slots for each control, and its
 * storage in the preferences. Tests change the table through Bind and read it back with Get, by
 * control and slot, or with ControlOf, by key. A relaunch replaces the world, which shows what was
 * really stored and not just held in memory. The rule behind most cases is that a key belongs to
 * one control at most, and that entries are stored only where a control departs from its defaults.
 */
using Skyward.Game.Player;
using Skyward.Platform.Input;

namespace Skyward.Game.Tests.Player.Controls;

/// <summary>The key table: its defaults, rebinding with conflicts refused, the stored form and a relaunch.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Relaunch returns a new world that takes this one's place; Dispose then
    /// ends whichever is current.
    /// </summary>
    private GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fetched anew at each use, so that after a relaunch it gives the new world's table and not
    /// the old one.
    /// </summary>
    private KeyBindings Keys => _world.Engine.GetModule<KeyBindings>();

    [Fact]
    public void Out_of_the_box_every_control_has_its_keys_and_no_key_serves_two_controls()
    {
        Assert.Equal(Key.S, Keys.Get(FlightControl.PitchUp, 0));
        Assert.Equal(Key.DownArrow, Keys.Get(FlightControl.PitchUp, 1));
        Assert.Equal(Key.None, Keys.Get(FlightControl.Gear, 1));
        // Empty slots are dropped before the duplicate check, since several controls may have no
        // second key and Key.None would count as shared.
        var keys = KeyBindings.Controls.SelectMany(c => new[] { Keys.Get(c, 0), Keys.Get(c, 1) }).Where(k => k != Key.None).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(KeyBindings.Controls, c => Assert.NotEqual(Key.None, Keys.Get(c, 0)));
        Assert.DoesNotContain(keys, KeyBindings.IsReserved);
    }

    [Theory]
    // control, slot, key → result, the control that holds the key
    [InlineData(FlightControl.Gear, 0, Key.K, KeyBindingResult.Bound, null)]
    [InlineData(FlightControl.Gear, 1, Key.K, KeyBindingResult.Bound, null)]
    [InlineData(FlightControl.Gear, 0, Key.Q, KeyBindingResult.InUse, FlightControl.RudderLeft)]
    [InlineData(FlightControl.Gear, 1, Key.Space, KeyBindingResult.InUse, FlightControl.Brakes)]
    [InlineData(FlightControl.Gear, 0, Key.G, KeyBindingResult.Bound, null)]
    [InlineData(FlightControl.Gear, 0, Key.Escape, KeyBindingResult.Reserved, null)]
    [InlineData(FlightControl.Gear, 0, Key.F1, KeyBindingResult.Reserved, null)]
    [InlineData(FlightControl.Gear, 0, Key.F11, KeyBindingResult.Reserved, null)]
    [InlineData(FlightControl.Gear, 0, Key.LeftShift, KeyBindingResult.Reserved, null)]
    [InlineData(FlightControl.Gear, 0, Key.Alpha5, KeyBindingResult.Reserved, null)]
    [InlineData(FlightControl.Gear, 2, Key.K, KeyBindingResult.Invalid, null)]
    [InlineData(FlightControl.Gear, 0, Key.None, KeyBindingResult.Invalid, null)]
    public void Rebinding_takes_a_free_key_and_refuses_a_reserved_one_or_one_in_use(FlightControl control, int slot, Key key,
        KeyBindingResult result, FlightControl? holder)
    {
        var changed = 0;
        Keys.Changed += () => changed++;
        Assert.Equal(result, Keys.Bind(control, slot, key, out var heldBy));
        Assert.Equal(holder, heldBy);
        var bound = result == KeyBindingResult.Bound;
        // This holds for refusals too: the slot must not contain the requested key. In the slot 2
        // case it also means that Get accepts a slot outside the two.
        Assert.Equal(bound, Keys.Get(control, slot) == key);
        if (bound) return;
        // a refused request changes nothing
        Assert.Equal(0, changed);
        Assert.Equal(KeyBindings.Default(control), (Keys.Get(control, 0), Keys.Get(control, 1)));
        // The key stays with the control that already had it; Q, for instance, remains on
        // RudderLeft.
        if (holder is { } other) Assert.Equal(other, Keys.ControlOf(key));
    }

    /// <summary>
    /// The key is already in use here, but by the same control, so the request is not refused. S
    /// and DownArrow change places and neither is lost.
    /// </summary>
    [Fact]
    public void Choosing_a_controls_other_key_swaps_the_two()
    {
        Assert.Equal(KeyBindingResult.Bound, Keys.Bind(FlightControl.PitchUp, 0, Key.DownArrow, out _));
        Assert.Equal(Key.DownArrow, Keys.Get(FlightControl.PitchUp, 0));
        Assert.Equal(Key.S, Keys.Get(FlightControl.PitchUp, 1));
    }

    [Fact]
    public void A_rebound_key_is_kept_for_the_next_launch_and_reset_forgets_it()
    {
        Keys.Bind(FlightControl.Gear, 0, Key.K, out _);
        Keys.Bind(FlightControl.Brakes, 1, Key.N, out _);
        // The entry lists the slots in order, separated by a comma. Gear has no second key and is
        // stored as a single name, while Brakes keeps B in the first slot beside the new N.
        Assert.Equal("K", _world.Engine.Preferences.GetString("KeyBinding.Gear", ""));
        Assert.Equal("B,N", _world.Engine.Preferences.GetString("KeyBinding.Brakes", ""));
        _world = _world.Relaunch();
        Assert.Equal(Key.K, Keys.Get(FlightControl.Gear, 0));
        Assert.Equal(Key.N, Keys.Get(FlightControl.Brakes, 1));
        // After the relaunch G is free: the stored key replaces the default and is not added to
        // it.
        Assert.Null(Keys.ControlOf(Key.G));
        Keys.ResetToDefaults();
        Assert.Equal(Key.G, Keys.Get(FlightControl.Gear, 0));
        Assert.False(_world.Engine.Preferences.HasKey("KeyBinding.Gear"));
        // The second relaunch shows that the reset reached the preferences, as a reset in memory
        // alone would bring K back.
        _world = _world.Relaunch();
        Assert.Equal(Key.G, Keys.Get(FlightControl.Gear, 0));
        Assert.Equal(Key.Space, Keys.Get(FlightControl.Brakes, 1));
    }

    [Fact]
    public void Putting_a_control_back_on_its_default_keys_removes_its_stored_entry()
    {
        Keys.Bind(FlightControl.View, 0, Key.M, out _);
        Assert.True(_world.Engine.Preferences.HasKey("KeyBinding.View"));
        // C is the default key of View, so binding it leaves nothing to store.
        Keys.Bind(FlightControl.View, 0, Key.C, out _);
        Assert.False(_world.Engine.Preferences.HasKey("KeyBinding.View"));
    }

    /// <summary>
    /// The entries fail in different ways: an unknown name, the same key twice, three keys for two
    /// slots, reserved keys, no key at all, and a bare number, which must not pass as the numeric
    /// value of a key.
    /// </summary>
    [Theory]
    [InlineData("Nonsense")]
    [InlineData("")]
    [InlineData("K,K")]
    [InlineData("K,L,M")]
    [InlineData("Escape")]
    [InlineData("None")]
    [InlineData("7")]
    [InlineData("Alpha3")]
    public void A_stored_entry_that_cannot_be_read_leaves_the_control_on_its_defaults_with_a_warning(string stored)
    {
        _world.Engine.Preferences.SetString("KeyBinding.Gear", stored);
        // A readable entry beside the bad one shows that one failure does not stop the rest from
        // loading. Both are written before Keys is first used in this test.
        _world.Engine.Preferences.SetString("KeyBinding.View", "M");
        Assert.Equal(Key.G, Keys.Get(FlightControl.Gear, 0));
        Assert.Equal(Key.M, Keys.Get(FlightControl.View, 0));
        Assert.Contains(_world.Engine.Log.Warnings, w => w.Contains("KeyBinding.Gear", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_key_that_is_another_controls_default_moves_to_the_stored_control()
    {
        // the player gave G to the view; the gear loses its default key rather than sharing it
        _world.Engine.Preferences.SetString("KeyBinding.View", "G");
        // Stored entries win over defaults. View has G alone, so its own default C is free as well
        // and belongs to no control.
        Assert.Equal(FlightControl.View, Keys.ControlOf(Key.G));
        Assert.Equal(Key.None, Keys.Get(FlightControl.Gear, 0));
        Assert.Null(Keys.ControlOf(Key.C));
    }
}
