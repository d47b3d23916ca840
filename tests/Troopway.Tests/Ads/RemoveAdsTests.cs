using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;
using Troopway.Tests.Screens;

namespace Troopway.Tests.Ads;

/// <summary>The main menu's remove-ads button opens the offer; only a confirmed purchase removes the ads, at once and for good.</summary>
public sealed class RemoveAdsTests
{
    [Theory]
    // buttons pressed in the popup, in order -> ads removed
    [InlineData(new[] { "buy", "confirmBtn" }, true)]
    [InlineData(new[] { "notNow" }, false)]
    [InlineData(new[] { "buy", "cancel" }, false)]
    public void OnlyAConfirmedPurchaseRemovesTheAds(string[] presses, bool removed)
    {
        var store = Troopway.Platform.Storage.KeyValueStore.InMemory();
        using (var w = new ScreensWorld(p => p.CurrentLevel = 2, store: store, ads: AdsWorld.Filled))
        {
            Assert.True(w.Engine.StepUntil(() => w.Engine.Services.Get<AdScreen>().Banners.Any(b => b.IsVisible), 4f), "no banner");
            var menu = w.Ui.mainMenuScreen!;
            Assert.True(menu.removeAds!.ActiveInHierarchy);
            Tap(w, menu.removeAds.GetComponent<UiRect>()!);
            var popup = w.Ui.removeAdsPopup!;
            Assert.True(popup.GameObject.ActiveSelf);
            // The press on the menu's button opened the offer and nothing else: the level has not started.
            Assert.True(GameplayManager.MainMenu);
            w.Step(0.6f);
            foreach (var name in presses)
            {
                Assert.True(Tap(w, popup.Transform.Find(name)!.GameObject.GetComponent<UiRect>()!), $"'{name}' could not be pressed");
                w.Step(0.6f);
            }
            w.Step(1.5f);
            Assert.False(popup.GameObject.ActiveSelf);
            Assert.Equal(removed, w.Data.userData.AdRemoved);
            Assert.Equal(!removed, menu.removeAds.ActiveSelf);
            Assert.Equal(!removed, w.Engine.Services.Get<AdScreen>().Banners.Any(b => b.IsVisible));
            int calls = 0;
            w.Ads.ShowInter(() => calls++, false);
            Assert.Equal(removed, !w.Engine.Services.Get<AdScreen>().IsShowingFullScreenAd);
            Assert.Equal(removed ? 1 : 0, calls);
        }
        // The purchase is part of the profile: a later run of the game has no ads either.
        Assert.Equal(removed, store.GetString(DataManager.UserDataKey).Contains("\"AdRemoved\":true"));
    }

    static bool Tap(ScreensWorld w, UiRect element)
    {
        if (!element.GameObject.ActiveInHierarchy) return false;
        var at = element.ScreenRect.Center;
        // Bot and player alike press only what the finger would hit.
        if (!Troopway.Bot.ScreenAim.Reaches(w.Engine, at, element.Transform)) return false;
        w.Finger.Press(at);
        w.Engine.StepFrames(2);
        w.Finger.Release();
        w.Engine.StepFrames(2);
        return true;
    }
}
