using System.Numerics;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

public sealed class GiftBoxTests
{
    const float Frame = EndgameLevel.Frame;

    [Fact]
    public void On_a_fresh_install_the_first_two_boxes_open_at_a_tap_and_the_third_shows_the_video_icon_and_offers_itself()
    {
        var store = KeyValueStore.InMemory();
        using var w = new GiftLevel(store);
        Assert.False(store.HasKey(GiftBoxController.FreeRewardKey) && store.GetInt(GiftBoxController.FreeRewardKey, 0) != 0);

        for (int i = 0; i < 2; i++)
        {
            var box = w.Win(i);
            Assert.False(box.videoAds!.ActiveSelf);
            Assert.False(box.canvas!.ActiveSelf, $"box {i}");
            w.UntilTappable(box);
            Assert.True(box.canvas.ActiveSelf);
            int units = w.Level.Manager.playersList.Count;

            w.Tap(box);

            Assert.Equal(i + 1, store.GetInt(GiftBoxController.FreeRewardKey, 0));
            Assert.True(box.IsOpened);
            Assert.True(box.clicked);
            Assert.False(box.col!.Enabled);
            Assert.False(box.canvas.ActiveSelf);
            Assert.False(w.Popup.GameObject.ActiveSelf);
            Assert.True(w.Engine.StepUntil(() => !box.GameObject.ActiveSelf, 4.5f, Frame), "the opened box never went back to its pool");
            Assert.Equal(units + GiftBoxController.Reinforcements, w.Level.Manager.playersList.Count);
        }

        var third = w.Win(2);
        Assert.True(third.videoAds!.ActiveSelf);
        w.UntilTappable(third);
        int gold = w.Gold;
        w.Tap(third);
        Assert.True(w.Popup.GameObject.ActiveSelf);
        Assert.Same(third, w.Popup.giftBox);
        Assert.False(third.IsOpened);
        Assert.True(third.CanTap);
        Assert.Equal(2, store.GetInt(GiftBoxController.FreeRewardKey, 0));
        Assert.Equal(gold, w.Gold);
        Assert.Equal(2, w.Level.Endgame.giftsOpened);
    }

