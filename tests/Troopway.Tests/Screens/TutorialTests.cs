using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

public sealed class TutorialTests
{
    const string ReviewNotNow = "not_now";

    static GameHost Level(int level, bool tut, int gold)
    {
        var host = new GameHost();
        host.Profile(p => { p.CurrentLevel = level; p.tut = tut; p.Gold = gold; });
        host.OpenLevel();
        return host;
    }

    [Theory]
    // Enough gold: the press buys the attack upgrade; too little: it asks for a video; either way the tutorial ends.
    [InlineData(600, 1)]
    [InlineData(100, 0)]
    public void TheUpgradeTutorialLiftsTheAttackButtonAndEndsWhenItIsPressed(int gold, int attackAfter)
    {
        using var w = Level(1, tut: true, gold);
        var ui = w.Ui;
        var tutorial = ui.tutorialScreen!;
        Assert.True(tutorial.GameObject.ActiveSelf);
        var button = tutorial.buttonTarget!;
        var origin = tutorial.originTransform!;
        Assert.Same(tutorial.Transform, button.Parent);
        Assert.Equal("btns", origin.GameObject.Name);
        var rect = button.GameObject.GetComponent<UiRect>()!;
        var lifted = rect.ScreenRect;

        // The dimming layer takes the first touch: the run does not start.
        w.TapToStart();
        w.Step(10);
        Assert.False(GameplayManager.Run);
        Assert.True(tutorial.GameObject.ActiveSelf);
        // Nor does it say so: the tap-to-start hint waits for the tutorial's end.
        Assert.False(ui.tut!.ActiveSelf);

        // The second level also asks for a rating, over everything: a player answers it first.
        var review = w.Engine.Services.Get<Troopway.Platform.Services.ReviewService>();
        Assert.True(w.StepUntil(() => review.OpenPrompt != null, 5f));
        Assert.True(w.TapElement(ReviewNotNow));
        Assert.True(w.StepUntil(() => review.OpenPrompt == null, 3f));
        Assert.True(tutorial.GameObject.ActiveSelf);

        // The card fades away before the screen under it takes a touch again.
        w.StepSeconds(1f);
        Assert.True(w.TapElement(button.GameObject.Name));
        w.Step(30);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.Same(origin, button.Parent);
        Assert.Equal(lifted.Min.X, rect.ScreenRect.Min.X, 1);
        Assert.Equal(lifted.Min.Y, rect.ScreenRect.Min.Y, 1);
        Assert.False(w.Data.userData.tut);
        Assert.Contains("\"tut\":false", w.Store.GetString(DataManager.UserDataKey));
        Assert.Equal(attackAfter, w.Data.userData.Attack);
        Assert.True(ui.tut.ActiveSelf);

        // Once it is gone the play area answers again.
        w.Step(400);
        w.TapToStart();
        w.Step(5);
        Assert.True(GameplayManager.Run);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ATouchInTheFirstFrameOfALevelMeetsTheScreensAsTheyShow(int level, bool tut)
    {
        // A player tapping through the loading screen: the finger comes down in the frame the level first shows.
        using var w = new GameHost();
        w.Profile(p => { p.CurrentLevel = level; p.tut = tut; });
        w.Game.OpenFirstScene(GameSceneNames.Gameplay);
        w.Step();
        w.Finger.Press(GameHost.PlayPoint);
        w.Step();
        w.Finger.Release();
        w.Step(10);
        var ui = w.Ui;
        // Under the tutorial's dimming the touch starts nothing; without a tutorial it starts the run, and the menu goes.
        Assert.Equal(!tut, GameplayManager.Run);
        Assert.Equal(tut, GameplayManager.MainMenu);
        Assert.Equal(tut, ui.mainMenuScreen!.GameObject.ActiveSelf);
        Assert.Equal(tut, ui.tutorialScreen!.GameObject.ActiveSelf);
        Assert.Equal(!tut, ui.topbarIngame!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void TheTutorialShowsOnlyOnTheSecondLevelWhileTheFlagIsSet(int level, bool tut)
    {
        using var w = Level(level, tut, 600);
        Assert.False(w.Ui.tutorialScreen!.GameObject.ActiveSelf);
        Assert.NotSame(w.Ui.tutorialScreen.Transform, w.Ui.mainMenuScreen!.atkUpgrade.btn!.Transform.Parent);
    }
}
