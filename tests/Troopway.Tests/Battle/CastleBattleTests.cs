/*
 * Runs a crowd up a short track into a castle and checks the battle from the entry to the pay.
 * CastleLevel builds the level from the test's own table row, and RunToTheCastle presses the
 * finger and steps until a unit is inside. In an ordinary castle inCastle comes first, then the
 * gate rises, and only then is started set and the defenders made; a boss battle starts on entry.
 * When no enemy is left, GameplayManager.EndGame is set and the fanfare plays. Tests that change a
 * castle do it through the content hook, before the game reads the template.
 */
using System.Numerics;
using Strider;
using Troopway.Bot;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Battle;

public sealed class CastleBattleTests
{
    const float Frame = GameHost.Frame;

    /// <summary>
    /// The columns are the count stored in the profile, the table's sum_crept and the defenders
    /// expected. A stored 2 wins over the table's 5, a stored 0 falls back to the table, and 0 in
    /// both gives an empty castle.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(2, 5, 2)]
    [InlineData(0, 0, 0)]
    public void The_battle_brings_the_stored_count_of_defenders_and_a_count_of_0_reads_the_table_first(int stored, int sumCrept, int expected)
    {
        using var w = new CastleLevel(sumCrept, stored: stored);
        Assert.True(w.RunToTheCastle());
        // The start value of -1 makes the check for 0 below fail if the loop never ran.
        int before = -1;
        // The frame the battle starts, the count the defenders were made from is already in the saved profile.
        while (!w.Castle.started && w.Now < 40f)
        {
            // Read ahead of each step, so after the loop it holds the count from just before the
            // starting frame. A 0 there shows that the defenders came in that very frame.
            before = w.Castle.enemies.Count;
            w.Host.Step();
        }
        Assert.True(w.Castle.started);
        Assert.Equal(0, before);
        Assert.Equal(expected, w.Castle.enemies.Count);
        // The saved text is read as well as the object in memory, because the count must outlast a
        // game closed in the middle of the battle.
        Assert.Contains($"\"CurrentCountEnemies\":{expected}", w.Host.Store.GetString(DataManager.UserDataKey));
        Assert.Equal(expected, w.Manager.enemiesList.Count(e => e is EnemyController));
        Assert.True(w.Manager.CanEndGame);
        Assert.False(PlayerInput.canControl);
        // An empty castle is won the moment its battle starts, and its first unit is freed.
        Assert.Equal(expected == 0, GameplayManager.EndGame);
        // The units attack from the first frame, except the first one of an empty castle, which
        // has already been freed to walk in.
        Assert.All(w.Manager.playersList.Skip(expected == 0 ? 1 : 0), p => Assert.Equal(State.Attack_2, p.state));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Defenders_come_when_the_gate_is_up_and_a_boss_fights_at_once_while_it_rises(int idBoss)
    {
        using var w = new CastleLevel(sumCrept: 4, idBoss: idBoss);
        bool boss = idBoss >= 0;
        if (boss)
        {
            Assert.True(w.Castle.isBossMap);
            Assert.NotNull(w.Castle.bossController);
            Assert.Contains(w.Castle.bossController!, w.Manager.enemiesList);
        }
        Assert.Equal(boss ? LevelWatcher.BossCastleForm : LevelWatcher.CastleForm, LevelWatcher.FormOf(w.Manager));
        Assert.True(w.RunToTheCastle());
        float entered = w.Now;
        var gate = w.Castle.castleGate!;
        // The gate opens along its local z, from 0 down to the negative GateOpenZ, although in the
        // world it moves up.
        float closedZ = 0f;
        if (boss)
        {
            Assert.True(w.Castle.started, "a boss battle starts on entry");
            Assert.Equal(State.Attack_2, w.Castle.bossController!.state);
            w.Host.Step();
            // One step after the entry the gate has left its closed place but is still short of
            // open, so the boss is fighting while it moves.
            Assert.InRange(gate.LocalPosition.Z, CastleArea.GateOpenZ + 0.05f, closedZ - 0.001f);
            // The boss is the one entry in the list at this moment, even though the table asks for
            // 4 defenders.
            Assert.Single(w.Castle.enemies);
            return;
        }
        Assert.False(w.Castle.started);
        // Frame by frame: no defender while the gate rises, all of them in the frame it is up.
        float up = float.NaN;
        while (!w.Castle.started && w.Now < entered + 3f)
        {
            // Checked before each step, so the list is seen empty in the last frame before the
            // start as well.
            Assert.Empty(w.Castle.enemies);
            w.Host.Step();
            // The first frame with the gate within 0.0001 of its open place is kept; NaN means it
            // has not got there yet.
            if (float.IsNaN(up) && MathF.Abs(gate.LocalPosition.Z - CastleArea.GateOpenZ) < 1e-4f) up = w.Now;
        }
        Assert.True(w.Castle.started);
        // Both times come from the same clock, so equal values mean the same frame. If the gate
        // never got up, NaN would fail here.
        Assert.Equal(up, w.Now);
        // The gate began to move within the frame of the entry, so it is up a second of its own time later.
        Assert.InRange(w.Now - entered, CastleArea.GateSeconds - Frame - 0.001f, CastleArea.GateSeconds + Frame);
        Assert.Equal(4, w.Castle.enemies.Count);
        // The gate rises into the gatehouse: its bottom clears a fighter's head.
        Assert.True(gate.Position.Y > 4f, $"the gate only rose to {gate.Position.Y}");
    }

    [Fact]
    public void Two_runners_entering_in_one_frame_start_one_battle()
    {
        using var w = new CastleLevel(sumCrept: 3);
        w.Press();
        // Two runners side by side just before the entry line: both reach it in the same step.
        float entry = w.Castle.Transform.Position.Z;
        var first = (PlayerController)w.Manager.playersList[0];
        // The twin is made by the spawner with the first runner's id and place, so it counts as an
        // ordinary member of the crowd.
        var twin = w.Manager.characterSpawner!.GetCharacter(first.id, first.Transform.Position)!.GetComponent<PlayerController>()!;
        twin.SetState(State.Run);
        w.Host.Step(3);
        // Both are set 2.5 before the entry line on the same z, one on each side of the middle, so
        // that they run level and cross together.
        first.Character.SetPos(new Vector3(-1f, 0f, entry - 2.5f), Quaternion.Identity);
        twin.Character.SetPos(new Vector3(1f, 0f, entry - 2.5f), Quaternion.Identity);
        int atTheLine = 0;
        while (!w.Castle.inCastle && w.Now < 10f)
        {
            w.Host.Step();
            // Counted in the frame of the entry, with the first runner matching itself. A total of
            // 2 proves that the twin was level with it, without which the test would show nothing.
            if (w.Castle.inCastle) atTheLine = w.Manager.playersList.Count(p => MathF.Abs(p.Transform.Position.Z - first.Transform.Position.Z) < 0.05f);
        }
        Assert.Equal(2, atTheLine);
        Assert.True(w.Host.StepUntil(() => w.Castle.started, 3f));
        // Half a second more gives a second battle time to show itself: it would bring the
        // defenders to 6.
        w.Host.StepSeconds(0.5f);
        Assert.Equal(3, w.Castle.enemies.Count);
    }

    [Fact]
    public void Five_defenders_on_three_spots_take_the_spots_in_order_then_random_ones()
    {
        using var w = new CastleLevel(sumCrept: 5, content: config =>
        {
            var area = config.castles[0].template!.GetComponentInChildren<CastleArea>(includeInactive: true)!;
            // The template keeps its first three spots only, so five defenders must share.
            area.spawnPositions.RemoveRange(3, area.spawnPositions.Count - 3);
        });
        Assert.True(w.RunToTheCastle());
        Assert.True(w.Host.StepUntil(() => w.Castle.started, 3f));
        var spots = w.Castle.spawnPositions.Select(s => s.Position).ToList();
        Assert.Equal(3, spots.Count);
        // The places are read in the frame the battle starts, before the defenders walk off, and
        // in the order they were made.
        var placed = w.Castle.enemies.Select(e => e.Transform.Position).ToList();
        Assert.Equal(5, placed.Count);
        // Defenders 0 to 2 must match spots 0 to 2 one by one. Numbers 3 and 4 may stand on any of
        // the three, so their check only asks for some spot.
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(spots[i], placed[i]) < 0.05f, $"defender {i} at {placed[i]}, not at {spots[i]}");
        for (int i = 3; i < 5; i++) Assert.Contains(spots, s => Vector3.Distance(s, placed[i]) < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fanfare_plays_its_sounds_at_once_whatever_the_switch_and_shows_four_bursts_within_0_6_seconds(bool soundOn)
    {
        // With no defenders the battle is won as it starts, which brings the fanfare without a
        // fight.
        using var w = new CastleLevel(sumCrept: 0, content: config =>
        {
            var area = config.castles[0].template!.GetComponentInChildren<CastleArea>(includeInactive: true)!;
            area.winEffects.RemoveRange(4, area.winEffects.Count - 4);
        });
        // TurnSound flips the switch, so it is called only to get from on to off.
        if (!soundOn) w.Host.Data.TurnSound();
        Assert.Equal(soundOn, w.Host.Data.IsOnSound());
        Assert.True(w.RunToTheCastle());
        Assert.True(w.Host.StepUntil(() => GameplayManager.EndGame, 3f), "the empty castle was not won");
        float won = w.Now;
        var effects = w.Castle.winEffects;
        Assert.Equal(4, effects.Count);
        // The sounds have to be playing with the switch off too; the switch does not decide
        // whether they start.
        Assert.All(w.Castle.winSounds, s => Assert.True(s.IsPlaying, $"{s.Name} is not playing"));
        var shown = new float[effects.Count];
        // NaN stands for a burst not seen yet, since 0 would be a valid time.
        for (int i = 0; i < shown.Length; i++) shown[i] = float.NaN;
        while (w.Now < won + 1f)
        {
            // The effects are looked at before the step, so a burst shown in the winning frame
            // gets the winning time itself.
            for (int i = 0; i < effects.Count; i++)
                if (float.IsNaN(shown[i]) && effects[i].GameObject.ActiveSelf) shown[i] = w.Now;
            w.Host.Step();
        }
        Assert.DoesNotContain(shown, float.IsNaN);
        Assert.Equal(won, shown[0], 3);
        for (int i = 1; i < 4; i++) Assert.InRange(shown[i] - shown[i - 1], CastleArea.EffectStepSeconds - Frame, CastleArea.EffectStepSeconds + Frame);
        // Four bursts have three gaps between them, so 0.6 seconds in all means about 0.2 for
        // each.
        Assert.InRange(shown[3] - shown[0], 0.6f - Frame, 0.6f + Frame);
        Assert.True(effects[0].IsAlive, "the first burst shows nothing");
    }

    [Fact]
    public void The_king_leaps_at_least_half_a_second_stops_on_the_ground_and_stays_out_of_every_fight()
    {
        using var w = new CastleLevel();
        var king = w.Engine.FindObjectOfType<KingController>()!;
        var texture = w.Host.Data.gameConfig!.enemyTexture!;
        // The king wears the enemies' colours, taken from the shared enemy texture in the
        // configuration.
        Assert.Equal(texture.Body, king.skinnedMeshRenderer!.body[0].Color);
        Assert.Equal(texture.Accent, king.skinnedMeshRenderer.accent[0].Color);
        Assert.Equal(texture, king.skinnedMeshRenderer.baseTexture);
        // The level was stepped two frames while it opened and the king was already leaping then,
        // so the start is set back by both.
        float start = w.Now - 2f * Frame, landed = float.NaN, startZ = king.Transform.Position.Z;
        bool lifted = false;
        while (float.IsNaN(landed) && w.Now < 5f)
        {
            w.Host.Step();
            lifted |= !king.Character.IsGrounded;
            // The leap counts as over when the jump input is dropped, not when the feet first
            // touch the ground.
            if (!king.Character._jumpInput) landed = w.Now;
        }
        Assert.False(float.IsNaN(landed), "the king never stopped leaping");
        Assert.True(lifted, "the king never left the ground");
        Assert.True(landed - start >= 0.5f - Frame, $"the leap lasted {landed - start} s");
        Assert.True(king.Character.IsGrounded);
        Assert.Equal(Vector3.Zero, king.moveDir);
        // The crowd comes from smaller z, so a leap towards it lowers the king's z.
        Assert.True(king.Transform.Position.Z < startZ - 0.3f, "the king did not leap forward");
        var stood = king.Transform.Position;
        w.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(stood, king.Transform.Position) < 0.1f, "the king did not stand");
        // On the gatehouse, above the gate, where the crowd sees him.
        Assert.True(stood.Y > 8f, $"the king stands at height {stood.Y}");

        // Neither huge damage nor a direct call of Death may remove him. He is in neither list, so
        // he can't hold up a win or count as a unit.
        king.ReceiveDamage(1_000_000);
        king.Death();
        Assert.True(king.GameObject.ActiveSelf);
        Assert.DoesNotContain(king, w.Manager.enemiesList);
        Assert.DoesNotContain(king, w.Manager.playersList);
    }

    [Fact]
    public void Track_enemies_the_crowd_ran_past_leave_the_field_so_the_castle_can_be_won()
    {
        using var w = new CastleLevel(sumCrept: 0);
        // An enemy left behind on the track, out of any runner's reach.
        var straggler = w.Manager.characterSpawner!.SpawnEnemy(0, State.Attack_1)!;
        // At x = 4.6 the enemy stands off to the side of the crowd's straight run, so nobody fells
        // it on the way.
        straggler.GetComponent<Character>()!.SetPos(new Vector3(4.6f, 0f, -40.5f), Quaternion.Identity);
        w.Host.Step(2);
        Assert.Contains(straggler, w.Manager.enemiesList);
        Assert.True(w.RunToTheCastle());
        Assert.True(w.Host.StepUntil(() => GameplayManager.EndGame, 3f));
        // A straggler still in the enemy list would keep even an empty castle from being won, so
        // it has to be taken off the field.
        Assert.False(straggler.GameObject.ActiveSelf);
        Assert.Equal((true, 450), w.Host.Ui.LastOutcome);
    }

    [Theory]
    // defenders, felled before the crowd falls -> stored for the next attempt
    [InlineData(6, 2, 4)]
    [InlineData(5, 0, 5)]
    public void A_lost_castle_battle_keeps_its_fallen_defenders_fallen(int sumCrept, int felled, int left)
    {
        using var w = new CastleLevel(sumCrept: sumCrept);
        Assert.True(w.RunToTheCastle());
        Assert.True(w.Host.StepUntil(() => w.Castle.started, 10f));
        // Two steps let the new defenders settle in before any of them is felled.
        w.Host.Step(2);
        // The lists are copied before the loops because Death can take a unit out of the list
        // being walked. With 6 defenders and 2 felled, 4 are left to store.
        foreach (var d in w.Manager.enemiesList.OfType<EnemyController>().Take(felled).ToList()) d.Death();
        foreach (var p in w.Manager.playersList.ToList()) p.Death();
        // Once the whole crowd is dead the level is lost at once and pays 50.
        Assert.Equal((false, 50), w.Host.Ui.LastOutcome);
        Assert.Equal(left, w.Host.Data.userData.CurrentCountEnemies);
        // The count for the next attempt comes from the stored number and not afresh from the
        // table, which would still say 6 in the first case.
        Assert.Equal(left, w.Host.Data.GetCurrentEnemiesCount());
    }

    [Fact]
    public void A_castle_played_through_the_finger_is_won_paid_and_leaves_no_count_behind()
    {
        using var w = new CastleLevel(sumCrept: 2, stored: 0);
        int gold = w.Host.Data.userData.Gold;
        Assert.True(w.RunToTheCastle());
        // The finger is not needed after the entry: the units fight on their own to the end.
        w.Host.Finger.Release();
        Assert.True(w.Host.StepUntil(() => GameplayManager.EndGame, 60f), "the battle did not end");
        Assert.Equal((true, 450), w.Host.Ui.LastOutcome);
        var first = w.Manager.playersList[0];
        Assert.Equal(State.Free, first.state);
        // The freed unit is moved to a layer without collisions, so nothing at the gate stops it
        // on its way in.
        Assert.Equal(GameLayers.IgnoreCollision, first.GameObject.Layer);
        // A win leaves 0 behind, which makes the next castle read its own count from the table.
        Assert.Equal(0, w.Host.Data.userData.CurrentCountEnemies);
        // The freed unit walks in through the gateway.
        w.Host.StepSeconds(1.5f);
        Assert.True(first.Transform.Position.Z > w.Castle.gateway!.Position.Z - 1.5f, $"the freed unit stands at {first.Transform.Position}");
        Assert.True(w.Host.StepUntil(() => w.Engine.Find("continueBtn") is { ActiveInHierarchy: true }, 10f));
        w.Host.StepSeconds(2.5f);
        int loads = w.Engine.Scenes.LoadCount;
        Assert.True(w.Host.TapElement("continueBtn"));
        Assert.True(w.Host.StepUntil(() => w.Engine.Scenes.LoadCount > loads, 5f));
        // The gold is checked after the new scene has loaded, so a second payment on the way out
        // would show up too.
        Assert.Equal(gold + 450, w.Host.Data.userData.Gold);
    }
}
