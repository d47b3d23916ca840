/*
 * Checks what the main menu shows and what its buttons do to the profile: upgrade prices and
 * faces, purchases with gold or a video, the fade-in, the settings button and the button layout.
 * An upgrade item has a gold face when the player can pay and a video face when not, and
 * OnGoldFace and OnVideoFace tell them apart. The tests set up the profile before the level is
 * built, click a button, then compare labels, stored values and logged events. The layout test
 * runs on a GameHost with a chosen screen size, the others on a ScreensWorld.
 */
using troopway.controller;
using System.Numerics;
using troopway.ui;
using Troopway.Bot;
using Troopway.Platform.UI;
using Troopway.Platform;
using Troopway.Platform.Tween;

namespace Troopway.Tests.Screens;

public sealed class MainMenuScreenTests
{
    /// <summary>
    /// The order is attack, defence, gold; the theory about missing videos picks its button by
    /// index from this array.
    /// </summary>
    static MainMenuScreen.UpgradeItem[] Items(MainMenuScreen m) => new[] { m.atkUpgrade, m.defendUpgrade, m.goldUpgrade };

    /// <summary>
    /// The three flags must agree, so an item with a mixture of both faces passes neither this
    /// check nor OnVideoFace.
    /// </summary>
    static bool OnGoldFace(MainMenuScreen.UpgradeItem item) =>
        item.goldUpgrade!.ActiveSelf && item.upgradeIcon!.ActiveSelf && !item.videoUpgrade!.ActiveSelf;

    static bool OnVideoFace(MainMenuScreen.UpgradeItem item) =>
        !item.goldUpgrade!.ActiveSelf && !item.upgradeIcon!.ActiveSelf && item.videoUpgrade!.ActiveSelf;

    [Fact]
    public void ANewProfileSeesTheLevelGoldAndThreeVideoFaces()
    {
        using var w = new ScreensWorld();
        var menu = w.Ui.mainMenuScreen!;
        Assert.Equal("关卡. 1", menu.currentLevel!.Text);
        Assert.Equal("100", menu.currentGold!.Text);
        // The profile has 100 gold and each upgrade costs 150, so none can be paid for and all
        // three offer the video.
        foreach (var item in Items(menu))
        {
            Assert.True(OnVideoFace(item));
            Assert.Same(menu.adsUpgradeSprite, item.upgradeImage!.Sprite);
            Assert.Equal("等级 1", item.lv!.Text);
            Assert.Equal("150", item.coin!.Text);
        }
        Assert.True(menu.removeAds!.ActiveSelf);
    }

    [Fact]
    public void BuyingDefenceWith300GoldPaysRaisesItsPriceAndLeavesTheOthersAffordable()
    {
        using var w = new ScreensWorld(p => { p.Gold = 300; p.CurrentLevel = 4; });
        var menu = w.Ui.mainMenuScreen!;
        // At 300 gold each item is affordable on its own at 150.
        Assert.All(Items(menu), item => Assert.True(OnGoldFace(item)));
        // CurrentLevel counts from zero and the label from one, so 4 reads as 5.
        Assert.Equal("关卡. 5", menu.currentLevel!.Text);
        menu.defendUpgrade.btn!.Click();
        Assert.Equal(150, w.Data.userData.Gold);
        Assert.Equal("150", menu.currentGold!.Text);
        Assert.Equal("等级 2", menu.defendUpgrade.lv!.Text);
        Assert.Equal("300", menu.defendUpgrade.coin!.Text);
        // The purchase leaves 300 - 150 = 150 gold while the defence price rises to 300, so that
        // item turns to its video face. The other two still cost 150, and having exactly the price
        // is enough to keep the gold face.
        Assert.True(OnVideoFace(menu.defendUpgrade));
        Assert.Same(menu.adsUpgradeSprite, menu.defendUpgrade.upgradeImage!.Sprite);
        Assert.True(OnGoldFace(menu.atkUpgrade));
        Assert.True(OnGoldFace(menu.goldUpgrade));
        Assert.Equal("等级 1", menu.atkUpgrade.lv!.Text);
        Assert.Equal("150", menu.goldUpgrade.coin!.Text);
        // The event belongs to the video route, so paying with gold must not log it.
        Assert.Equal(0, w.EventCount("rw_upgrade_hp"));
    }

