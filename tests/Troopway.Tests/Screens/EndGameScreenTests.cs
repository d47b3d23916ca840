/*
 * Plays the end-of-level screen in a small simulated world and checks what it shows, pays and
 * saves. Open starts the sequence without moving time; a test then steps past the wait, about two
 * seconds after a win and half a second after a loss, before it reads the panel or presses a
 * button. Pressing continue or the video settles gold and level within the call, while the rebuild
 * of the level shows up after a further step. The later tests cover the hero progress inside the
 * panel and the clip that moves the multiplier arrow.
 */
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;

namespace Troopway.Tests.Screens;

public sealed class EndGameScreenTests
{
    /// <summary>
    /// Five rows make 4 the last level index, which the test of replaying the last row relies on.
    /// </summary>
    const string FiveLevels = "[{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1}]";

    /// <summary>
    /// Returns with the wait still running, so callers must step the world before the reward panel
    /// is up.
    /// </summary>
    static EndGameScreen Open(ScreensWorld w, bool win, int reward)
    {
        w.Ui.EndGameInter(win, reward);
        return w.Ui.endGameScreen!;
    }

    /// <summary>
    /// Both rows start from a base of 300 and differ in the bonus: 450 - 300 = 150 at income 0, and
    /// 750 - 300 = 450 at income 2, which is 150 for each income level plus one.
    /// </summary>
    [Theory]
    [InlineData(0, 450, 300)]
    [InlineData(2, 750, 300)]
    public void AWinShowsTheBaseAmountThenCountsTheIncomeBonusUp(int income, int reward, int shownFirst)
    {
        using var w = new ScreensWorld(p => p.GoldIncrease = income);
        var s = Open(w, true, reward);
        Assert.True(s.waitPopup!.ActiveSelf);
        Assert.False(s.rewardPopup!.ActiveSelf);
        // The two steps bracket the switch from the wait to the reward: still waiting at 1.9
        // seconds, changed by 2.05.
        w.Step(1.9f);
        Assert.False(s.rewardPopup.ActiveSelf);
        w.Step(0.15f);
        Assert.True(s.rewardPopup.ActiveSelf);
        Assert.True(s.bg!.ActiveSelf);
        Assert.False(s.waitPopup.ActiveSelf);
        Assert.True(s.victory!.ActiveSelf);
        Assert.False(s.lose!.ActiveSelf);
        Assert.True(EndGameScreen.isWin);
        Assert.Equal(reward, s.reward);
        Assert.Equal("+" + shownFirst, s.rewardTxt!.Text);
        // The video amount multiplies the full reward, bonus included, even while the plain text
        // still shows the base: 450 gives +1350.
        Assert.Equal("+" + reward * 3, s.adRewardTxt!.Text);
        // At 2.85 seconds the base still stands; by 3.65 the count has reached the full reward.
        w.Step(0.8f);
        Assert.Equal("+" + shownFirst, s.rewardTxt.Text);
        w.Step(0.8f);
        Assert.Equal("+" + reward, s.rewardTxt.Text);
        Assert.Equal(0, w.Ads.InterRequests);
    }

    [Fact]
    public void TheWinPanelOfTheFirstLevelShows1350OnTheVideoUntilTheArrowReports()
    {
        using var w = new ScreensWorld();
        var s = Open(w, true, 450);
        // Just after the panel opens and before the arrow's first event, so the starting
        // multiplier applies: 450 × 3 = 1350.
        w.Step(2.02f);
        Assert.Equal(3, s.xN_ads);
        Assert.Equal("+1350", s.adRewardTxt!.Text);
        // The arrow starts in a ×3 zone and enters ×4 a tenth of a second later, ×5 two tenths after that.
        w.Step(0.15f);
        Assert.Equal(4, s.xN_ads);
        Assert.Equal("+1800", s.adRewardTxt.Text);
        w.Step(0.2f);
        Assert.Equal(5, s.xN_ads);
        Assert.Equal("+2250", s.adRewardTxt.Text);
    }

