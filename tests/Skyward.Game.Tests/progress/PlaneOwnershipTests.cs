/*
 * Tests PlaneOwnership, which joins two records of one plane: the skin state in the preferences
 * and the bought key in the saved data. Either record is enough for ownership, Grant and Reconcile
 * bring the two into line, and Use moves the in-use mark between planes. The tests write the
 * records directly to set up a disagreement, call one operation and then compare both sides. Where
 * it matters that a change was stored, a new PreferenceStore or the save file is read from disk.
 */
using Ardenwick.iCloud;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Storage;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Tests.Progress;

/// <summary>A plane bought in the hangar and the skin of the same id bought in the shop are one ownership.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlaneOwnershipTests
{
    /// <summary>
    /// The skin states run from 0 for not owned through 1 for owned to 2 for in use, and the last
    /// two both count as owned. For id -1 both records are set, and it is still refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)] // plane 0 is always owned
    [InlineData(2, 0, false, false)]
    [InlineData(2, 1, false, true)] // bought as a skin only
    [InlineData(2, 2, false, true)] // the skin in use
    [InlineData(2, 0, true, true)] // bought in the hangar only
    [InlineData(-1, 1, true, false)] // no such plane
    public void A_plane_is_owned_when_either_record_says_so(int id, int skinState, bool savedKey, bool owned)
    {
        using var world = new GameWorld(persist: false);
        PlayerPrefs.SetInt(K.CloudmereItemSkin(id), skinState);
        if (savedKey) iCloudGameSaving.SetInt(K.PlaneUnlocked(id), 1);
        Assert.Equal(owned, PlaneOwnership.IsOwned(id));
    }

    [Fact]
    public void Granting_writes_both_records_and_keeps_a_skin_in_use()
    {
        using var world = new GameWorld();
        // Plane 3 starts as the skin in use. Granting it must add the bought key without lowering
        // its state to Owned.
        PlayerPrefs.SetInt(K.CloudmereItemSkin(3), PlaneOwnership.InUse);
        PlaneOwnership.Grant(2);
        PlaneOwnership.Grant(3);
        PlaneOwnership.Grant(0);
        Assert.Equal((PlaneOwnership.Owned, true), (PlaneOwnership.SkinState(2), PlayerPrefsHelper.IsPlaneUnlocked(2)));
        Assert.Equal((PlaneOwnership.InUse, true), (PlaneOwnership.SkinState(3), PlayerPrefsHelper.IsPlaneUnlocked(3)));
        // plane 0 needs no bought key
        Assert.Equal((PlaneOwnership.Owned, false), (PlaneOwnership.SkinState(0), PlayerPrefsHelper.IsPlaneUnlocked(0)));
        // Read from the folder again, so the value must have been written by Grant itself.
        var relaunched = new PreferenceStore(world.DataDir);
        Assert.Equal(PlaneOwnership.Owned, relaunched.GetInt(K.CloudmereItemSkin(2), 0));
    }

    [Fact]
    public void Reconcile_levels_the_first_planes_and_leaves_those_past_the_count()
    {
        using var world = new GameWorld();
        PlayerPrefs.SetInt(K.CloudmereItemSkin(1), PlaneOwnership.Owned); // skin only
        iCloudGameSaving.SetInt(K.PlaneUnlocked(2), 1); // bought key only
        PlayerPrefs.SetInt(K.CloudmereItemSkin(3), PlaneOwnership.Owned); // past the count of 3
        // A count of 3 covers the planes 0 to 2. Plane 1 gains its bought key, plane 2 gains its
        // skin state, and plane 3 keeps its mismatch.
        PlaneOwnership.Reconcile(3);
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(1));
        Assert.Equal(PlaneOwnership.Owned, PlaneOwnership.SkinState(2));
        Assert.False(PlayerPrefsHelper.IsPlaneUnlocked(3));
        // the levelled records reach both files
        Assert.Equal(PlaneOwnership.Owned, new PreferenceStore(world.DataDir).GetInt(K.CloudmereItemSkin(2), 0));
        Assert.True(SaveFileFormat.ReadMap(File.ReadAllBytes(world.SavePath), out _)!.ContainsKey(K.PlaneUnlocked(1)));
        Assert.Empty(world.Engine.Log.Errors);
    }

    /// <summary>
    /// With five planes listed, a stored 5 or -1 gives plane 0 even though its bought key is set.
    /// Being listed and being owned are both required.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(2, false, 0)] // not owned: plane 0
    [InlineData(4, true, 4)]
    [InlineData(5, true, 0)] // past the first five
    [InlineData(-1, true, 0)]
    public void The_plane_in_use_is_the_stored_one_when_it_is_owned_and_listed(int stored, bool owned, int expected)
    {
        using var world = new GameWorld(persist: false);
        PlayerPrefs.SetInt(K.CurrentCloudmereSkinNum, stored);
        if (owned) iCloudGameSaving.SetInt(K.PlaneUnlocked(stored), 1);
        Assert.Equal(expected, PlaneOwnership.PlaneInUse(5));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(2)] // listed but not owned
    public void Use_refuses_a_plane_not_owned_or_not_listed_and_changes_nothing(int id)
    {
        using var world = new GameWorld(persist: false);
        // Planes 0 to 5 except 2 get a bought key. That way 5 can be refused only for not being
        // listed, and 2 only for not being owned.
        for (var i = 0; i <= 5; i++) if (i != 2) iCloudGameSaving.SetInt(K.PlaneUnlocked(i), 1);
        PlayerPrefs.SetInt(K.CloudmereItemSkin(1), PlaneOwnership.InUse);
        GameManager.CurrentPlane = 1;
        Assert.False(PlaneOwnership.Use(id, 5));
        Assert.Equal(PlaneOwnership.InUse, PlaneOwnership.SkinState(1));
        Assert.Equal(1, GameManager.CurrentPlane);
        // The current skin number was not set beforehand, so a refused call that still wrote it
        // would show here.
        Assert.False(PlayerPrefs.HasKey(K.CurrentCloudmereSkinNum));
    }

    [Fact]
    public void Use_moves_the_skin_in_use_and_writes_the_bought_key_of_a_plane_owned_as_a_skin()
    {
        using var world = new GameWorld();
        // Plane 1 is in use and plane 3 is owned as a skin only, without a bought key.
        PlayerPrefs.SetInt(K.CloudmereItemSkin(1), PlaneOwnership.InUse);
        PlayerPrefs.SetInt(K.CloudmereItemSkin(3), PlaneOwnership.Owned);
        Assert.True(PlaneOwnership.Use(3, 5));
        // Plane 1 drops from InUse to Owned, so just one skin is in use. Plane 0 reads NotOwned
        // here because this is the skin record alone, which was not written for it.
        Assert.Equal([PlaneOwnership.NotOwned, PlaneOwnership.Owned, PlaneOwnership.NotOwned, PlaneOwnership.InUse, PlaneOwnership.NotOwned],
            Enumerable.Range(0, 5).Select(PlaneOwnership.SkinState));
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(3));
        Assert.Equal(3, GameManager.CurrentPlane);
        var relaunched = new PreferenceStore(world.DataDir);
        // The new plane number and its state must both have reached the file; a missing key would
        // read as -1.
        Assert.Equal((3, PlaneOwnership.InUse), (relaunched.GetInt(K.CurrentCloudmereSkinNum, -1), relaunched.GetInt(K.CloudmereItemSkin(3), -1)));
    }
}
