using System.Numerics;
using troopway.managers;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

public sealed class DoubleTapTests
{
    const string FiveLevels = "[{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1}]";

    static void Tap(ScreensWorld w, Vector2 at)
    {
        w.Finger.Press(at);
        w.Engine.Step(ScreensWorld.Frame);
        w.Finger.Release();
        w.Engine.Step(ScreensWorld.Frame);
    }

    // A double click on "continue" (the third level, no review prompt to follow), its second click one frame to a quarter second after the first: the next level's
    // menu, which comes on screen under the finger, takes none of it; a tap of the player's own a moment later does.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(15)]
    public void TheRestOfADoubleTapOnContinueLandsOnNothingOfTheNextMenu(int gapFrames)
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = 2; p.Gold = 5000; p.tut = false; }, levels: FiveLevels);
        w.Ui.EndGameInter(true, 450);
        w.Step(4f);
        var at = w.Engine.Find("continueBtn")!.GetComponent<UiRect>()!.ScreenRect.Center;
        var u = w.Data.userData;
        int builds = w.Builds, gold = u.Gold;
        var levels = (u.Attack, u.Defend, u.GoldIncrease);

        Tap(w, at);
        w.Engine.StepFrames(gapFrames, ScreensWorld.Frame);
        Tap(w, at);
        w.Step(1f);

        Assert.Equal(builds + 1, w.Builds);
        Assert.Equal(3, u.CurrentLevel);
        Assert.Equal(gold + 450, u.Gold);
        Assert.Equal(levels, (u.Attack, u.Defend, u.GoldIncrease));
        Assert.True(GameplayManager.MainMenu);
        Assert.False(GameplayManager.Run);

        Tap(w, at);
        w.Step(0.2f);
        Assert.True(u.Gold != gold + 450 || GameplayManager.Run, "the menu took no tap at all");
    }
}
