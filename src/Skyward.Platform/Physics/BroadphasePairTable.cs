using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Skyward.Platform.Physics;

/// <summary>
/// Keeps Jitter's table of potential broad-phase pairs small. Jitter sizes that open-addressing table at 16,384
/// slots at the least and walks every slot in each step's narrow phase, so a flight with a handful of pairs paid
/// 5–20 µs a step for reading 128 KB of empty slots. The table is given <see cref="SmallSlots"/> slots instead; when
/// it fills past half, Jitter grows it as it always does, and once the pairs fall back below an eighth of the small
/// size it is re-laid into a small table again.
/// </summary>
/// <remarks>
/// The order in which the narrow phase meets the pairs does not reach the simulation: Jitter hashes pairs with the
/// process's random hash seed, so that order differs from one run to the next already, and the deterministic solver
/// sorts what it finds. Jitter 2.13 offers no public setting for the size, so the table is reached by reflection;
/// should its layout ever differ, nothing is changed and one warning says so.
/// </remarks>
internal sealed class BroadphasePairTable
{
    /// <summary>Slots of the small table: a power of two, as the table's probing requires.</summary>
    public const int SmallSlots = 512;

    private static readonly FieldInfo? PairsField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly Type? PairType = SlotsField?.FieldType.GetElementType();

    private static readonly bool Usable = PairType != null && SlotsField != null &&
                                          SlotsField.FieldType.IsArray && BitConverter.IsLittleEndian &&
                                          PairType.IsValueType && System.Runtime.InteropServices.Marshal.SizeOf(PairType) == sizeof(long);

    private readonly World _world;
    private bool _warned;

    public BroadphasePairTable(World world)
    {
        _world = world;
    }

    /// <summary>Slots of Jitter's table now.</summary>
    public int Slots => _world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>Lays the table into a small one when it holds few enough pairs; cheap when there is nothing to do.</summary>
    public void Trim()
    {
        var (size, count) = _world.DynamicTree.HashSetInfo;
        if (size <= SmallSlots || count * 8 > SmallSlots) return;
        if (!Usable)
        {
            if (!_warned) Diagnostics.Log.Warning("Physics: the broad phase's pair table could not be reached; it keeps Jitter's own size.");
            _warned = true;
            return;
        }
        var table = PairsField!.GetValue(_world.DynamicTree);
        if (table == null || SlotsField!.GetValue(table) is not Array old) return;
        var small = Array.CreateInstance(PairType!, SmallSlots);
        var from = Unsafe.As<long[]>(old);
        var to = Unsafe.As<long[]>(small);
        const int mask = SmallSlots - 1;
        for (var i = 0; i < old.Length; i++)
        {
            var id = from[i];
            if (id == 0) continue;
            // the table's own slot for the pair: its hash of (smaller id, larger id), then the next free slot
            var slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        SlotsField.SetValue(table, small);
    }
}
