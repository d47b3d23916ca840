/*
 * Checks that keys drive the pause popup, the settings popup and the main buttons of the menu, the
 * board and the end screen. Each test builds a ScreensWorld, replaces its engine's key source
 * through Keys and sends keys through Press, which runs one frame per key. Animations and delays
 * pass in stepped frames, not in real waiting. Keys has to come before the first Press, because
 * Press only taps the source it is handed.
 */
using System.Numerics;
using troopway.managers;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

namespace Troopway.Tests.Screens;

public sealed class KeyboardTests
{
    static ScriptedKeys Keys(ScreensWorld w)
    {
        var keys = new ScriptedKeys();
        w.Engine.Keys.Source = keys;
        return keys;
    }

    /// <summary>
    /// The tap comes before the step, so that the frame run here is the one that sees it. Anything
    /// the key sets off over time needs further steps from the caller.
    /// </summary>
    static void Press(ScreensWorld w, ScriptedKeys keys, Key key)
    {
        keys.Tap(key);
        w.Engine.Step(ScreensWorld.Frame);
    }

    // Escape pauses under the popup: game time stands still while the popup itself animates in; Escape, Space or
    // the resume button gives the time back.
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    [InlineData(null)]
    public void EscapePausesTheGamesTimeUntilThePlayerResumes(Key? resumeWith)
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 2);
        var keys = Keys(w);
        w.Step(0.5f);
        Press(w, keys, Key.Escape);
        var pause = w.Ui.popupPause!;
        Assert.True(pause.GameObject.ActiveSelf);
        float gameTime = w.Engine.Time.Time;
        w.Step(1f);
        // Sixty frames have run and the game clock must still match exactly. The popup reaches
        // full size in that same second, so its animation cannot depend on game time.
        Assert.Equal(gameTime, w.Engine.Time.Time);
        Assert.Equal(Vector3.One, pause.popup!.LocalScale);

        // The null row clicks the resume button instead of pressing a key.
        if (resumeWith is { } key) Press(w, keys, key);
        else w.Engine.Find("resume")!.GetComponent<troopway.util.UIButton>()!.Click();
        w.Step(0.5f);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        // The step above is 30 frames; asking for 0.4 s leaves about six frames for the resume to
        // take effect.
        Assert.True(w.Engine.Time.Time > gameTime + 0.4f);
    }

    [Fact]
    public void TheSwitchesOpenOverThePauseAndEscapeClosesThemFirst()
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 2);
        var keys = Keys(w);
        Press(w, keys, Key.Escape);
        w.Step(0.5f);
        w.Engine.Find("popupPause")!.GetComponent<troopway.ui.PopupPause>()!.Settings();
        w.Step(0.5f);
        var settings = w.Ui.popupSetting!;
        Assert.Equal(1f, settings.canvasGroup!.Alpha);
        Assert.Equal(Vector3.One, settings.popup!.Transform.LocalScale);
        // This Escape may reach only the popup on top: the pause stays active and the time scale
        // stays 0 until the next one.
        Press(w, keys, Key.Escape);
        w.Step(0.5f);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.True(w.Ui.popupPause!.GameObject.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Press(w, keys, Key.Escape);
        w.Step(0.5f);
        Assert.False(w.Ui.popupPause.GameObject.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void QuitFromThePauseAsksTheHostToClose()
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 2);
        Press(w, Keys(w), Key.Escape);
        w.Step(0.5f);
        w.Engine.Find("quit")!.GetComponent<troopway.util.UIButton>()!.Click();
        // No frame is stepped after the click, so the click itself must raise the request.
        Assert.True(w.Engine.QuitRequested);
    }

    // Space and Enter press the main button of the screen on top: tap to start on the menu, ready on the board,
    // continue on the end screen. A key that comes before the screen has been up a moment does nothing.
    [Theory]
    [InlineData("menu", Key.Space)]
    [InlineData("menu", Key.Enter)]
    [InlineData("ready", Key.Enter)]
    [InlineData("end", Key.Space)]
    public void SpaceOrEnterPressesTheMainButtonOnceItsScreenIsShown(string screen, Key key)
    {
        const string Levels = "[{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1}]";
        using var w = new ScreensWorld(p => p.CurrentLevel = 2, levels: Levels);
        var keys = Keys(w);
        var ui = w.Ui;
        int builds = w.Builds;
        // Read twice below: false after the early press, true after the late one. Continuing from
        // the end screen shows as exactly one more level build.
        Func<bool> done = screen switch
        {
            "menu" => () => GameplayManager.Run,
            "ready" => () => ui.ArmyReleased,
            _ => () => w.Builds == builds + 1,
        };
        // Clearing the static menu flag puts the test on the board without tapping through the
        // menu.
        if (screen == "ready") { GameplayManager.MainMenu = false; ui.ShowReadyBtn(true); }
        // Two seconds in, the end screen must still refuse the key, and take it about 0.6 s later.
        if (screen == "end") { ui.EndGameInter(true, 450); w.Step(2f); }

        Press(w, keys, key);
        w.Step(0.1f);
        Assert.False(done());
        w.Step(0.5f);
        Press(w, keys, key);
        w.Step(0.1f);
        Assert.True(done());
    }
}
