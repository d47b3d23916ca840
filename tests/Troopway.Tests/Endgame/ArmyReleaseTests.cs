using Strider;
using Troopway.Platform.UI;

namespace Troopway.Tests.Endgame;

public sealed class ArmyReleaseTests
{
    // Once ready is pressed the board's buy is gone: a tap where it stood, a second click on it and the purchase
    // itself add nobody and take no gold, whether the army is still lining up or already on the joystick.
    [Theory]
    [InlineData(2, 0.02f)]
    [InlineData(2, 0.3f)]
    [InlineData(4, 0.3f)]
    [InlineData(4, 1.2f)]
    public void NothingIsBoughtOnceTheArmyIsReleased(int level, float after)
    {
        using var w = new EndgameLevel(level: level, gold: 5000);
        w.GatherCrowd(0, 0);
        w.StepSeconds(1f);
        var ui = w.Ui;
        Assert.True(ui.readyBtn!.ActiveSelf);
        var buy = ui.buyBtn!;
        Assert.True(buy.GameObject.ActiveSelf);
        var buyAt = buy.GetComponent<UiRect>()!.ScreenRect.Center;
        int gold = w.Data.userData.Gold, army = w.Manager.playersList.Count;

        w.Script.Tap(ui.readyBtn.GetComponent<UiRect>()!.ScreenRect.Center);
        w.StepSeconds(after);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.False(ui.readyBtn.ActiveSelf);
        w.Script.Tap(buyAt);
        buy.Click();
        ui.OnClick_BuyBtn();
        w.Board.SpawnCharacters(1);
        w.StepSeconds(0.5f);

        Assert.Equal(gold, w.Data.userData.Gold);
        Assert.Equal(army, w.Manager.playersList.Count);
        Assert.False(buy.GameObject.ActiveSelf);
        Assert.All(w.Manager.playersList, u => Assert.Equal(State.EndgameJoystick, u.state));
    }
}
