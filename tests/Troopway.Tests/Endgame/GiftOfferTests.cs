/*
 * Covers the popup that offers a gift box once the two free openings are used up. GiftLevel starts
 * with that count at 2, so winning a platform and tapping its box opens the popup instead of the
 * box. One test rolls the offer many times to check its odds and gold ranges; the other fixes an
 * offer, presses the real buttons and follows gold, ad requests and the box to the end.
 */
using troopway.ui;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

public sealed class GiftOfferTests
{
    const float Frame = EndgameLevel.Frame;

    [Fact]
    public void Half_the_offers_are_free_with_66_to_99_gold_and_half_want_a_video_for_66_to_199_at_the_price_of_200()
    {
        using var w = new GiftLevel(freeReward: 2, cost: 200);
        var popup = w.Popup;
        var box = w.Win(0);
        w.UntilTappable(box);
        w.Tap(box);
        Assert.True(popup.GameObject.ActiveSelf);
        // The hero offered is pictured from the worn skin's model.
        var data = w.Level.Data;
        Assert.Same(data.gameConfig!.iconCharacters[data.userData.CurrentSkinId], popup.characterImg!.Sprite);

        int free = 0;
        int freeMin = int.MaxValue, freeMax = 0, videoMin = int.MaxValue, videoMax = 0;
        const int Rolls = 2000;
        // InitData rolls a new offer in the open popup; no engine time passes, so the box's
        // countdown cannot run out during the loop.
        for (int i = 0; i < Rolls; i++)
        {
            popup.InitData();
            Assert.Equal(popup.coinRw.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.coinText!.Text);
            Assert.Equal(popup.IsVideoOffer, popup.videoFace!.ActiveSelf);
            Assert.Equal(!popup.IsVideoOffer, popup.freeFace!.ActiveSelf);
            // No characters in the offer marks the free kind; the video kind brings three.
            if (popup.characterRw == 0)
            {
                free++;
                freeMin = Math.Min(freeMin, popup.coinRw);
                freeMax = Math.Max(freeMax, popup.coinRw);
            }
            else
            {
                Assert.Equal(3, popup.characterRw);
                videoMin = Math.Min(videoMin, popup.coinRw);
                videoMax = Math.Max(videoMax, popup.coinRw);
            }
        }
        // 900 to 1100 of 2000; an even chance strays about 22 from 1000, so the margin is over
        // four times that.
        Assert.InRange(free, Rolls * 45 / 100, Rolls * 55 / 100);
        // Exact ends, so both must turn up: about 1000 rolls over 34 values here and over 134 for
        // the video offers.
        Assert.Equal((66, 99), (freeMin, freeMax));
        Assert.Equal((66, 199), (videoMin, videoMax));
    }

    [Theory]
    // offer kind, a video is served, the claim goes through
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Claiming_pays_the_offer_and_opens_the_box_and_a_video_offer_without_a_video_changes_nothing(bool video, bool served, bool claims)
    {
        using var w = new GiftLevel(freeReward: 2, cost: 200);
        var box = w.Win(0);
        w.UntilTappable(box);
        w.Tap(box);
        var popup = w.Popup;
        // The popup's show animation settles before the finger goes to its button.
        w.Level.StepSeconds(popup.timeShow + 0.1f);
        // Overwrites the random roll after the popup has opened, so the case decides the kind and
        // the gold is known.
        popup.characterRw = video ? GiftBoxPopup.VideoCharacters : 0;
        popup.coinRw = 150;
        w.Ads.dontShowForTest = served;
        int gold = w.Gold;
        int videos = w.Ads.RewardRequests;

        w.TapButton(popup, "getBtn");

        // A video offer counts as a request even when no video is served; the event is logged only
        // when one is.
        Assert.Equal(video ? videos + 1 : videos, w.Ads.RewardRequests);
        Assert.Equal(video && served ? 1 : 0, w.EventCount(GiftBoxPopup.VideoEvent));
        // The offer's 150 is paid at the tap itself, before the box's own gold.
        Assert.Equal(claims ? gold + 150 : gold, w.Gold);
        Assert.Equal(claims, box.IsOpened);
        Assert.Equal(claims, popup.IsClosing);
        // Long enough for the popup to finish closing and for the lid, which takes about a second,
        // to come up and pay.
        w.Level.StepSeconds(1.2f);
        Assert.Equal(!claims, popup.GameObject.ActiveSelf);
        if (claims)
        {
            // The offer's gold, then the opening's own 66 to 99 once the lid is up.
            Assert.InRange(w.Gold - gold - 150, 66, 99);
            return;
        }
        // Still offered and counting down; closed, the box counts on and hides when its time is up.
        Assert.True(box.CanTap);
        w.TapButton(popup, "closeBtn");
        Assert.True(popup.IsClosing);
        Assert.False(box.clicked);
        // The countdown was already running before the claim, so its full length is enough to see
        // the box hide.
        Assert.True(w.Engine.StepUntil(() => !box.GameObject.ActiveSelf, GiftBoxController.CountdownSeconds, Frame));
        Assert.False(box.IsOpened);
        Assert.Equal(gold, w.Gold);
    }
}
