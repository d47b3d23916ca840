namespace Troopway.Tests.Screens;

public sealed class TopbarIngameTests
{
    [Fact]
    public void TheBarShowsLevelGoldAndKeysWhenThePlayStarts()
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = 6; p.Gold = 830; p.CurrentKeys = 2; });
        w.TapPlayArea();
        var bar = w.Ui.topbarIngame!;
        Assert.Equal("关卡. 7", bar.levelText!.Text);
        Assert.Equal("830", bar.goldText!.Text);
        Assert.Equal(new[] { true, true, false }, bar.keys.Select(k => k.GameObject.ActiveSelf).ToArray());
        Assert.True(bar.processObj!.ActiveSelf);
        Assert.Equal(0f, bar.Progress);
        w.Data.AddGold(20);
        Assert.Equal("850", bar.goldText.Text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void KeyImagesShowTheKeysHeldUpToEverySlot(int held, int shown)
    {
        using var w = new ScreensWorld();
        w.TapPlayArea();
        var bar = w.Ui.topbarIngame!;
        w.Data.userData.CurrentKeys = held;
        bar.UpdateKeys();
        Assert.Equal(shown, bar.keys.Count(k => k.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheProgressNeverMovesBackAndHidesAtTheEnd()
    {
        using var w = new ScreensWorld();
        w.TapPlayArea();
        var bar = w.Ui.topbarIngame!;
        bar.UpdateProcess(0.4f);
        Assert.Equal(0.4f, bar.Progress, 4);
        bar.UpdateProcess(0.25f);
        Assert.Equal(0.4f, bar.Progress, 4);
        bar.UpdateProcess(float.NaN);
        Assert.Equal(0.4f, bar.Progress, 4);
        bar.UpdateProcess(3f);
        Assert.Equal(1f, bar.Progress);
        Assert.Equal(1f, bar.process!.FillAmount);
        bar.TurnOffProcess();
        Assert.False(bar.processObj!.ActiveSelf);
    }
}