    [Fact]
    public void TheAttackVideoUpgradesForFreeAndEndsTheUpgradeTutorial()
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 1);
        // The world's default ads text fills no ad; with this flag set, the video request still
        // ends in the reward.
        w.Ads.dontShowForTest = true;
        var menu = w.Ui.mainMenuScreen!;
        Assert.True(w.Data.userData.tut);
        menu.atkUpgrade.btn!.Click();
        Assert.Equal(1, w.EventCount("rw_upgrade_attack"));
        // The stored level starts at 0 and the label adds one, so Attack 1 reads as level 2. The
        // price goes from 150 to 300 and the 100 gold stays untouched.
        Assert.Equal(1, w.Data.userData.Attack);
        Assert.Equal(300, w.Data.userData.AttackRequired);
        Assert.Equal(100, w.Data.userData.Gold);
        Assert.False(w.Data.userData.tut);
        Assert.Equal("等级 2", menu.atkUpgrade.lv!.Text);
        Assert.Equal("300", menu.atkUpgrade.coin!.Text);
    }

    [Theory]
    [InlineData(0, "rw_upgrade_attack")]
    [InlineData(1, "rw_upgrade_hp")]
    [InlineData(2, "rw_upgrade_incom")]
    public void WithoutAReadyVideoAnUnaffordableUpgradeGrantsNothing(int button, string videoEvent)
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 2);
        var menu = w.Ui.mainMenuScreen!;
        // Comparing the whole profile as JSON catches a change to any saved value, not just to the
        // gold or the pressed upgrade.
        var before = w.Data.userData.ToJson();
        Items(menu)[button].btn!.Click();
        // The event counts the request, so it is logged even though no video comes and nothing is
        // granted.
        Assert.Equal(1, w.EventCount(videoEvent));
        Assert.Equal(before, w.Data.userData.ToJson());
        Assert.True(OnVideoFace(Items(menu)[button]));
    }

    [Fact]
    public void APurchasePlaysTheEffectAndTheBurstAtTheButton()
    {
        using var w = new ScreensWorld(p => { p.Gold = 1000; p.CurrentLevel = 2; });
        // The effect manager is set up by the test and given one frame before the purchase, so
        // that it is there when the click asks for an effect.
        Troopway.Content.GameContent.EnsureEffectManager();
        w.Engine.Step(ScreensWorld.Frame);
        var menu = w.Ui.mainMenuScreen!;
        menu.goldUpgrade.btn!.Click();
        var effect = menu.goldUpgrade.btn.GameObject.GetComponentInChildren<Effect>();
        Assert.NotNull(effect);
        Assert.True(effect!.GameObject.ActiveSelf);
        // The burst is short-lived: it exists right after the click and must be gone within the
        // second stepped below.
        Assert.NotNull(w.Engine.FindObjectOfType<UpgradeBurst>());
        Assert.Equal(1, w.Data.userData.GoldIncrease);
        w.Step(1f);
        Assert.Null(w.Engine.FindObjectOfType<UpgradeBurst>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRemoveAdsElementShowsOnlyToPlayersWithAds(bool removed)
    {
        using var w = new ScreensWorld(p => p.AdRemoved = removed);
        Assert.Equal(!removed, w.Ui.mainMenuScreen!.removeAds!.ActiveSelf);
    }

    [Fact]
    public void TheMenuFadesInWithinAThirdOfASecondAndFollowsGoldFromAnywhere()
    {
        using var w = new ScreensWorld();
        var menu = w.Ui.mainMenuScreen!;
        // Building the world has already run two frames, so the fade may have begun but must not
        // be past half.
        Assert.InRange(menu.canvasGroup!.Alpha, 0f, 0.5f);
        // Fully shown within 0.3 s, so the menu reads at once.
        w.Step(0.3f);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
        w.Data.AddGold(55);
        Assert.Equal("155", menu.currentGold!.Text);
        // A hidden menu does not follow the gold: the profile goes from 155 to 160 while the label
        // keeps 155.
        menu.GameObject.SetActive(false);
        w.Data.AddGold(5);
        Assert.Equal("155", menu.currentGold.Text);
    }

    [Fact]
    public void TheSettingsButtonOpensTheSettingsPopup()
    {
        using var w = new ScreensWorld();
        var menu = w.Ui.mainMenuScreen!;
        Assert.False(w.Ui.popupSetting!.GameObject.ActiveSelf);
        menu.OnClick_Setting();
        Assert.True(w.Ui.popupSetting.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2400)]
    public void TheMenusButtonsLieOnScreenAndClearOfEachOther(int width, int height)
    {
        using var host = new GameHost();
        // The size is set before the level opens, so the screens are built for it.
        host.Engine.ScreenSize = new Vector2(width, height);
        host.Profile(p => { p.CurrentLevel = 2; p.tut = false; });
        host.OpenLevel();
        var menu = host.Ui.mainMenuScreen!;
        var names = new[] { "setting", "removeAds", "gold", ScreenNames.SkinButton, "collectionBtn", "heroBtn" };
        var rects = new List<(string Name, RectF Rect)>();
        foreach (var name in names) rects.Add((name, menu.Transform.Find(name)!.GameObject.GetComponent<UiRect>()!.ScreenRect));
        // These bring the list to nine rectangles, which makes 36 pairs to compare below.
        foreach (var item in Items(menu)) rects.Add((item.btn!.GameObject.Name, item.btn.Rect.ScreenRect));
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}×{height} screen");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // Two rectangles are apart when one ends before the other begins on either axis;
                // edges that just touch count as apart.
                bool apart = a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;
                Assert.True(apart, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b} on {width}×{height}");
            }
    }
}
