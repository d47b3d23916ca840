/*
 * Checks how the DataManager keeps the current, owned and offered skins in step, both when it
 * loads a profile and when skins are offered, withdrawn or unlocked. Each test creates an engine,
 * puts a profile in its store where one is needed, and then wakes the manager. Results are read
 * from userData and from the saved text, since a change that is not saved would be lost at the
 * next start.
 */
using Troopway.Platform;
using troopway.managers;

namespace Troopway.Tests.Core;

public sealed class DataManagerSkinTests
{
    /// <summary>
    /// The profile must be in the store before Wake, because the manager reads and, where needed,
    /// repairs it while waking.
    /// </summary>
    static DataManager WakeWith(Engine engine, string profile)
    {
        engine.Store.SetString(DataManager.UserDataKey, profile);
        return DataManagerTests.Wake();
    }

    [Fact]
    public void AProfileThatOwnsItsCurrentSkinIsNotRepaired()
    {
        using var engine = new Engine();
        const string stored = "{\"CurrentSkinId\":2,\"UnlockedSkinIds\":[4,2]}";
        var dm = WakeWith(engine, stored);
        Assert.Equal(new[] { 4, 2 }, dm.userData.UnlockedSkinIds);
        // The stored text names just two fields, and a save would write out the full profile, so
        // unchanged text shows that waking saved nothing.
        Assert.Equal(stored, engine.Store.GetString(DataManager.UserDataKey));
    }

    [Fact]
    public void ACurrentSkinWonBeforeSkinsWereOwnedJoinsTheOwnedOnes()
    {
        using var engine = new Engine();
        // Skin 4 is current but not owned. Waking appends it to the owned skins, giving [0,4],
        // takes it off the offered ones, leaving [5], and saves the result.
        var dm = WakeWith(engine, "{\"CurrentSkinId\":4,\"UnlockedSkinIds\":[0],\"CanUnlockSkinIds\":[4,5]}");
        Assert.Equal(new[] { 0, 4 }, dm.userData.UnlockedSkinIds);
        Assert.Equal(new[] { 5 }, dm.userData.CanUnlockSkinIds);
        Assert.Contains("\"UnlockedSkinIds\":[0,4],\"CanUnlockSkinIds\":[5]", engine.Store.GetString(DataManager.UserDataKey));
    }

    [Fact]
    public void AProfileWithoutSkinsOwnsItsCurrentSkin()
    {
        using var engine = new Engine();
        var dm = WakeWith(engine, "{\"CurrentSkinId\":4}");
        // With no owned list stored, the result holds the current skin alone; skin 0 is not added.
        Assert.Equal(new[] { 4 }, dm.userData.UnlockedSkinIds);
        Assert.Contains("\"UnlockedSkinIds\":[4]", engine.Store.GetString(DataManager.UserDataKey));
    }

    /// <summary>
    /// The rows try skin 5 when it is not offered, offered and selected, offered but not selected,
    /// and already owned. In the last case nothing changes: it stays offered and does not become
    /// current, although selecting was asked for.
    /// </summary>
    [Theory]
    [InlineData("[]", "[0]", false, 0, "[]", "[0]")]
    [InlineData("[5]", "[0]", true, 5, "[]", "[0,5]")]
    [InlineData("[3,5]", "[0]", false, 0, "[3]", "[0,5]")]
    [InlineData("[5]", "[0,5]", true, 0, "[5]", "[0,5]")]
    public void UnlockingASkinNeedsItOfferedAndNotOwned(string offered, string owned, bool changes, int skinAfter, string offeredAfter, string ownedAfter)
    {
        using var engine = new Engine();
        var dm = WakeWith(engine, $"{{\"CanUnlockSkinIds\":{offered},\"UnlockedSkinIds\":{owned}}}");
        // Skin 0 is current by default and is in each owned list, so waking has nothing to repair
        // and this is still the text the test stored.
        var before = engine.Store.GetString(DataManager.UserDataKey);
        dm.UnlockSkinId(5, select: changes);
        Assert.Equal(skinAfter, dm.userData.CurrentSkinId);
        var saved = engine.Store.GetString(DataManager.UserDataKey);
        Assert.Contains($"\"CanUnlockSkinIds\":{offeredAfter}", dm.userData.ToJson());
        Assert.Contains($"\"UnlockedSkinIds\":{ownedAfter}", dm.userData.ToJson());
        // A successful unlock saves the full profile, while a refused one must leave the store as
        // it was.
        if (offered.Contains('5') && !owned.Contains('5')) Assert.Equal(dm.userData.ToJson(), saved);
        else Assert.Equal(before, saved);
    }

    [Fact]
    public void OfferingAndWithdrawingSkinsSavesWithoutDuplicates()
    {
        using var engine = new Engine();
        var dm = DataManagerTests.Wake();
        dm.AddCanUnlockSkinId(3);
        dm.AddCanUnlockSkinId(3);
        dm.AddCanUnlockSkinId(8);
        Assert.Equal(new[] { 3, 8 }, dm.userData.CanUnlockSkinIds);
        Assert.True(dm.IsCanUnlockSkinId(8));
        Assert.False(dm.IsUnlockedSkinId(8));
        dm.RemoveCanUnlockSkinId(3);
        // Skin 11 was never offered; removing it must do no harm to the remaining entry.
        dm.RemoveCanUnlockSkinId(11);
        Assert.Contains("\"CanUnlockSkinIds\":[8]", engine.Store.GetString(DataManager.UserDataKey));
    }

    /// <summary>
    /// The ids are positions among 13 characters, 0 to 12, so 12 is the last that still has a skin
    /// and 13 is one past the end.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void HasSkinsWhileSkinsRemainAfterTheProcessId(int processId, bool expected)
    {
        using var engine = new Engine();
        var dm = WakeWith(engine, $"{{\"CurrentSkinProcessId\":{processId}}}");
        // Pins the count the rows depend on: if a character is added or removed, the boundary
        // values 12 and 13 must move with it.
        Assert.Equal(13, dm.gameConfig!.mainCharacters.Count);
        Assert.Equal(expected, dm.HasSkins());
    }
}
