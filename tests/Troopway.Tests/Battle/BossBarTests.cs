/*
 * Follows one boss through standing by, fighting and falling, and checks the bar and the camera
 * offset at each stage. The test drives the boss by writing its state, armour and death flag
 * directly, then steps the level so the bar can react. The stages depend on each other and must
 * stay in this order.
 */
using System.Numerics;
using Strider;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Tests.Endgame;

namespace Troopway.Tests.Battle;

/// <summary>The boss's bar and the nearer battle view, in the real gameplay scene: shown only while a boss fights.</summary>
public sealed class BossBarTests
{
    [Fact]
    public void AFightingBossShowsItsNameAndArmourAndDrawsTheBattleViewCloserUntilItFalls()
    {
        using var w = new EndgameLevel(1);
        var bar = w.Engine.Find("BossBar")!.GetComponent<BossBar>()!;
        var view = bar.battleCamera!;
        // Kept before any boss exists, as the offset the view must return to at the end.
        var wide = view.FollowOffset;
        // If the two offsets were equal, the camera checks below would prove nothing.
        Assert.NotEqual(wide, BossBarBuilder.BossOffset);
        var boss = w.Manager.characterSpawner!.SpawnBoss(0, State.Idle)!;
        boss.Character.SetPos(w.ArrivalPoint + new Vector3(0f, 0f, 30f), Quaternion.Identity);
        w.Step(5);
        // Standing by, it shows nothing.
        Assert.False(bar.panel!.ActiveSelf);
        Assert.Null(bar.Boss);

        boss.state = State.Attack_2;
        w.Step(2);
        Assert.True(bar.panel.ActiveSelf);
        Assert.Same(boss, bar.Boss);
        Assert.Equal(w.Data.GetBossDataConfig(w.Data.userData.CurrentEndgameID)!.Name, bar.nameText!.Text);
        Assert.NotEqual("", bar.nameText.Text);
        Assert.Equal(1f, bar.fill!.FillAmount, 3);

        // A quarter of the armour should show as a fill of 0.25; the two seconds give both the
        // fill and the camera time to settle.
        boss.armor = boss.maxArmor / 4;
        w.StepSeconds(2f);
        Assert.Equal(0.25f, bar.fill.FillAmount, 2);
        Assert.True(Vector3.Distance(view.FollowOffset, BossBarBuilder.BossOffset) < 0.1f, $"the battle view stayed at {view.FollowOffset}");
        Assert.True(BossBarBuilder.BossOffset.Length() < wide.Length(), "the boss's view is not nearer");

        boss.death = true;
        w.StepSeconds(2f);
        Assert.False(bar.panel.ActiveSelf);
        Assert.True(Vector3.Distance(view.FollowOffset, wide) < 0.1f, $"the battle view did not go back: {view.FollowOffset}");
    }
}
