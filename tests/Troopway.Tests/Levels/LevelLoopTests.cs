/*
 * Plays a level to a loss and another to a win, then taps the continue button and checks the gold,
 * the level index and the scene that follows. Both tests note the scene load count before the tap
 * and wait for it to rise, because the gameplay scene is loaded again under the same name and its
 * name alone would not show a reload.
 */
using troopway.managers;
using troopway.ui;

namespace Troopway.Tests.Levels;

public sealed class LevelLoopTests
{
    [Fact]
    public void ALostLevelPaysFiftyAndContinueReplaysTheSameLevel()
    {
        using var w = LevelMoves.WallRowLevel();
        w.PressToStart();
        Assert.True(w.StepUntil(() => GameplayManager.EndGame, 60f));
        w.Finger.Release();
        int loads = w.Engine.Scenes.LoadCount;
        Assert.True(w.StepUntil(() => w.Engine.Find("continueBtn") != null, 10f));
        // A condition that never holds makes this a plain wait of 3 seconds, so its false result
        // is ignored.
        w.StepUntil(() => false, 3f);
        // Level index 1 asks for a store review once; the player answers "Not now" first.
        Assert.True(w.TapElement("not_now"));
        Assert.True(w.StepUntil(() => w.Engine.Find("not_now") == null, 3f));
        Assert.True(w.TapElement("continueBtn"));
        Assert.True(w.StepUntil(() => w.Engine.Scenes.LoadCount > loads, 5f));
        Assert.Equal(GameSceneNames.Gameplay, w.Engine.Scenes.ActiveSceneName);
        // The starting 100 plus the 50 for a lost level.
        Assert.Equal(150, DataManager.Instance.userData.Gold);
        // The index stays at 1, where WallRowLevel set it, so the same level is replayed.
        Assert.Equal(1, DataManager.Instance.userData.CurrentLevel);
        Assert.True(GameplayManager.MainMenu);
    }

    [Fact]
    public void AWonLevelPaysItsRewardAndContinueLoadsTheNextLevel()
    {
        using var w = GameHost.AtLevel(0);
        w.PressToStart();
        float boardZ = w.Manager.modules[^1].GetMinZ();
        // The count is tested first because indexing an empty crowd would throw.
        Assert.True(w.StepUntil(() => w.Manager.playersList.Count > 0 && w.Manager.playersList[0].Transform.Position.Z > boardZ, 60f));
        w.Finger.Release();
        // The platform chain decides the win in the full game; here the level is ended as the last platform would end it.
        w.Manager.Endgame();
        int loads = w.Engine.Scenes.LoadCount;
        Assert.True(w.StepUntil(() => w.Engine.Find("continueBtn") != null, 10f));
        w.StepUntil(() => false, 3f);
        Assert.True(w.TapElement("continueBtn"));
        Assert.True(w.StepUntil(() => w.Engine.Scenes.LoadCount > loads, 5f));
        Assert.Equal(100 + 450, DataManager.Instance.userData.Gold);
        // The win moves the index on from 0.
        Assert.Equal(1, DataManager.Instance.userData.CurrentLevel);
        Assert.Equal(GameSceneNames.GameplayIndex, w.Engine.Scenes.ActiveSceneIndex);
    }
}
