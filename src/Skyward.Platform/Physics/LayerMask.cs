namespace Skyward.Platform.Physics;

/// <summary>
/// A set of the 32 physics layers as bits: bit <c>n</c> stands for layer <c>n</c>. Converts to and from
/// <see cref="int"/>, so masks can be written as plain numbers (−1 is every layer, −24 every layer but 0, 1, 2 and 4).
/// </summary>
/// <remarks>
/// The layers the game's content uses (content files write the numbers):
/// <list type="table">
/// <item><term>0 Default</term><description>aircraft parts and everything not said otherwise; not ground to the flight model</description></item>
/// <item><term>1 TransparentFX</term><description>effects</description></item>
/// <item><term>2 Ignore Raycast</term><description>never hit by ray casts without an explicit mask</description></item>
/// <item><term>4 Water</term><description>sea and lake surfaces (drawn, not solid)</description></item>
/// <item><term>5 UI</term><description>widgets</description></item>
/// <item><term>8 Ground</term><description>terrain, runways, taxiways, aprons, buildings and trees: what wheels roll on
/// and what the flight model's ground probe (mask −24: all but 0, 1, 2 and 4) sees</description></item>
/// <item><term>9 Projectile</term><description>shells and bullets in flight; they pass through each other</description></item>
/// </list>
/// </remarks>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast" (layer 2): what a ray cast sees when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int DefaultLayer = 0;
    public const int TransparentFxLayer = 1;
    public const int IgnoreRaycastLayer = 2;
    public const int WaterLayer = 4;
    public const int UiLayer = 5;

    /// <summary>Solid ground and everything standing on it.</summary>
    public const int GroundLayer = 8;

    /// <summary>Projectiles in flight.</summary>
    public const int ProjectileLayer = 9;

    private static readonly string[] s_names = CreateDefaultNames();

    public static LayerMask Everything => new(AllLayers);
    public static LayerMask Nothing => new(0);
    public static LayerMask Default => new(DefaultRaycastLayers);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask holds the layer; layers outside 0..31 are never held.</summary>
    public bool Contains(int layer) => Contains(Value, layer);

    public static bool Contains(int mask, int layer) => (uint)layer < LayerCount && (mask & (1 << layer)) != 0;

    public LayerMask With(int layer) => (uint)layer < LayerCount ? new LayerMask(Value | (1 << layer)) : this;

    public LayerMask Without(int layer) => (uint)layer < LayerCount ? new LayerMask(Value & ~(1 << layer)) : this;

    /// <summary>The mask of the given layer numbers.</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
            if ((uint)l < LayerCount) mask |= 1 << l;
        return new LayerMask(mask);
    }

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Layer number of a name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < LayerCount; i++)
            if (s_names[i].Length > 0 && string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Name of a layer ("" when unnamed or out of range).</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? s_names[layer] : "";

    /// <summary>Names one of the user layers (8..31); the built-in names stay as they are.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 8 || layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), "Only layers 8 to 31 can be named.");
        s_names[layer] = name ?? "";
    }

    private static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[DefaultLayer] = "Default";
        names[TransparentFxLayer] = "TransparentFX";
        names[IgnoreRaycastLayer] = "Ignore Raycast";
        names[WaterLayer] = "Water";
        names[UiLayer] = "UI";
        names[GroundLayer] = "Ground";
        names[ProjectileLayer] = "Projectile";
        return names;
    }

    public override string ToString() => $"LayerMask(0x{Value:x8})";
}