    [Theory]
    [InlineData(200, 66, 99)]
    [InlineData(350, 116, 174)]
    [InlineData(5, 1, 1)]
    public void An_opening_pays_a_third_up_to_just_under_half_the_unit_price(int cost, int low, int high)
    {
        var random = new GameRandom(4);
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 3000; i++)
        {
            int gold = GiftBoxController.OpeningGold(random, cost);
            min = Math.Min(min, gold);
            max = Math.Max(max, gold);
        }
        Assert.Equal(low, min);
        Assert.Equal(high, max);
    }

    [Fact]
    public void An_opened_box_pays_66_to_99_with_the_price_at_200_and_sends_three_units_0_4_s_apart_beside_the_army()
    {
        using var w = new GiftLevel(freeReward: 0, cost: 200);
        var box = w.Win(0);
        w.UntilTappable(box);
        var manager = w.Level.Manager;
        int units = manager.playersList.Count;
        int gold = w.Gold;
        w.Tap(box);
        Assert.Equal(gold, w.Gold);

        // A second after the tap the lid is up: the gold is paid and the reinforcements leave the box one by one.
        var arrivals = new List<float>();
        float tapped = w.Engine.Time.Time;
        while (w.Engine.Time.Time - tapped < 2.5f)
        {
            int before = manager.playersList.Count;
            w.Level.Step();
            if (manager.playersList.Count > before) arrivals.Add(w.Engine.Time.Time - tapped);
        }
        int paid = w.Gold - gold;
        Assert.InRange(paid, 66, 99);
        Assert.Equal(units + 3, manager.playersList.Count);
        Assert.Equal(3, arrivals.Count);
        Assert.InRange(arrivals[0], GiftBoxController.OpenSeconds - 0.05f, GiftBoxController.OpenSeconds + 0.1f);
        Assert.Equal(0.4f, arrivals[1] - arrivals[0], 1);
        Assert.Equal(0.4f, arrivals[2] - arrivals[1], 1);
        Assert.Equal($"{paid}<sprite=0>", box.coinText!.Text);
        Assert.Equal(1, w.Level.Endgame.giftsOpened);
        w.Level.StepSeconds(1f);
        // Each new unit landed beside the one before it (the first beside the army's last; capsules pushed apart where
        // the spot was taken); all are steered with the army.
        for (int i = units; i < units + 3; i++)
        {
            var unit = manager.playersList[i];
            Assert.Equal(Strider.State.EndgameJoystick, unit.state);
            var gap = unit.Transform.Position - manager.playersList[i - 1].Transform.Position;
            Assert.True(new Vector2(gap.X, gap.Z).Length() < 2.2f, $"unit {i} landed {gap} from the one before");
        }
        // It closes a second and a half after paying and shrinks back into its pool.
        Assert.True(box.closed);
        Assert.True(w.Engine.StepUntil(() => !box.GameObject.ActiveSelf, 1.5f, Frame));
        Assert.True(ObjectPool.poolingMap[typeof(GiftBoxController)].Contains(box));
    }

    [Fact]
    public void An_untapped_box_starts_hiding_11_26_s_after_it_shows_and_closes_its_offer_but_not_another_box_s()
    {
        using var w = new GiftLevel(freeReward: 2);
        var first = w.Win(0);
        float shown = w.Engine.Time.Time;
        // The offer shows without a tap on the box (nothing took the box): the countdown still hides both.
        w.UntilTappable(first);
        first.OnClick();
        Assert.True(w.Popup.GameObject.ActiveSelf);
        Assert.False(first.clicked);
        Assert.True(w.Engine.StepUntil(() => first.closed, 12f, Frame));
        Assert.Equal(GiftBoxController.AppearSeconds + GiftBoxController.CountdownSeconds, w.Engine.Time.Time - shown, 1);
        Assert.True(w.Popup.IsClosing);
        w.Level.StepSeconds(0.5f);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(w.Popup.GameObject.ActiveSelf);

        // A box whose time runs out while another box's offer is open leaves that offer alone.
        var second = w.Win(1);
        var third = w.Win(2);
        w.UntilTappable(third);
        w.Tap(third);
        Assert.Same(third, w.Popup.giftBox);
        Assert.True(w.Engine.StepUntil(() => !second.GameObject.ActiveSelf, 12f, Frame));
        Assert.True(w.Popup.GameObject.ActiveSelf);
        Assert.False(w.Popup.IsClosing);
    }

    [Fact]
    public void A_box_taken_in_its_last_moments_opens_to_the_end_and_an_offer_open_when_time_runs_out_waits_for_the_player()
    {
        using var w = new GiftLevel(freeReward: 1);
        var box = w.Win(0);
        w.UntilTappable(box);
        // A quarter of a second before the countdown ends, the second free opening.
        w.Level.StepSeconds(GiftBoxController.CountdownSeconds - 0.25f);
        int gold = w.Gold;
        w.Tap(box);
        Assert.True(box.clicked);
        w.Level.StepSeconds(0.6f);
        Assert.False(box.closed);
        Assert.True(w.Engine.StepUntil(() => w.Gold > gold, 1f, Frame), "the box was put away before it paid");
        Assert.True(w.Engine.StepUntil(() => !box.GameObject.ActiveSelf, 3f, Frame));
        Assert.Equal(1, w.Level.Endgame.giftsOpened);

        // From now on a tap offers the box; the offer is still open when the time is up, and the box waits.
        var offered = w.Win(1);
        w.UntilTappable(offered);
        w.Level.StepSeconds(GiftBoxController.CountdownSeconds - 0.5f);
        w.Tap(offered);
        Assert.True(w.Popup.GameObject.ActiveSelf);
        w.Level.StepSeconds(2f);
        Assert.False(offered.closed);
        Assert.True(w.Popup.GameObject.ActiveSelf);
        // Declined after its time: the box hides at once.
        w.Popup.OnClick_Close();
        Assert.False(offered.clicked);
        w.Level.Step(2);
        Assert.True(offered.closed);
        Assert.True(w.Engine.StepUntil(() => !offered.GameObject.ActiveSelf, 0.5f, Frame));
        Assert.Equal(1, w.Level.Endgame.giftsOpened);
    }
}
