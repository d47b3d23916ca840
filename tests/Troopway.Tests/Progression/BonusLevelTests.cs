/*
 * Plays whole levels through GameHost to check that winning every fifth level makes a bonus level
 * due and opens the cannon scene, and that a saved bonus level pointing nowhere is cleared at
 * loading. The tests tap elements by name and step the game until it reacts, then compare the
 * profile, its stored text and the active scene. A CurrentBonusLevel of -1 means that none is due.
 */
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Progression;

public sealed class BonusLevelTests
{
    /// <summary>
    /// Levels count from 0, so index 4 is the fifth level and 9 the tenth. Winning index 4 stores
    /// bonus 4, the level just passed, while CurrentLevel moves on to 5. Losing it, or winning
    /// index 3, leaves -1.
    /// </summary>
    [Theory]
    [InlineData(4, true, 4, GameSceneNames.GameplayCanon, "endgame")]
    [InlineData(9, true, 9, GameSceneNames.GameplayCanon, "boss_castle")]
    [InlineData(3, true, -1, GameSceneNames.Gameplay, "endgame")]
    [InlineData(4, false, -1, GameSceneNames.Gameplay, "endgame")]
    public void Passing_every_fifth_level_makes_the_bonus_level_due_and_the_next_scene_the_cannon(int level, bool win, int bonus, string scene, string form)
    {
        using var w = GameHost.AtLevel(level);
        Assert.Equal(form, Troopway.Bot.LevelWatcher.FormOf(w.Manager));
        w.TapToStart();
        w.Ui.EndGameInter(win, win ? 450 : 50);
        Assert.True(w.StepUntil(() => w.Engine.Find("continueBtn") is { ActiveInHierarchy: true }, 10f));
        // A won level plays an interstitial before its panel; the finger waits for it to end, as a player does.
        var ads = w.Engine.Services.Get<AdScreen>();
        Assert.True(w.StepUntil(() => !ads.IsShowingFullScreenAd, 10f));
        w.StepSeconds(2.5f);
        // Taken before the tap, so the wait further down sees only the load that the continue
        // button causes.
        int loads = w.Engine.Scenes.LoadCount;
        // Level index 1 asks for a review first on some of these; the player answers "Not now".
        if (w.Engine.Find("not_now") != null) Assert.True(w.TapElement("not_now"));
        w.StepSeconds(0.5f);
        Assert.True(w.TapElement("continueBtn"));
        Assert.True(w.StepUntil(() => w.Engine.Scenes.LoadCount > loads, 5f));
        Assert.Equal(bonus, w.Data.userData.CurrentBonusLevel);
        // The stored text is checked too, since a due bonus has to outlast the session.
        Assert.Contains($"\"CurrentBonusLevel\":{bonus}", w.Store.GetString(DataManager.UserDataKey));
        Assert.Equal(scene, w.Engine.Scenes.ActiveSceneName);
        Assert.Equal(level + (win ? 1 : 0), w.Data.userData.CurrentLevel);
        w.Step(3);
        var bonusTitle = LocalizationText.Caption(w.Engine.Services.Find<LocalizationTable>()![LevelTitle.BonusCaption], w.Engine);
        // The label counts from 1: a win at index 3 moves to index 4 and shows 5. A due bonus
        // shows its own caption instead.
        Assert.Equal(bonus != -1 ? bonusTitle : "关卡. " + (w.Data.userData.CurrentLevel + 1), w.Ui.mainMenuScreen!.currentLevel!.Text);
    }

    [Theory]
    [InlineData(130, -1, true)]
    [InlineData(-7, -1, true)]
    [InlineData(100, -1, true)]
    [InlineData(35, 35, false)]
    [InlineData(-1, -1, false)]
    public void A_stored_bonus_level_that_points_at_no_level_is_cleared_with_one_warning(int stored, int expected, bool warned)
    {
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (level, message) =>
        {
            // The comma closes the number, so a warning about 1300 would not be counted for 130.
            if (level == LogLevel.Warning && message.Contains($"CurrentBonusLevel is {stored},", StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
        };
        Log.AddListener(listen);
        try
        {
            using var w = new GameHost();
            // The profile has to be in the store before the loading scene opens and reads it.
            w.Store.SetString(DataManager.UserDataKey, $"{{\"CurrentLevel\":3,\"CurrentBonusLevel\":{stored}}}");
            w.OpenLoading();
            w.StepSeconds(5f);
            Assert.Equal(expected, w.Data.userData.CurrentBonusLevel);
            Assert.Equal(warned ? 1 : 0, warnings.Count);
            Assert.Equal(expected == -1 ? GameSceneNames.Gameplay : GameSceneNames.GameplayCanon, w.Engine.Scenes.ActiveSceneName);
            // The cleared value is written back, so the next start reads -1.
            if (warned) Assert.Contains("\"CurrentBonusLevel\":-1", w.Store.GetString(DataManager.UserDataKey));
            Assert.Equal(3, w.Data.userData.CurrentLevel);
        }
        finally { Log.RemoveListener(listen); }
    }
}
