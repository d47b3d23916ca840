using System.Numerics;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

/// <summary>
/// The end screen tells the truth about a won level: three stars and victory only for a cleared map; an army that fell
/// first shows "progress saved" with the platforms it took and the boss armour it wore down.
/// </summary>
public sealed class EndScreenProgressTests
{
    public enum Ending { FellAtTheBoss, TookOneThenFell, Cleared }

    [Theory]
    // how the level ends, the platform the army stands at, then what the screen must show
    [InlineData(Ending.FellAtTheBoss, 3, false, 0, 40, 1)]
    [InlineData(Ending.TookOneThenFell, 2, false, 1, 0, 1)]
    [InlineData(Ending.Cleared, 3, true, 1, 0, 3)]
    public void TheEndScreenShowsWhatTheLevelTookAndThreeStarsOnlyForAClearedMap(Ending ending, int platformId, bool cleared, int taken, int worn, int stars)
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), platformId: platformId);
        w.WithoutFirstRunner();
        var p = w.Platform(platformId);
        // The fight itself is not what this looks at: the army's arrival starts none, the test does.
        p.GetComponent<BoxCollider>()!.Enabled = false;
        var centre = EndgameLevel.Centre(p) with { Y = 0f };
        for (int i = 0; i < 3; i++) w.Unit(centre + new Vector3(-1f + i, 0f, -3f));
        GameplayManager.Run = false;
        w.StepSeconds(0.5f);
        p.BeginBattle();

        if (ending == Ending.FellAtTheBoss)
        {
            var boss = Assert.Single(p.boss);
            boss.armor -= boss.maxArmor * worn / 100;
        }
        else
        {
            foreach (var e in p.enemies.ToList()) e.Death();
            foreach (var b in p.boss.ToList()) b.Death();
            w.StepSeconds(0.5f);
        }
        if (ending != Ending.Cleared)
            foreach (var unit in w.Manager.playersList.ToList()) unit.Death();
        w.StepSeconds(EndGameScreen.WinWait + 1f);

        var screen = w.Ui.endGameScreen!;
        Assert.True(screen.victory!.ActiveInHierarchy, "the level did not end as a win");
        Assert.Equal(new LevelProgress(cleared, taken, worn), screen.Progress);
        Assert.Equal(cleared, screen.victoryTitle!.ActiveInHierarchy);
        Assert.Equal(!cleared, screen.savedTitle!.ActiveInHierarchy);
        Assert.Equal(stars, screen.stars.Count(s => s.Color == Color.White));
        Assert.Equal(!cleared, screen.progressText!.GameObject.ActiveInHierarchy);
        if (cleared) return;
        Assert.Contains("Platforms taken " + taken, screen.progressText.Text);
        Assert.Equal(worn > 0, screen.progressText.Text.Contains("Boss armour -" + worn + "%"));
    }
}
