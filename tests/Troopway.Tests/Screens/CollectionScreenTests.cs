/*
 * Drives the running game from its main menu into two panels, the collection and the hero
 * progress, and back out again. AtMenu builds the host with a prepared profile, each test opens a
 * panel by its menu button, and Tap closes it through the pointer. Time moves only when the host
 * is stepped, so a check on a fade or a counting text has to come after enough steps. AssertShows
 * compares the whole collection with the game's own data and serves both openings of the same
 * screen.
 */
using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

/// <summary>The collection and the stand-alone hero progress, opened from the main menu's buttons of the real level.</summary>
public sealed class CollectionScreenTests
{
    /// <summary>
    /// The fixed seed keeps runs repeatable. The caller owns the returned host and disposes it.
    /// </summary>
    static GameHost AtMenu(Action<DataManager.UserData> profile)
    {
        var host = new GameHost(seed: 5);
        host.Profile(p =>
        {
            // Set before the caller's action runs, so a test may still replace the level with its
            // own.
            p.CurrentLevel = 2;
            profile(p);
        });
        host.OpenLevel();
        return host;
    }

    /// <summary>
    /// Sends a real tap to the centre of the target's screen rectangle instead of calling a
    /// handler, so the target needs a UiRect.
    /// </summary>
    static void Tap(GameHost host, GameObject target)
    {
        var r = target.GetComponent<UiRect>()!.ScreenRect;
        host.Pointer.Tap(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        host.Step(2);
        // What the tap brought up takes the next one only after a double tap's time.
        host.StepSeconds(UiSystem.DoubleTapSeconds);
    }

    /// <summary>
    /// The highest unlocked id is inclusive: with reached = 2, entries 0, 1 and 2 show their
    /// unlocked parts and 3 to 15 their locked ones.
    /// </summary>
    static void AssertShows(GameHost host, int reached)
    {
        var data = host.Data;
        var items = host.Ui.collectionScreen!.collectionItems.ToList();
        Assert.Equal(16, items.Count);
        for (int id = 0; id < items.Count; id++)
        {
            var item = items[id];
            bool unlocked = id <= reached;
            // Position and id must agree, because the loop index is also used to look up the
            // hero's name, statistics and icon.
            Assert.Equal(id, item.Id);
            Assert.Equal(unlocked, item.unlockedImg!.GameObject.ActiveSelf);
            Assert.Equal(unlocked, item.nameTxt!.GameObject.ActiveSelf);
            Assert.Equal(unlocked, item.unlockedAtk!.GameObject.ActiveSelf);
            Assert.Equal(unlocked, item.unlockedDef!.GameObject.ActiveSelf);
            Assert.Equal(!unlocked, item.lockedImg!.GameObject.ActiveSelf);
            Assert.Equal(!unlocked, item.lockedAtk!.GameObject.ActiveSelf);
            if (!unlocked) continue;
            Assert.Equal(data.GetNameHero(id), item.nameTxt.Text);
            Assert.Equal(data.GetAttackHero(id).ToString(), item.atkTxt!.Text);
            Assert.Equal(data.GetDefendHero(id).ToString(), item.defTxt!.Text);
            Assert.Same(data.gameConfig!.iconCharacters[id], item.unlockedImg.Sprite);
        }
    }

    [Fact]
    public void TheCollectionShowsTheKindsUpToTheHighestMergeAndKeepsTheBoardStillWhileOpen()
    {
        // The non-zero Attack and Defend levels make the shown statistics differ from the
        // configured ones, which the NotEqual check below depends on.
        using var host = AtMenu(p => { p.CurrentCollection = 2; p.Attack = 3; p.Defend = 1; });
        var ui = host.Ui;
        Assert.True(host.TapElement("collectionBtn"));
        // Thirty steps let the fade-in finish, so that the alpha can be compared with 1.
        host.Step(30);
        Assert.True(ui.collectionScreen!.GameObject.ActiveSelf);
        Assert.True(host.Manager.IsInCollectionPopup);
        Assert.Equal(1f, ui.collectionScreen.canvasGroup!.Alpha, 3);
        AssertShows(host, 2);
        // The statistics include the upgrades.
        Assert.NotEqual(host.Data.characterDataConfigs[1].Attack.ToString(), ui.collectionScreen.collectionItems.ElementAt(1).atkTxt!.Text);

        Tap(host, ui.collectionScreen.Transform.Find(Troopway.Bot.ScreenNames.CollectionClose)!.GameObject);
        Assert.False(ui.collectionScreen.GameObject.ActiveSelf);
        Assert.False(host.Manager.IsInCollectionPopup);
        Assert.False(ui.readyBtn!.ActiveSelf);
        Assert.True(ui.mainMenuScreen!.GameObject.ActiveSelf);

        // Opened again after a merge reached further, the entries taken back from the pool show the new reach.
        host.Data.userData.CurrentCollection = 5;
        Assert.True(host.TapElement("collectionBtn"));
        host.Step(30);
        AssertShows(host, 5);
    }

    [Fact]
    public void TheHeroButtonShowsTheProgressTowardTheNextHeroAndContinuesToTheMenu()
    {
        // With skins 0 and 1 unlocked, the next hero is id 2, the id and icon the panel is
        // expected to show.
        using var host = AtMenu(p => { p.CurrentSkinId = 1; p.UnlockedSkinIds = new() { 0, 1 }; });
        var ui = host.Ui;
        var endgame = host.Endgame;
        // Opened from the menu, the panel counts from 0 up to this index, so 2 here becomes its
        // "to" value and not its "from".
        endgame.fromIndex = 2;
        Assert.True(host.TapElement("heroBtn"));
        host.Step(2);
        var panel = ui.skinRewardScreen!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(ui.tut!.ActiveSelf);
        Assert.Equal((2, 0, 2, endgame.maxIndex), (panel.id, panel.from, panel.to, panel.max));
        Assert.Equal("0%", panel.processText!.Text);
        Assert.Same(host.Data.gameConfig!.iconCharacters[2], panel.process!.Sprite);
        // Long enough for the text to count from 0% to its end value, the share 2 / maxIndex. The
        // float literal keeps that division from being cut to an integer.
        host.StepSeconds(3.2f);
        Assert.Equal(SkinRewardScreen.Percent(2f / endgame.maxIndex), panel.processText.Text);

        Tap(host, panel.Transform.Find(Troopway.Bot.ScreenNames.HeroContinue)!.GameObject);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(ui.tut.ActiveSelf);
        Assert.True(ui.mainMenuScreen!.GameObject.ActiveSelf);
        Assert.True(GameplayManager.MainMenu);
    }
}