    [Fact]
    public void AWinAfterTheFirstLevelTriesAnInterstitialBeforeThePanelAndOnContinue()
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 2, levels: FiveLevels);
        var s = Open(w, true, 450);
        w.Step(2.1f);
        Assert.Equal(1, w.Ads.InterRequests);
        Assert.Equal("+300", s.rewardTxt!.Text);
        // Continue makes a request of its own, on top of the one made before the panel came up.
        s.OnClick_Continue();
        Assert.Equal(2, w.Ads.InterRequests);
    }

    [Fact]
    public void ALossPaysFiftyAndNeverAdvances()
    {
        // Starting at index 1 with a further row available makes a wrong advance visible as 2.
        using var w = new ScreensWorld(p => { p.CurrentLevel = 1; p.Gold = 0; }, levels: FiveLevels);
        var s = Open(w, false, 50);
        w.Step(0.6f);
        Assert.True(s.lose!.ActiveSelf);
        Assert.False(s.victory!.ActiveSelf);
        Assert.Equal("+50", s.rewardTxt!.Text);
        Assert.False(EndGameScreen.isWin);
        // Read before the click, so that exactly one load, of the same gameplay scene, can be
        // proved after the step.
        int loads = w.Engine.Scenes.LoadCount;
        s.OnClick_Continue();
        w.Step(0.1f);
        Assert.Equal(1, w.Data.userData.CurrentLevel);
        Assert.Equal(50, w.Data.userData.Gold);
        Assert.Equal(loads + 1, w.Engine.Scenes.LoadCount);
        Assert.Equal(GameSceneNames.GameplayIndex, w.Engine.Scenes.ActiveSceneIndex);
        Assert.True(GameplayManager.MainMenu);
        Assert.True(w.Ui.mainMenuScreen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheVideoOnALossPaysFiftyTimesTheMultiplierWithoutAdvancing()
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = 1; p.Gold = 0; }, levels: FiveLevels);
        // With this set the video's reward arrives within the click, so the gold can be checked
        // without stepping.
        w.Ads.dontShowForTest = true;
        var s = Open(w, false, 50);
        // Barely past the half-second wait of a loss, while the arrow is still in its first zone:
        // 50 × 3 = 150.
        w.Step(0.52f);
        Assert.Equal(3, s.xN_ads);
        s.OnClick_Video();
        Assert.Equal(1, w.EventCount("rw_x3_money"));
        Assert.Equal(150, w.Data.userData.Gold);
        Assert.Equal(1, w.Data.userData.CurrentLevel);
        Assert.Equal(0, w.Ads.InterRequests);
    }

    /// <summary>
    /// Levels are zero-based indexes, so a win on 4, the last of five rows, stays at 4. Gold starts
    /// at 100 and gains 450 for a win or 50 for a loss, giving 550 or 150.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2, 550)]
    [InlineData(false, 1, 1, 150)]
    [InlineData(true, 4, 4, 550)]
    public void ContinuingAdvancesTheLevelOnlyAfterAWinAndTheLastRowIsPlayedAgain(bool win, int level, int next, int gold)
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = level; p.Gold = 100; }, levels: FiveLevels);
        var s = Open(w, win, win ? 450 : 50);
        w.Step(2.1f);
        s.OnClick_Continue();
        // No step lies between the click and these checks: level, gold and the stored profile must
        // be up to date before the rebuild begins.
        Assert.Equal(next, w.Data.userData.CurrentLevel);
        Assert.Equal(gold, w.Data.userData.Gold);
        Assert.Contains($"\"CurrentLevel\":{next}", w.Engine.Store.GetString(DataManager.UserDataKey));
        int builds = w.Builds;
        w.Step(0.1f);
        Assert.Equal(builds + 1, w.Builds);
        // The label counts from one, so index 2 reads as 3.
        Assert.Equal("关卡. " + (next + 1), w.Ui.mainMenuScreen!.currentLevel!.Text);
    }

    [Fact]
    public void TheVideoAfterAWinPaysTheRewardTimesTheArrowAndAdvances()
    {
        using var w = new ScreensWorld(p => { p.Gold = 0; }, levels: FiveLevels);
        w.Ads.dontShowForTest = true;
        var s = Open(w, true, 450);
        w.Step(2.2f);
        // Taken before the click, as the arrow's latest report is what the video pays: 450 × 4 =
        // 1800.
        int multiplier = s.xN_ads;
        Assert.Equal(4, multiplier);
        s.OnClick_Video();
        Assert.Equal(450 * multiplier, w.Data.userData.Gold);
        Assert.Equal(1, w.Data.userData.CurrentLevel);
    }

    /// <summary>
    /// The count is compared for equality, not as a minimum: four keys go straight on to the next
    /// level just as none or two do.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ExactlyThreeKeysHandTheLevelToTheKeyChest(int keys, bool chest)
    {
        using var w = new ScreensWorld(p => p.CurrentKeys = keys, levels: FiveLevels);
        var chestScreen = w.Ui.rewardScreen!.GameObject;
        Assert.False(chestScreen.ActiveSelf);
        var s = Open(w, true, 450);
        w.Step(2.1f);
        int builds = w.Builds;
        s.OnClick_Continue();
        w.Step(0.1f);
        // The object was fetched before the click and may belong to a level since rebuilt, so a
        // destroyed one counts as not shown.
        Assert.Equal(chest, chestScreen.ActiveSelf && !chestScreen.IsDestroyed);
        // Opening the chest holds the rebuild back until the player leaves it.
        Assert.Equal(chest ? builds : builds + 1, w.Builds);
    }

    [Fact]
    public void ASecondPressPaysNothingMore()
    {
        using var w = new ScreensWorld(p => p.Gold = 0, levels: FiveLevels);
        w.Ads.dontShowForTest = true;
        var s = Open(w, true, 450);
        w.Step(2.1f);
        // All three presses come without a step between them, while the old screen is still there,
        // so the first one alone has to shut out the rest: 450 is paid once and the level rises by
        // one.
        s.OnClick_Continue();
        s.OnClick_Continue();
        s.OnClick_Video();
        Assert.Equal(450, w.Data.userData.Gold);
        Assert.Equal(1, w.Data.userData.CurrentLevel);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 25 still shows the panel, 26 does not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    [InlineData(40, false)]
    public void TheSkinPanelShowsTheProgressTowardTheNextHeroUpToId25(int currentId, bool shown)
    {
        using var w = new ScreensWorld();
        var endgame = w.Manager.endgame!;
        // These must be set before Open, because the panel takes its values during that call and
        // not when the reward appears.
        endgame.currentId = currentId;
        endgame.fromIndex = 1;
        endgame.toIndex = 3;
        endgame.maxIndex = 4;
        var s = Open(w, true, 450);
        Assert.Equal(shown, s.skinReward!.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal((currentId, 1, 3, 4), (s.skinReward.id, s.skinReward.from, s.skinReward.to, s.skinReward.max));
        // The text holds 1 / 4 = 25% at 2.1 and 3.3 seconds, then reaches 3 / 4 = 75% by 5.1.
        w.Step(2.1f);
        Assert.Equal("25%", s.skinReward.processText!.Text);
        w.Step(1.2f);
        Assert.Equal("25%", s.skinReward.processText.Text);
        w.Step(1.8f);
        Assert.Equal("75%", s.skinReward.processText.Text);
        Assert.Equal(0.75f, s.skinReward.process!.FillAmount, 3);
    }

    [Fact]
    public void TheArrowClipReportsEveryZoneItEntersAndStartsInsideATimesThreeZone()
    {
        float total = 0;
        foreach (var z in ScreensBuilder.MultiplierZones) total += z.Width;
        var clip = ScreensBuilder.ArrowClip(total);
        Assert.True(clip.Loop);
        var reported = clip.Events.Select(e => e.IntParameter).ToArray();
        // From a ×3 zone the arrow crosses 4, 5, 4, 3 to a 2 at one end, turns, crosses back to
        // the 2 at the other end and returns to 3. The starting zone sends no event at the outset,
        // so the list begins with 4.
        Assert.Equal(new[] { 4, 5, 4, 3, 2, 3, 4, 5, 4, 3, 2, 3 }, reported);
        Assert.All(clip.Events, e => Assert.Equal(EndGameScreen.RotateEvent, e.Name));
        // Closing on 3 brings each new loop back to the multiplier it started with.
        Assert.Equal(3, reported[^1]);
        // The zones lie side by side and centred on 0, so the first begins at minus half the total
        // width. The walk moves the edge zone by zone until the start falls short of a zone's
        // right side; if none matches, startZone stays 0 and the check fails.
        float edge = -total / 2;
        int startZone = 0;
        foreach (var z in ScreensBuilder.MultiplierZones)
        {
            if (ScreensBuilder.ArrowStart < edge + z.Width) { startZone = z.Multiplier; break; }
            edge += z.Width;
        }
        Assert.Equal(3, startZone);
    }
}
