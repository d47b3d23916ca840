/*
 * Checks the in-level top bar by building a ScreensWorld from a chosen profile, tapping the play
 * area so that the bar comes up, and reading back its texts, key images and progress fill. The
 * gold layout test also measures the main menu's amount first, because the tap replaces that
 * screen with the bar. Both measurements go through one helper that compares glyph positions with
 * the coin and the pill.
 */
namespace Troopway.Tests.Screens;

public sealed class TopbarIngameTests
{
    [Fact]
    public void TheBarShowsLevelGoldAndKeysWhenThePlayStarts()
    {
        // CurrentLevel counts from zero, so 6 is shown as 7. Two keys light the first two of the
        // three slots.
        using var w = new ScreensWorld(p => { p.CurrentLevel = 6; p.Gold = 830; p.CurrentKeys = 2; });
        w.TapPlayArea();
        var bar = w.Ui.topbarIngame!;
        Assert.Equal("关卡. 7", bar.levelText!.Text);
        Assert.Equal("830", bar.goldText!.Text);
        Assert.Equal(new[] { true, true, false }, bar.keys.Select(k => k.GameObject.ActiveSelf).ToArray());
        Assert.True(bar.processObj!.ActiveSelf);
        Assert.Equal(0f, bar.Progress);
        // Only the data is touched here, so 850 proves that the bar follows a gold change by
        // itself.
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
        // The count is written straight into the profile, so UpdateKeys is called to redraw.
        // Holding 7 must fill the three slots and no more.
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
        // NaN must leave the bar at 0.4, and the 3 that follows must be capped at 1.
        bar.UpdateProcess(float.NaN);
        Assert.Equal(0.4f, bar.Progress, 4);
        bar.UpdateProcess(3f);
        Assert.Equal(1f, bar.Progress);
        Assert.Equal(1f, bar.process!.FillAmount);
        bar.TurnOffProcess();
        Assert.False(bar.processObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9090)]
    [InlineData(10590)]
    [InlineData(99999)]
    [InlineData(1234567)]
    public void TheGoldAmountStaysRightOfItsCoinInTheMenuAndTheTopBar(int gold)
    {
        using var w = new ScreensWorld(p => p.Gold = gold);
        w.Step(0.5f);
        AssertBesideTheCoin(w.Ui.mainMenuScreen!.currentGold!, gold);
        w.TapPlayArea();
        AssertBesideTheCoin(w.Ui.topbarIngame!.goldText!, gold);
    }

    /// <summary>
    /// Glyph positions are relative to the text box, so its left edge is added to get values
    /// comparable with the coin and pill. The NotEmpty check comes first because Min and Max would
    /// throw on an empty list.
    /// </summary>
    static void AssertBesideTheCoin(Troopway.Platform.UI.UiText amount, int gold)
    {
        Assert.Equal(gold.ToString(), amount.Text);
        var pill = amount.Rect.ParentRect!;
        var coin = pill.Transform.Children.Select(c => c.GameObject.GetComponent<Troopway.Platform.UI.UiRect>()).Single(r => r?.GameObject.Name == "coin")!;
        var glyphs = amount.Glyphs.Where(g => g.IsVisible).ToList();
        Assert.NotEmpty(glyphs);
        var box = amount.Rect.Rect;
        float left = box.Min.X + glyphs.Min(g => g.X);
        float right = box.Min.X + glyphs.Max(g => g.X + g.Advance);
        Assert.True(left >= coin.Rect.Max.X, $"{gold}: the amount starts at {left}, under the coin ending at {coin.Rect.Max.X}");
        Assert.True(right <= pill.Rect.Max.X, $"{gold}: the amount ends at {right}, past its pill ending at {pill.Rect.Max.X}");
    }
}
