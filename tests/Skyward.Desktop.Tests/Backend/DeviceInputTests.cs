/*
 * Checks the two translations between raw devices and the engine's input: the table pairing engine
 * keys with keyboard keys, and the scaling of gamepad triggers.
 */
using Skyward.Desktop.Backend;
using Skyward.Platform.Input;

namespace Skyward.Desktop.Tests.Backend;

public sealed class DeviceInputTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_keyboard_key()
    {
        var map = DeviceInput.KeyMap;
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
        // Comparing sorted lists rather than sets makes a key listed twice fail as well as a
        // missing one. The next check catches two engine keys sharing one keyboard key.
        Assert.Equal(keys.OrderBy(k => k), map.Select(m => m.key).OrderBy(k => k));
        Assert.Equal(map.Count, map.Select(m => m.raylib).Distinct().Count());
        Assert.Contains(map, m => m.key == Key.W && m.raylib == Raylib_cs.KeyboardKey.W);
        Assert.Contains(map, m => m.key == Key.Alpha7 && m.raylib == Raylib_cs.KeyboardKey.Seven);
        Assert.Contains(map, m => m.key == Key.KeypadMinus && m.raylib == Raylib_cs.KeyboardKey.KpSubtract);
    }

    /// <summary>
    /// The raw range -1 to 1 maps to 0 to 1 as (raw + 1) / 2, so 0 gives 0.5; 1.2 would give 1.1
    /// and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)] // at rest
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)] // fully pulled
    [InlineData(1.2f, 1f)]
    public void Triggers_read_zero_at_rest_and_one_fully_pulled(float raw, float expected) =>
        Assert.Equal(expected, DeviceInput.TriggerValue(raw), 4);
}
