/*
 * Checks the save store from three sides: values that survive a relaunch, the bytes on disk, and
 * the getters and merge in memory. Values set through PlayerPrefsHelper or iCloudGameSaving end up
 * in a map of DataInfo entries, which SaveFileFormat turns into a stream that the framework's
 * NrbfDecoder can read. Tests of the file use a world with a save path or a directory prepared
 * beforehand, while tests of the getters pass persist: false. The store is static, so a test that
 * reads or writes it creates its world first.
 */
using System.Formats.Nrbf;
using Ardenwick.iCloud;
using Skyward.Game.Progress;
using Skyward.Platform.Diagnostics;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class SaveFileTests
{
    [Fact]
    public void Gold_a_bought_plane_and_stars_survive_a_relaunch()
    {
        using var first = new GameWorld();
        PlayerPrefsHelper.SaveGold(1234);
        PlayerPrefsHelper.SavePlaneUnlock(3);
        PlayerPrefsHelper.SaveStar(12, 0);
        PlayerPrefsHelper.SaveStar(50, 2);

        using var second = first.Relaunch();
        // A fallback of -1 tells a lost entry from any gold that was stored.
        Assert.Equal(1234, iCloudGameSaving.GetInt("gold", -1));
        Assert.Equal(1234, PlayerPrefsHelper.GetGold());
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(3));
        Assert.False(PlayerPrefsHelper.IsPlaneUnlocked(2));
        Assert.True(PlayerPrefsHelper.GetStar(12, 0));
        Assert.True(PlayerPrefsHelper.GetStar(50, 2));
        Assert.False(PlayerPrefsHelper.GetStar(12, 1));
        Assert.Empty(second.Engine.Log.Errors);
    }

    [Fact]
    public void A_gold_change_with_no_file_creates_one_with_a_single_int_entry()
    {
        using var world = new GameWorld();
        Assert.False(File.Exists(world.SavePath));
        // SaveGold has to write the file by itself: the bytes are read straight after it, with no
        // SaveData call between.
        PlayerPrefsHelper.SaveGold(40);
        var map = SaveFileFormat.ReadMap(File.ReadAllBytes(world.SavePath), out var error);
        Assert.Null(error);
        var (key, entry) = Assert.Single(map!);
        Assert.Equal("gold", key);
        Assert.Equal(DataType.Int, entry.DataType);
        Assert.Equal(new byte[] { 40, 0, 0, 0 }, entry.value);
    }

    [Fact]
    public void The_file_decodes_with_the_framework_decoder_into_the_dictionary_shape()
    {
        using var world = new GameWorld();
        PlayerPrefsHelper.SaveGold(500);
        PlayerPrefsHelper.SaveStar(1, 2);
        iCloudGameSaving.SetString("name", "pilot");
        iCloudGameSaving.SaveData();

        using var file = File.OpenRead(world.SavePath);
        // The decoder yields records and does not load the types they name, so type and member
        // names are compared as text. Names and member order are part of the format, and a renamed
        // class or member shows up here.
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file));
        Assert.Equal("System.Collections.Generic.Dictionary`2", root.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], root.MemberNames);
        var pairs = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!;
        var seen = new Dictionary<string, (int tag, long time, byte[] bytes)>();
        foreach (var element in pairs.GetArray())
        {
            var pair = Assert.IsAssignableFrom<ClassRecord>(element);
            Assert.Equal(["key", "value"], pair.MemberNames);
            var info = pair.GetClassRecord("value")!;
            Assert.Equal("Ardenwick.iCloud.iCloudGameSaving+DataInfo", info.TypeName.FullName);
            Assert.Equal(["DataType", "saveTime", "value"], info.MemberNames);
            // An enum is stored as a record of its own with the single member value__, hence the
            // extra step to reach the tag.
            var tag = info.GetClassRecord("DataType")!.GetInt32("value__");
            var bytes = ((SZArrayRecord<byte>)info.GetArrayRecord("value")!).GetArray();
            seen[pair.GetString("key")!] = (tag, info.GetInt64("saveTime"), bytes);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal((int)DataType.Int, seen["gold"].tag);
        // 500 is 0x01F4, stored with the low byte first: F4 01 00 00.
        Assert.Equal(new byte[] { 0xF4, 0x01, 0, 0 }, seen["gold"].bytes);
        Assert.Equal((int)DataType.String, seen["name"].tag);
        Assert.Equal("pilot"u8.ToArray(), seen["name"].bytes);
        // SaveStar(1, 2) ends up under the key mission1star2: the mission first, then the star.
        Assert.Equal((int)DataType.Int, seen["mission1star2"].tag);
        // the save time is a file time of the engine's clock
        var written = DateTime.FromFileTimeUtc(seen["gold"].time);
        // A minute on either side leaves room for time that passes between the save and this
        // check.
        Assert.InRange(written, world.Engine.Services.UtcNow.AddMinutes(-1), world.Engine.Services.UtcNow.AddMinutes(1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)] // never fewer than 3 buckets
    [InlineData(4, 5)]
    [InlineData(9, 11)] // 9 = 3 x 3 is no prime
    [InlineData(24, 29)] // nor 25 = 5 x 5, 26, 27 or 28
    public void The_dictionary_declares_the_bucket_count_of_its_size_the_smallest_prime_not_below_it(int count, int hashSize)
    {
        // The counts stop at 24, so i fits the single value byte. That byte is too short for a
        // real int, but no typed getter reads it here.
        var map = Enumerable.Range(0, count).ToDictionary(i => $"k{i}", i => new DataInfo([(byte)i], DataType.Int, i));
        using var file = new MemoryStream(SaveFileFormat.WriteMap(map));
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file));
        // a reader that rebuilds the dictionary from these makes no buckets, and so keeps no entry, for a size of 0
        Assert.Equal(hashSize, root.GetInt32("HashSize"));
        Assert.Equal(count, root.GetInt32("Version"));
        // Count 0 matters here too: an empty map has to come back as a map, since null would mean
        // that the read was refused.
        Assert.Equal(count, SaveFileFormat.ReadMap(SaveFileFormat.WriteMap(map), out _)!.Count);
    }

    [Fact]
    public void Typed_getters_fall_back_on_another_type_tag_or_short_bytes()
    {
        using var world = new GameWorld(persist: false);
        // The entry carries a Float tag, so GetInt returns its fallback 7 and does not reinterpret
        // the four bytes.
        iCloudGameSaving.SetFloat("gold", 3.5f);
        // The tag is right, but two bytes are too few for an int, so GetInt gives 9. GetByteArray
        // ignores the tag and the length and returns both bytes.
        iCloudGameSaving.SetData("short", [1, 2], DataType.Int);
        iCloudGameSaving.SetString("text", "héllo");
        Assert.Equal(7, iCloudGameSaving.GetInt("gold", 7));
        Assert.Equal(3.5f, iCloudGameSaving.GetFloat("gold", 0f));
        Assert.Equal(9, iCloudGameSaving.GetInt("short", 9));
        // Text is stored as ASCII, so é becomes one question mark. As UTF-8 it would have taken
        // two bytes.
        Assert.Equal("h?llo", iCloudGameSaving.GetString("text", ""));
        Assert.Equal(new byte[] { 1, 2 }, iCloudGameSaving.GetByteArray("short"));
        Assert.NotNull(iCloudGameSaving.GetByteArray("gold"));
        Assert.Null(iCloudGameSaving.GetByteArray("absent"));
    }

    public static TheoryData<object> StorableObjects => new()
    {
        "text", 42, -7L, 1.5f, 2.25, true, (byte)9, new byte[] { 1, 2, 3 }, new[] { 1, -2, 3 }, new[] { 0.5f, 1f },
        new[] { "a", "b" },
    };

    [Theory]
    [MemberData(nameof(StorableObjects))]
    public void Object_entries_of_the_allowed_kinds_round_trip(object value)
    {
        using var world = new GameWorld(persist: false);
        iCloudGameSaving.SetObject("o", value);
        // Arrays are compared element by element, so a newly built array with equal contents
        // passes.
        Assert.Equal(value, iCloudGameSaving.GetObject("o"));
    }

    [Fact]
    public void A_typed_object_read_of_another_type_is_a_type_error()
    {
        using var world = new GameWorld(persist: false);
        iCloudGameSaving.SetObject("o", 5);
        Assert.Equal(5, iCloudGameSaving.GetObject<int>("o"));
        // An entry of the wrong type throws, while an absent key gives null, so callers of the
        // typed read have two outcomes to handle.
        Assert.Throws<InvalidCastException>(() => iCloudGameSaving.GetObject<string>("o"));
        Assert.Null(iCloudGameSaving.GetObject<string>("absent"));
        Assert.Null(iCloudGameSaving.ObjectToByteArray(null));
        // Bytes that form no valid stream give null and not an exception.
        Assert.Null(iCloudGameSaving.ByteArrayToObject([1, 2, 3]));
    }

    // ------------------------------------------------------------------ merge

    public static TheoryData<string, string, string> MergeCases => new()
    {
        // source, target, expected (key=time, the winner's origin in brackets)
        { "a=5", "a=5 b=1", "a=5[t] b=1[t]" }, // equal times keep the target's entry
        { "a=6", "a=5 b=1", "a=6[s] b=1[t]" }, // strictly later source wins
        { "a=4", "a=5", "a=5[t]" }, // older source loses
        { "c=0", "a=5 b=1", "a=5[t] b=1[t] c=0[s]" }, // new keys are added, nothing is deleted
        { "", "a=1", "a=1[t]" },
        { "a=2 b=9", "", "a=2[s] b=9[s]" },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Merge_is_a_later_wins_union(string source, string target, string expected)
    {
        var s = Parse(source, "s");
        var t = Parse(target, "t");
        // Kept so that the last assertion can tell that the ref argument now points to another
        // dictionary.
        var before = t;
        iCloudGameSaving.MergeDictionary(s, ref t);
        // The origin is told by reference, so the merge has to pass on the DataInfo objects
        // themselves and not copies. For a=6 against a=5 b=1, a is the source's object and gives
        // a=6[s], while b is missing from s and gives b=1[t]. Sorting by key fixes the order of
        // the text.
        var actual = string.Join(" ", t.OrderBy(p => p.Key).Select(p =>
            $"{p.Key}={p.Value.saveTime}[{(s.TryGetValue(p.Key, out var x) && ReferenceEquals(x, p.Value) ? "s" : "t")}]"));
        Assert.Equal(expected, actual);
        Assert.NotSame(before, t);
    }

    /// <summary>
    /// Reads pairs such as "a=5 b=1", where the number is the save time and not the value. Empty
    /// text gives an empty map, which the one-sided cases need; without RemoveEmptyEntries the
    /// split would yield one empty piece, and p[1] would be out of range.
    /// </summary>
    private static Dictionary<string, DataInfo> Parse(string text, string origin) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => new DataInfo([(byte)origin[0]], DataType.Int, long.Parse(p[1])));

    // ------------------------------------------------------------------ bad files

    public static TheoryData<string> BadFiles => new()
    {
        "empty", "truncated", "json", "random", "a string instead of a map", "huge array length", "cycle",
        "a pair holding a string", "a value of another class", "unresolved reference",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("skyward-bad-").FullName;
        try
        {
            var path = Path.Combine(dir, iCloudGameSaving.saveFileName);
            var bad = CraftedFiles.Make(kind);
            // Written before the world exists, so that the store's first load finds the bad file.
            File.WriteAllBytes(path, bad);

            using var world = new GameWorld(dir);
            // After the failed load, reads answer as they would for an empty store; the trouble
            // shows as one logged error and not as an exception.
            Assert.False(iCloudGameSaving.ContainsKey("gold"));
            Assert.False(PlayerPrefsHelper.IsPlaneUnlocked(1));
            var error = Assert.Single(world.Engine.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("unreadable", error.Text);

            // A save after the failed load could destroy the player's old data. The new file takes
            // the usual name, and the bad bytes must still lie unchanged under the .unreadable-
            // name.
            PlayerPrefsHelper.SaveGold(10);
            var kept = Assert.Single(Directory.GetFiles(dir, iCloudGameSaving.saveFileName + ".unreadable-*"));
            Assert.Equal(bad, File.ReadAllBytes(kept));
            Assert.NotNull(SaveFileFormat.ReadMap(File.ReadAllBytes(path), out _));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_file_far_larger_than_any_save_is_kept_aside_without_being_read()
    {
        var dir = Directory.CreateTempSubdirectory("skyward-huge-").FullName;
        var path = Path.Combine(dir, iCloudGameSaving.saveFileName);
        // The using covers this one statement, so the file is closed again before the world opens
        // it.
        using (var f = File.Create(path)) f.SetLength(64L * 1024 * 1024); // sparse: costs no disk

        using var world = new GameWorld(dir);
        Assert.False(iCloudGameSaving.ContainsKey("gold"));
        var error = Assert.Single(world.Engine.Log.Errors);
        Assert.Contains("too large", error);
        // No value is saved in this test, so it is not a later save that sets the file aside.
        Assert.Single(Directory.GetFiles(dir, iCloudGameSaving.saveFileName + ".unreadable-*"));
        Directory.Delete(dir, recursive: true);
    }
}
