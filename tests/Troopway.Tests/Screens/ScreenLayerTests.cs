using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

/// <summary>
/// What lies over what: world badges under the HUD, the HUD under the end screen and the popups; a hint shows only
/// while its button is there to press, and nothing of the board or the battle is left under the end screen's dim.
/// </summary>
public sealed class ScreenLayerTests
{
    public enum Step { BoardBeforeMerge, BoardReady, Released, EndScreen }

    [Theory]
    // level, step, ready hand shown, buy hand shown
    [InlineData(0, Step.BoardBeforeMerge, false, false)]
    [InlineData(0, Step.BoardReady, true, false)]
    [InlineData(0, Step.Released, false, false)]
    [InlineData(0, Step.EndScreen, false, false)]
    [InlineData(1, Step.BoardReady, false, true)]
    [InlineData(1, Step.Released, false, false)]
    [InlineData(1, Step.EndScreen, false, false)]
    public void AHintShowsOnlyWhileItsButtonIsThereAndTheEndScreenLeavesNothingOfTheBoard(int level, Step step, bool readyHand, bool buyHand)
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = level; p.Gold = 1000; });
        var ui = w.Ui;
        w.TapPlayArea();
        // Level 1 teaches merging first: the board shows without its ready button until the merge.
        ui.ShowReadyBtn(level != 0);
        if (step >= Step.BoardReady) ui.ShowReadyBtn(true);
        if (step >= Step.Released)
        {
            ui.readyBtn!.GetComponent<troopway.util.UIButton>()!.Click();
            ui.ShowReadyBtn(false);
            ui.ShowEndgameJoystick();
            // The army lines up and takes the stick.
            w.Step(3f);
        }
        if (step >= Step.EndScreen)
        {
            ui.EndGameInter(true, 450);
            w.Step(3f);
        }
        w.Step(0.1f);

        Assert.Equal(readyHand, ui.tutReady!.ActiveInHierarchy);
        Assert.Equal(buyHand, ui.tutAddCharacter!.ActiveInHierarchy);
        if (step != Step.EndScreen) return;
        // Under the dim: no button, hint or stick of the board and the battle.
        Assert.False(ui.readyBtn!.ActiveInHierarchy, "the ready button under the end screen");
        Assert.False(ui.buyBtn!.GameObject.ActiveInHierarchy, "the buy button under the end screen");
        Assert.False(ui.tutAttack!.ActiveInHierarchy, "the attack hint under the end screen");
        Assert.False(ui.floatingJoystick!.GameObject.ActiveInHierarchy, "the stick under the end screen");
        Assert.True(ui.endGameScreen!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WorldBadgesDrawUnderTheHudAndTheHudUnderTheEndScreenAndThePopups()
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 2);
        var badge = w.Engine.Ui.CreateWorldCanvas("badge", new Vector2(200f, 80f));
        badge.Transform.Position = w.Engine.Cameras.Main!.Transform.Position + w.Engine.Cameras.Main.Transform.Forward * 10f;
        w.Ui.EndGameInter(false, 50);
        w.Ui.OpenSetting();
        w.Step(1f);
        // The order the window draws in: its drawing lays out every canvas, world ones included.
        w.Engine.Ui.Layout();
        var order = w.Engine.Ui.OrderedCanvases;
        int At(Component c)
        {
            var canvas = c.GetComponent<UiRect>()!.Canvas!;
            for (int i = 0; i < order.Count; i++)
                if (order[i] == canvas) return i;
            throw new Xunit.Sdk.XunitException($"{c.GameObject.Name}'s canvas is not drawn");
        }
        int world = At(badge), hud = At(w.Ui.topbarIngame!), end = At(w.Ui.endGameScreen!), popup = At(w.Ui.popupSetting!);
        Assert.True(world < hud && hud < end && end < popup, $"drawn in the order world {world}, HUD {hud}, end screen {end}, popup {popup}");
    }
}
