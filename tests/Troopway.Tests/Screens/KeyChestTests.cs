/*
 * Plays the key chest that opens between levels when the player finishes one with three keys.
 * OpenChest runs the end-of-level screen until the boxes are laid out; the tests then tap boxes
 * and buttons through the simulated finger. Each opened box spends a key and pays a random amount,
 * so gold is checked by adding up what the boxes report. Build counts show when the next level
 * starts: not while the chest is open, and once on leaving. The last test checks the odds of the
 * gold table without opening a chest.
 */
using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

/// <summary>The key chest between levels, played with the finger: boxes for keys, gold, the video for more keys, leaving.</summary>
public sealed class KeyChestTests
{
    const string FiveLevels = "[{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1}]";
    /// <summary>
    /// The amounts a box can pay; the gold table test proves that the draw yields these six and no
    /// others.
    /// </summary>
    static readonly int[] Golds = { 50, 100, 150, 200, 250, 400 };

    /// <summary>A finished level handed to the chest by the end-of-level screen, with every box laid out.</summary>
    static RewardScreen OpenChest(ScreensWorld w, bool win = true, bool video = false)
    {
        // The profile must hold exactly three keys, or the end screen goes on to the next level
        // and the check below fails. Taking the video way also needs dontShowForTest set
        // beforehand.
        w.Ui.EndGameInter(win, win ? 450 : 50);
        w.Step(2.1f);
        if (video) w.Ui.endGameScreen!.OnClick_Video();
        else w.Ui.endGameScreen!.OnClick_Continue();
        var chest = w.Ui.rewardScreen!;
        Assert.True(chest.GameObject.ActiveInHierarchy, "three keys did not open the chest");
        // The boxes appear over time; tests tap them by position, so all must be up before the
        // chest is returned.
        w.Step(1.7f);
        Assert.All(chest.items, box => Assert.True(box.GameObject.ActiveSelf));
        return chest;
    }

