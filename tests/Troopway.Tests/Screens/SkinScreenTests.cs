using System.Numerics;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

/// <summary>The skin screen of the real level, opened with the main menu's button and played with the finger.</summary>
public sealed class SkinScreenTests
{
    /// <summary>A level past the first (whose menu hides its buttons) with the given skins, the skin screen opened by its button.</summary>
    static GameHost OpenSkins(int current, int[] owned, int[] offered)
    {
        var host = new GameHost(seed: 5);
        host.Profile(p =>
        {
            p.CurrentLevel = 2;
            p.CurrentSkinId = current;
            p.UnlockedSkinIds = owned.ToList();
            p.CanUnlockSkinIds = offered.ToList();
        });
        host.OpenLevel();
        Assert.True(host.TapElement("skinBtn"), "no skin button on the menu");
        host.StepSeconds(UiSystem.DoubleTapSeconds + 0.1f);
        Assert.True(host.Ui.skinScreen!.GameObject.ActiveInHierarchy, "the skin button did not open the skin screen");
        return host;
    }

    static void Tap(GameHost host, Component c)
    {
        var r = c.GetComponent<UiRect>()!.ScreenRect;
        host.Pointer.Tap(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        host.Step(2);
        // What the tap brought up takes the next one only after a double tap's time.
        host.StepSeconds(UiSystem.DoubleTapSeconds);
    }

    static SkinItem Entry(GameHost host, int id) => host.Ui.skinScreen!.skinItems.ElementAt(id);

    /// <summary>Every fighter waiting on the track wears <paramref name="skin"/>, as the first one does.</summary>
    static void AssertCrowdWears(GameHost host, int skin)
    {
        var spawner = host.Manager.characterSpawner!;
        Assert.Equal(skin, spawner.currentId);
        Assert.Equal(skin, spawner.currentCharacter!.GetComponent<PlayerController>()!.id);
        Assert.Equal(skin, spawner.currentSkinId);
        Assert.True(spawner.currentSkin!.ActiveInHierarchy, "the preview is not on its stage");
        var recruits = new List<PlayerController>();
        foreach (var module in host.Manager.modules) module.GameObject.GetComponentsInChildren(recruits);
        var idle = recruits.Where(r => r.state == State.Idle).ToList();
        Assert.NotEmpty(idle);
        Assert.All(idle, r => Assert.Equal(skin, r.id));
    }

    [Fact]
    public void ANewProfileShowsSixteenEntriesWithOnlyTheFirstOwnedSelectedAndTouchable()
    {
        using var host = OpenSkins(0, new[] { 0 }, Array.Empty<int>());
        var ui = host.Ui;
        Assert.False(ui.mainMenuScreen!.GameObject.ActiveSelf);
        var entries = ui.skinScreen!.skinItems.ToList();
        Assert.Equal(16, entries.Count);
        Assert.Equal(Enumerable.Range(0, 16), entries.Select(e => e.this_id));
        Assert.True(entries[0].unlocked!.ActiveSelf);
        Assert.True(entries[0].selected!.ActiveSelf);
        Assert.False(entries[0].unselected!.ActiveSelf);
        Assert.False(entries[0].videolock!.ActiveSelf);
        Assert.Equal(1f, entries[0].icon!.Alpha);
        Assert.Same(host.Data.gameConfig!.mainCharacters[0].icon, entries[0].icon!.Sprite);
        Assert.True(entries[0].btn!.RaycastTarget);
        Assert.All(entries.Skip(1), e => Assert.False(e.unlocked!.ActiveSelf));
        Assert.All(entries.Skip(1), e => Assert.False(e.btn!.RaycastTarget));
        // Entries stand in rows of four from the top, left to right.
        var first = entries[0].GetComponent<UiRect>()!.ScreenRect;
        var fifth = entries[4].GetComponent<UiRect>()!.ScreenRect;
        Assert.True(entries[1].GetComponent<UiRect>()!.ScreenRect.X > first.X && MathF.Abs(fifth.X - first.X) < 1f && fifth.Y < first.Y);
        // The whole list shows above the banner along the bottom.
        float bannerTop = BannerStrip.Height * ui.skinScreen.GetComponentInParent<Canvas>()!.Scale;
        Assert.All(entries, e => Assert.True(e.GetComponent<UiRect>()!.ScreenRect.Y >= bannerTop, $"entry {e.this_id} lies under the banner"));
        AssertCrowdWears(host, 0);

        // A locked entry takes no touch: no video is asked for, nothing changes.
        int asked = AdsController.instance!.RewardRequests;
        Tap(host, entries[5]);
        Assert.Equal(asked, AdsController.instance!.RewardRequests);
        Assert.Equal(0, host.Data.userData.CurrentSkinId);

        // Back: the menu again, the preview's stage gone.
        Assert.True(host.TapElement(Troopway.Bot.ScreenNames.BackButton));
        host.Step(2);
        Assert.False(ui.skinScreen.GameObject.ActiveSelf);
        Assert.True(ui.mainMenuScreen.GameObject.ActiveSelf);
        Assert.False(host.Manager.characterSpawner!.skinSpawn!.GameObject.ActiveInHierarchy);
        Assert.True(GameplayManager.MainMenu);
    }

    [Theory]
    // owned, offered, entry pressed, a video is there -> skin worn after, owned after, offered after, videos asked
    [InlineData(new[] { 0 }, new[] { 1 }, 1, true, 1, new[] { 0, 1 }, new int[0], 1)]
    [InlineData(new[] { 0 }, new[] { 1 }, 1, false, 0, new[] { 0 }, new[] { 1 }, 1)]
    [InlineData(new[] { 0, 2 }, new int[0], 2, true, 2, new[] { 0, 2 }, new int[0], 0)]
    [InlineData(new[] { 0, 2 }, new[] { 3 }, 0, true, 0, new[] { 0, 2 }, new[] { 3 }, 0)]
    public void AnOfferedSkinIsWonWithAVideoAndAnOwnedOneIsPutOnWithout(int[] owned, int[] offered, int press, bool videoThere,
        int wornAfter, int[] ownedAfter, int[] offeredAfter, int videos)
    {
        int current = owned[^1];
        using var host = OpenSkins(current, owned, offered);
        AdsController.instance!.dontShowForTest = videoThere;
        foreach (int id in offered)
        {
            var entry = Entry(host, id);
            Assert.True(entry.videolock!.ActiveSelf && entry.unselected!.ActiveSelf && !entry.selected!.ActiveSelf);
            Assert.Equal(SkinItem.OfferedAlpha, entry.icon!.Alpha);
        }
        int asked = AdsController.instance.RewardRequests;

        Tap(host, Entry(host, press));

        var u = host.Data.userData;
        Assert.Equal(videos, AdsController.instance.RewardRequests - asked);
        Assert.Equal(wornAfter, u.CurrentSkinId);
        Assert.Equal(ownedAfter, u.UnlockedSkinIds);
        Assert.Equal(offeredAfter, u.CanUnlockSkinIds);
        Assert.Contains($"\"CurrentSkinId\":{wornAfter},", host.Store.GetString(DataManager.UserDataKey));
        var worn = Entry(host, wornAfter);
        Assert.True(worn.selected!.ActiveSelf && !worn.videolock!.ActiveSelf);
        Assert.Equal(1f, worn.icon!.Alpha);
        foreach (int id in ownedAfter.Where(id => id != wornAfter)) Assert.True(Entry(host, id).unselected!.ActiveSelf);
        AssertCrowdWears(host, wornAfter);
    }
}
