using Skyward.Platform.Storage;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Progress;

/// <summary>
/// One ownership of planes: a plane bought with gold in the hangar and the skin of the same id bought with
/// coins in the shop are the same thing. A plane is owned when its skin state says so (1 owned, 2 in use) or
/// the saved-data file holds its bought key; plane 0 always is. Granting writes both. The plane in use is
/// the one flown, stored as "CurrentCloudmereSkinNum", so it survives a relaunch.
/// </summary>
public static class PlaneOwnership
{
    public const int NotOwned = 0;
    public const int Owned = 1;
    public const int InUse = 2;

    public static int SkinState(int id) => id < 0 ? NotOwned : PlayerPrefs.GetInt(K.CloudmereItemSkin(id), NotOwned);

    public static bool IsOwned(int id) => id == 0 || (id > 0 && (SkinState(id) >= Owned || PlayerPrefsHelper.IsPlaneUnlocked(id)));

    /// <summary>
    /// Records plane <paramref name="id"/> as owned both ways: its skin state (1, unless it is in use) and the
    /// saved-data key. Call it inside the <see cref="ProgressTransaction"/> that takes the payment.
    /// </summary>
    public static void Grant(int id)
    {
        if (id < 0) return;
        if (SkinState(id) == NotOwned) PlayerPrefsHelper.SaveInt(K.CloudmereItemSkin(id), Owned);
        if (id > 0 && !PlayerPrefsHelper.IsPlaneUnlocked(id)) PlayerPrefsHelper.SavePlaneUnlock(id);
        Flow.GameManager.Find()?.GetProgress()?.MarkOwned(id);
    }

    /// <summary>
    /// Brings the two records of the first <paramref name="count"/> planes level: a plane owned one way is
    /// written the other way too (a purchase cut short between its two file writes, or an older save).
    /// </summary>
    public static void Reconcile(int count)
    {
        var mismatched = Enumerable.Range(1, Math.Max(0, count - 1))
            .Where(id => (SkinState(id) >= Owned) != PlayerPrefsHelper.IsPlaneUnlocked(id)).ToList();
        if (mismatched.Count == 0) return;
        using var change = ProgressTransaction.Begin("bring the plane records level");
        foreach (var id in mismatched) Grant(id);
        change.Commit();
    }

    /// <summary>The stored plane in use when it is one of the first <paramref name="count"/> planes and owned; else plane 0.</summary>
    public static int PlaneInUse(int count)
    {
        var id = PlayerPrefs.GetInt(K.CurrentCloudmereSkinNum, 0);
        return id >= 0 && id < count && IsOwned(id) ? id : 0;
    }

    /// <summary>
    /// Puts owned plane <paramref name="id"/> in use: the skin in use before goes back to owned, this one is
    /// marked in use and stored as the plane flown, in one save. False (and nothing changed) for a plane not
    /// owned or outside the first <paramref name="count"/>.
    /// </summary>
    public static bool Use(int id, int count)
    {
        if (id < 0 || id >= count || !IsOwned(id)) return false;
        using (var change = ProgressTransaction.Begin($"put plane {id} in use"))
        {
            for (var i = 0; i < count; i++)
                if (i != id && SkinState(i) == InUse) PlayerPrefs.SetInt(K.CloudmereItemSkin(i), Owned);
            PlayerPrefs.SetInt(K.CloudmereItemSkin(id), InUse);
            PlayerPrefsHelper.SaveInt(K.CurrentCloudmereSkinNum, id);
            if (id > 0 && !PlayerPrefsHelper.IsPlaneUnlocked(id)) PlayerPrefsHelper.SavePlaneUnlock(id);
            change.Commit();
        }
        Flow.GameManager.CurrentPlane = id;
        return true;
    }
}