    /// <summary>
    /// Press and release fall on separate frames, so that the input is seen going down and then up
    /// at the centre of the target.
    /// </summary>
    static void Tap(ScreensWorld w, Component target)
    {
        var r = target.GetComponent<UiRect>()!.ScreenRect;
        w.Finger.Press(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        w.Engine.Step(ScreensWorld.Frame);
        w.Finger.Release();
        w.Engine.Step(ScreensWorld.Frame);
        // What the tap brought up takes the next one only after a double tap's time.
        w.Step(UiSystem.DoubleTapSeconds);
    }

    /// <summary>
    /// Passing the UiRect, which is a Component, selects the overload above.
    /// </summary>
    static void Tap(ScreensWorld w, GameObject target) => Tap(w, target.GetComponent<UiRect>()!);

    /// <summary>
    /// Goes through the world at each call, so it gives the current count after a rebuild too.
    /// </summary>
    static int Keys(ScreensWorld w) => w.Data.userData.CurrentKeys;

    [Fact]
    public void ThreeKeysOpenThreeBoxesOfGoldThenTheVideoAndLeaveShowAndLeavingStartsTheNextLevel()
    {
        using var w = new ScreensWorld(p => { p.CurrentKeys = 3; p.Gold = 0; }, levels: FiveLevels);
        int builds = w.Builds;
        var chest = OpenChest(w);
        // Handing over to the chest builds no level, yet the win is already settled: level 1 and
        // 450 gold are checked before any box is opened.
        Assert.Equal(builds, w.Builds);
        Assert.False(w.Ui.endGameScreen!.GameObject.ActiveSelf);
        Assert.True(w.Ui.topbar!.GameObject.ActiveSelf);
        Assert.True(chest.key!.ActiveSelf);
        Assert.False(chest.btns!.GameObject.ActiveSelf);
        Assert.False(chest.nothanks!.ActiveSelf);
        Assert.Equal(1, w.Data.userData.CurrentLevel);
        Assert.Equal(450, w.Data.userData.Gold);

        int gold = 450;
        // Three boxes spread over the nine, to match the three keys.
        int[] order = { 0, 4, 8 };
        for (int i = 0; i < order.Length; i++)
        {
            var box = chest.items[order[i]];
            Tap(w, box);
            Assert.True(box.Opened);
            // The amount is drawn at random, so it is checked against the possible ones and then
            // added to the running total.
            Assert.Contains(box.Paid, Golds);
            Assert.Equal("+" + box.Paid, box.rewardText!.Text);
            Assert.True(box.reward!.ActiveSelf);
            Assert.Same(box.open, box.icon!.Sprite);
            gold += box.Paid;
            Assert.Equal(gold, w.Data.userData.Gold);
            Assert.Equal(w.Data.userData.Gold.ToString(), w.Ui.topbar!.goldText!.Text);
            Assert.Equal(2 - i, Keys(w));
            // The icons in the chest and in the top bar go out from the end: after the first box
            // (i = 0) two keys remain, so icons 0 and 1 show and 2 is hidden.
            for (int k = 0; k < 3; k++) Assert.Equal(k < 2 - i, chest.keys[k].GameObject.ActiveSelf);
            for (int k = 0; k < 3; k++) Assert.Equal(k < 2 - i, w.Ui.topbar!.keys[k].GameObject.ActiveSelf);
        }
        Assert.Contains($"\"CurrentKeys\":0,\"Gold\":{gold},", w.Engine.Store.GetString(DataManager.UserDataKey));
        Assert.True(chest.btns.GameObject.ActiveSelf);
        Assert.True(chest.nothanks.ActiveSelf);
        Assert.False(chest.key.ActiveSelf);
        // Both buttons show whole: above the banner along the bottom and clear of the boxes.
        float bannerTop = BannerStrip.Height * chest.GetComponentInParent<Canvas>()!.Scale;
        // Screen y grows upward, so the smallest Y among the boxes is the bottom edge of the
        // lowest row.
        float boxesBottom = chest.items.Min(b => b.GetComponent<UiRect>()!.ScreenRect.Y);
        foreach (var button in new[] { chest.btns.GameObject, chest.nothanks })
        {
            var r = button.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.Y >= bannerTop && r.YMax <= boxesBottom, $"{button.Name} {r} is not between the banner ({bannerTop}) and the boxes ({boxesBottom})");
        }

        // A fourth box takes no key, for there is none.
        Tap(w, chest.items[1]);
        Assert.False(chest.items[1].Opened);
        Assert.Equal(gold, w.Data.userData.Gold);

        Tap(w, chest.nothanks);
        w.Step(0.1f);
        Assert.Equal(builds + 1, w.Builds);
        // Leaving changes neither level nor gold; the advance from 0 to 1 came with the win.
        Assert.Equal((1, 0, gold), (w.Data.userData.CurrentLevel, Keys(w), w.Data.userData.Gold));
        Assert.False(w.Ui.rewardScreen!.GameObject.ActiveSelf);
        Assert.True(w.Ui.mainMenuScreen!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ThreeKeysReachTheChestAfterAWinOrALossWhicheverWayThePlayerContinues(bool win, bool video)
    {
        using var w = new ScreensWorld(p => p.CurrentKeys = 3, levels: FiveLevels);
        w.Ads.dontShowForTest = true;
        OpenChest(w, win, video);
        Assert.Equal(3, Keys(w));
        // The profile starts at level 0, so a win arrives at the chest with 1 and a loss with 0,
        // whether or not the video was watched.
        Assert.Equal(win ? 1 : 0, w.Data.userData.CurrentLevel);
    }

    [Fact]
    public void EveryVideoGrantsExactlyTwoKeysAndOnceEveryBoxIsOpenTheNextOneLeavesAtOnceKeepingThem()
    {
        // Three keys and three videos of two keys each open 3 + 3 × 2 = 9 boxes, the whole chest.
        // A fourth video then finds no box to open.
        using var w = new ScreensWorld(p => { p.CurrentKeys = 3; p.Gold = 0; }, levels: FiveLevels);
        w.Ads.dontShowForTest = true;
        var chest = OpenChest(w);
        int builds = w.Builds;
        int next = 0;
        // Carries on from the box where the last call stopped, since next is shared by all calls.
        // The loop ends because each tap on a closed box spends a key.
        void OpenWhileKeys()
        {
            while (Keys(w) > 0) Tap(w, chest.items[next++]);
        }
        OpenWhileKeys();
        Assert.Equal(3, next);
        for (int video = 0; video < 3; video++)
        {
            Assert.True(chest.btns!.GameObject.ActiveSelf);
            Tap(w, chest.btns);
            Assert.Equal(2, Keys(w));
            Assert.True(chest.key!.ActiveSelf);
            Assert.False(chest.btns.GameObject.ActiveSelf);
            Assert.False(chest.nothanks!.ActiveSelf);
            // Two granted keys light the first two icons and leave the third dark.
            Assert.Equal(new[] { true, true, false }, chest.keys.Select(k => k.GameObject.ActiveSelf));
            OpenWhileKeys();
        }
        Assert.Equal(9, next);
        Assert.True(chest.IsCleanAllBoxs());
        Assert.All(chest.items, b => Assert.Contains(b.Paid, Golds));
        // Gold began at 0, so the total is the nine boxes plus the 450 of the win.
        Assert.Equal(chest.items.Sum(b => b.Paid) + 450, w.Data.userData.Gold);
        Assert.Equal(builds, w.Builds);

        Tap(w, chest.btns!);
        w.Step(0.1f);
        Assert.Equal(builds + 1, w.Builds);
        // The fourth video's keys are still granted and saved, though the same tap leads out of
        // the chest.
        Assert.Equal(2, Keys(w));
        Assert.Contains("\"CurrentKeys\":2,", w.Engine.Store.GetString(DataManager.UserDataKey));
        // Three videos in the loop and the one that leaves.
        Assert.Equal(4, w.EventCount("rw_get_key"));
    }

    [Fact]
    public void WithoutAVideoTheKeysStayAtNoneAndLeavingStaysOffered()
    {
        // Here dontShowForTest is left unset: the request goes out but no reward comes back.
        using var w = new ScreensWorld(p => p.CurrentKeys = 3, levels: FiveLevels);
        var chest = OpenChest(w);
        for (int i = 0; i < 3; i++) Tap(w, chest.items[i]);
        int asked = w.Ads.RewardRequests;
        Tap(w, chest.btns!);
        Assert.Equal(asked + 1, w.Ads.RewardRequests);
        Assert.Equal(0, Keys(w));
        Assert.True(chest.nothanks!.ActiveSelf);
        Assert.True(chest.btns!.GameObject.ActiveSelf);
        // The event is logged for the press, even though no keys were granted.
        Assert.Equal(1, w.EventCount("rw_get_key"));
    }

    [Fact]
    public void KeysLeftWithEveryBoxOpenOfferLeavingAndStayForTheNextChest()
    {
        using var w = new ScreensWorld(p => p.CurrentKeys = 3, levels: FiveLevels);
        // A chest of two boxes: the third key has nothing left to open.
        var chest = w.Ui.rewardScreen!;
        // Trimmed before the chest opens, so that it is laid out and judged complete with two
        // boxes.
        chest.items.RemoveRange(2, chest.items.Count - 2);
        chest = OpenChest(w);
        int builds = w.Builds;
        Tap(w, chest.items[0]);
        // Two keys and one closed box remain, so there is still something to open and leaving is
        // not offered yet.
        Assert.False(chest.nothanks!.ActiveSelf);
        Tap(w, chest.items[1]);
        Assert.Equal(1, Keys(w));
        Assert.True(chest.nothanks.ActiveSelf);
        // With a key in hand the video for more is not offered, even though every box is open.
        Assert.False(chest.btns!.GameObject.ActiveSelf);
        Assert.True(chest.key!.ActiveSelf);
        Tap(w, chest.nothanks);
        w.Step(0.1f);
        Assert.Equal(builds + 1, w.Builds);
        Assert.Equal(1, Keys(w));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADoubleTapOnTheWayOutNeitherBuysNorStartsAnythingOnTheNextLevel(bool fromChest)
    {
        // Gold of 2000 and upgrades at zero make a stray purchase show up in the final tuple.
        using var w = new ScreensWorld(p => { p.CurrentKeys = fromChest ? 3 : 0; p.Gold = 2000; p.CurrentLevel = 2; }, levels: FiveLevels);
        w.Ads.dontShowForTest = true;
        GameObject way;
        if (fromChest)
        {
            var chest = OpenChest(w);
            for (int i = 0; i < 3; i++) Tap(w, chest.items[i]);
            way = chest.nothanks!;
        }
        else
        {
            w.Ui.EndGameInter(true, 600);
            w.Step(2.1f);
            way = w.Ui.endGameScreen!.Transform.Find("continueBtn")!.GameObject;
        }
        // The chest way has already been paid for its win and boxes, so nothing more is expected.
        // The direct way is paid by the coming tap: 2000 + 600 = 2600.
        int builds = w.Builds, gold = w.Data.userData.Gold + (fromChest ? 0 : 600);
        var r = way.GetComponent<UiRect>()!.ScreenRect;
        // Worked out once, so the second tap lands on the same spot after the button's level is
        // gone.
        var at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The presses start 0.15 seconds apart, close enough to count as one double tap.
        for (int tap = 0; tap < 2; tap++)
        {
            w.Finger.Press(at);
            w.Step(0.05f);
            w.Finger.Release();
            w.Step(0.1f);
        }
        w.Step(0.2f);
        Assert.Equal(builds + 1, w.Builds);
        var u = w.Data.userData;
        Assert.Equal((gold, 0, 0, 0), (u.Gold, u.Attack, u.Defend, u.GoldIncrease));
        Assert.True(GameplayManager.MainMenu);
        // A tap after the beat is the player's own again.
        w.TapPlayArea();
        Assert.False(GameplayManager.MainMenu);
    }

    [Fact]
    public void TheGoldTableHasItsSixAmountsAtTheirChances()
    {
        var counts = new Dictionary<int, int>();
        // Each roll from 1 to 100 is tried once, so the counts are percentages: 49 + 20 + 10 + 10
        // + 7 + 4 = 100.
        for (int roll = 1; roll <= 100; roll++)
        {
            int gold = BoxItem.GoldFor(roll);
            counts[gold] = counts.GetValueOrDefault(gold) + 1;
        }
        Assert.Equal(new Dictionary<int, int> { [50] = 49, [100] = 20, [150] = 10, [200] = 10, [250] = 7, [400] = 4 }, counts);

        using var w = new ScreensWorld();
        var box = w.Ui.rewardScreen!.items[0];
        var drawn = new HashSet<int>();
        // With the rarest amount at 4 in 100, 3000 draws leave practically no chance of missing
        // one, and comparing sets also rules out any amount not in the table.
        for (int i = 0; i < 3000; i++) drawn.Add(box.GetRandGold());
        Assert.Equal(Golds.ToHashSet(), drawn);
    }
}
