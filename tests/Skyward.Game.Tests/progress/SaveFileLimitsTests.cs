/*
 * Checks what SaveFileFormat.ReadMap refuses and what it must still accept. Two helpers build
 * costly streams, one long with tiny records and one deep with nested ones, and the tests expect
 * null plus an error that names the limit passed. Maps written with WriteMap cover the other side:
 * ordinary ones come back whole, and null entries are dropped and counted. The null case also goes
 * through a real directory, to show that the store loads such a file without setting it aside.
 */
using System.Diagnostics;
using Ardenwick.iCloud;
using Skyward.Game.Progress;
using Skyward.Platform.Diagnostics;
using static Skyward.Game.Progress.NrbfRecordWriter;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Game.Tests.Progress;

/// <summary>The save reader's bounds: a hostile stream costs little to refuse, and a map's empty entries cost only themselves.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveFileLimitsTests
{
    private static DataInfo Int(int v, long time) => new(BitConverter.GetBytes(v), DataType.Int, time);

    [Fact]
    public void A_key_that_maps_to_nothing_is_left_out_and_the_rest_of_the_map_loads()
    {
        var map = new Dictionary<string, DataInfo>
        {
            ["mission0star0"] = null!,
            ["gold"] = Int(1500, 10),
            ["plane_unlocked2"] = null!,
            ["plane_unlocked1"] = Int(1, 11),
        };
        var bytes = SaveFileFormat.WriteMap(map);
        var read = SaveFileFormat.ReadMap(bytes, out var error, out var skipped);
        Assert.True(read != null, error);
        Assert.Equal(2, skipped);
        // Sorted first, since the order of a dictionary's keys is nothing to rely on.
        Assert.Equal(["gold", "plane_unlocked1"], read.Keys.Order());
        Assert.Equal(1500, BitConverter.ToInt32(read["gold"].value!));

        var dir = Directory.CreateTempSubdirectory("skyward-nulls-").FullName;
        try
        {
            // The same bytes are put in place as the save before GameWorld gets the directory, so
            // the store meets them as it would at a launch.
            File.WriteAllBytes(Path.Combine(dir, iCloudGameSaving.saveFileName), bytes);
            using var world = new GameWorld(dir);
            Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(1));
            Assert.False(PlayerPrefsHelper.IsPlaneUnlocked(2));
            Assert.Equal(1500, iCloudGameSaving.GetInt("gold", 0));
            Assert.Empty(world.Engine.Log.Errors);
            Assert.Contains(world.Engine.Log.Warnings, w => w.Contains("2 entries hold no value and were left out"));
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A 16 MB stream of tiny records, each of which the decoder would turn into an object.</summary>
    private static byte[] ManyTinyRecords(int bytes)
    {
        using var ms = new MemoryStream(bytes + 64);
        var w = new NrbfRecordWriter(ms);
        w.Header(1);
        w.SystemClass(1, "System.Tuple`1[[System.Int32, mscorlib]]", [Member.Of("m_Item1", PrimitiveType.Int32)]);
        w.Value(0);
        // Id 1 is the record that describes the class, so the repeats start at 2 and point back to
        // it. A repeat takes 9 bytes and its int 4, so a 16 MB stream holds about 1.29 million of
        // them.
        for (var id = 2; ms.Length < bytes; id++)
        {
            w.ClassWithId(id, 1);
            w.Value(id);
        }
        w.End();
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Values inside values: untyped class records (each member a record), each holding the next.</summary>
    private static byte[] Nested(int depth)
    {
        using var ms = new MemoryStream();
        var w = new NrbfRecordWriter(ms);
        w.Header(1);
        w.Flush();
        // Starts from the header bytes; the rest is appended by hand. A level costs 13 bytes: 1
        // for the record type, 4 for the id, 2 for the name, 4 for the member count and 2 for the
        // member name. Depth 10,000 is thus only about 130 KB.
        var body = new List<byte>(ms.ToArray());
        // SystemClassWithMembers: its id, class name "N", one member named "m"; its value follows as a record
        for (var i = 0; i < depth; i++) body.AddRange([2, .. BitConverter.GetBytes(i + 1), 1, (byte)'N', 1, 0, 0, 0, 1, (byte)'m']);
        body.Add(10); // the innermost value: null
        body.Add(11); // end of the stream
        return body.ToArray();
    }

    [Fact]
    public void A_huge_stream_of_tiny_records_is_refused_before_it_is_decoded_at_a_small_cost()
    {
        var hostile = ManyTinyRecords(16 * 1024 * 1024 - 1024);
        // Read after the stream is built, so that memory is not charged to the reader. The count
        // is per thread, so work on other threads does not blur it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var map = SaveFileFormat.ReadMap(hostile, out var error);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(map);
        Assert.Contains($"it holds more than {SaveFileFormat.MaxRecords:N0} records", error);
        Assert.True(allocated < 4L * hostile.Length, $"{allocated / 1e6:F1} MB allocated to refuse a {hostile.Length / 1e6:F1} MB stream");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"{clock.Elapsed.TotalSeconds:F2} s to refuse it");
    }

    [Fact]
    public void Values_nested_deeper_than_a_map_has_are_refused()
    {
        // ReadMap runs before error is used. If it accepted the stream, the text tested would be
        // "read" and the assertion would fail.
        Assert.Contains($"nest more than {SaveFileFormat.MaxDepth} deep", SaveFileFormat.ReadMap(Nested(10_000), out var error) == null ? error : "read");
        // a shallow nest is past the size check (and then not a map)
        SaveFileFormat.ReadMap(Nested(3), out var shallow);
        Assert.DoesNotContain("nest", shallow);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(2000)]
    public void Real_maps_pass_the_size_check_whole(int entries)
    {
        var map = Enumerable.Range(0, entries).ToDictionary(i => $"key{i}", i => Int(i, i));
        var read = SaveFileFormat.ReadMap(SaveFileFormat.WriteMap(map), out var error);
        Assert.True(read != null, error);
        Assert.Equal(entries, read.Count);
    }
}
