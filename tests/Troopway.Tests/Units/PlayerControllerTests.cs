/*
 * Checks the player's unit through its life in a level: recruiting, running, obstacles, falls,
 * pickups, merging, fighting and stat upgrades. Each test builds a UnitWorld, places units and
 * objects around one start point, and steps the engine so that contacts and state changes come
 * from the game's own frames. Running tests press the finger first; battle tests put a unit into
 * an attack state and register Dummy fighters for it to find. Several tests add a spare runner,
 * because losing the last one ends the level. Results are read from the unit, the manager's list
 * and the outcome recorded by the UI.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;

namespace Troopway.Tests.Units;

public sealed class PlayerControllerTests
{
    static readonly Vector3 Start = new(0f, 0f, -34f);

    /// <summary>A fighter that only takes note of the blows it receives.</summary>
    sealed class Dummy : Controller
    {
        /// <summary>
        /// The running total of all blows, so one hit and several can be told apart by dividing by
        /// the attacker's damage.
        /// </summary>
        public long received;
        public override void Init() { }
        public override void OnCharacterUpdate() { }
        public override void OnCharacterFixedUpdate() { }
        public override void Death() { }
        public override void ReceiveDamage(long damage) => received += damage;
        public override void Attack() { }
        public override void TakeDamage() { }
        public override void Win() { }
        public override CharacterAnimator LoadCharacter() => null!;
        public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint) { }
    }

    /// <summary>
    /// Registers the dummy with the manager as an enemy in an attack state, which lets a fighting
    /// unit pick it as a target.
    /// </summary>
    static Dummy Enemy(UnitWorld w, Vector3 at)
    {
        var go = new GameObject("dummy_enemy");
        go.Transform.Position = at;
        var dummy = go.AddComponent<Dummy>();
        dummy.state = State.Attack_2;
        w.Manager.AddEnemy(dummy);
        return dummy;
    }

    /// <summary>
    /// Reads the visible body of the model, not the unit's root, so it catches a figure turned the
    /// wrong way. The model must be loaded, so step some frames first.
    /// </summary>
    static Vector3 FigureForward(PlayerController unit) =>
        unit.character!.GetComponent<HumanoidPoser>()!.Body!.Forward;

    [Fact]
    public void ARecruitPassedByARunnerRunsFromTheNextFrameUnderTheSameSteering()
    {
        using var w = new UnitWorld();
        var runner = w.Unit(Start);
        var recruit = w.Recruit(Start + new Vector3(0f, 0f, 4f));
        // Ten frames without a finger down: the recruit, 4 ahead of the runner, must stay idle and
        // unregistered.
        w.Engine.StepFrames(10);
        Assert.Equal(State.Idle, recruit.state);
        Assert.DoesNotContain(recruit, w.Manager.playersList);
        Assert.Contains(runner, w.Manager.playersList);
        float standing = recruit.Transform.Position.Z;

        w.PressFinger();
        Assert.True(w.RunUntil(() => recruit.state == State.Run, 2f), "the runner never reached the recruit");
        // Contact with the crowd can last several frames, so this also proves that the recruit is
        // registered just once.
        Assert.Single(w.Manager.playersList, p => p == recruit);
        Assert.Equal(standing, recruit.Transform.Position.Z, 1);
        w.Run(1);
        // Either speed will do, since after one frame the recruit may have asked for movement
        // without having gained any speed yet.
        Assert.True(recruit.Character.TargetHorizontalSpeed > 0f || recruit.Character.HorizontalSpeed > 0f, "the recruit asks for no movement");
        w.Run(3);
        Assert.True(recruit.Transform.Position.Z > standing + 0.05f, $"the recruit did not start running ({recruit.Transform.Position.Z - standing})");

        // Both read the one steering: a drag to the right moves them right together.
        w.Run(20);
        Assert.True(FigureForward(recruit).Z > 0.95f, "a runner shows its back to the camera and looks ahead");
        Vector3 runner0 = runner.Transform.Position, recruit0 = recruit.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            w.Finger.MoveTo(w.Finger.Position + new Vector2(6f, 0f));
            w.Run(1);
        }
        float runnerDx = runner.Transform.Position.X - runner0.X, recruitDx = recruit.Transform.Position.X - recruit0.X;
        Assert.True(recruitDx > 0.5f, $"the recruit moved {recruitDx} to the right");
        // Compares sideways travel instead of position: the two need not stand side by side, but
        // must answer the same drag alike.
        Assert.InRange(recruitDx - runnerDx, -0.2f, 0.2f);
        Assert.True(recruit.Transform.Position.Z > recruit0.Z + 2f);
        var heading = Vector3.Normalize(recruit.Character.HorizontalVelocity);
        // A dot product above 0.9 allows about 26 degrees between the figure's facing and its
        // movement.
        Assert.True(Vector3.Dot(FigureForward(recruit), heading) > 0.9f, "a runner looks where it runs");
    }

    /// <summary>
    /// A unit that already runs must not be added a second time, and a free one must be left alone
    /// and unregistered.
    /// </summary>
    [Theory]
    [InlineData(State.Idle, State.Run, true)]
    [InlineData(State.Run, State.Run, true)]
    [InlineData(State.Free, State.Free, false)]
    public void ARunnerTouchingAUnitRecruitsItOnlyWhenItIsIdle(State before, State after, bool registered)
    {
        using var w = new UnitWorld();
        var other = w.Unit(Start, before);
        // Placed 0.8 behind the other unit, close enough for the two to touch without any running.
        var runner = w.Unit(Start - new Vector3(0f, 0f, 0.8f));
        w.Engine.StepFrames(6);
        Assert.Equal(after, other.state);
        Assert.Equal(registered ? 1 : 0, w.Manager.playersList.Count(p => p == other));
        Assert.Equal(State.Run, runner.state);
        Assert.Single(w.Manager.playersList, p => p == runner);
    }

    /// <summary>
    /// Boosting breaks the obstacle and spares the runner. An idle unit survives and leaves the
    /// obstacle whole, unless idleDie is set.
    /// </summary>
    [Theory]
    [InlineData(State.Run, false, false, true, false)]
    [InlineData(State.Run, false, true, false, true)]
    [InlineData(State.Idle, false, false, false, false)]
    [InlineData(State.Idle, true, false, true, false)]
    public void AnObstacleKillsUnlessTheCrowdIsBoosting(State state, bool idleDie, bool boosting, bool dies, bool breaks)
    {
        using var w = new UnitWorld();
        // A second runner out of the obstacle's reach, so that the death does not leave the crowd
        // empty.
        w.Unit(Start + new Vector3(4f, 0f, 0f));
        var unit = w.Unit(Start, state);
        unit.idleDie = idleDie;
        w.Engine.StepFrames(3);
        // Set after the first frames and before the obstacle exists, so the flag already holds at
        // the first contact.
        w.Manager.isBoosting = boosting;
        var obstacle = w.Block(Start + new Vector3(0f, 1f, 0f), new Vector3(1.5f, 2f, 1.5f), "Obstacle", trigger: true);
        w.Engine.StepFrames(3);
        Assert.Equal(dies, unit.death);
        Assert.Equal(!dies, unit.GameObject.ActiveSelf);
        Assert.Equal(!breaks, obstacle.ActiveSelf);
        if (dies) Assert.DoesNotContain(unit, w.Manager.playersList);
    }

    [Theory]
    [InlineData(State.Run, true)]
    [InlineData(State.Idle, false)]
    public void ARunnerThatTouchesALiveCannonBallSetsItOffAndDiesInItsBlast(State state, bool bursts)
    {
        using var w = new UnitWorld();
        var unit = w.Unit(Start, state);
        var bystander = w.Unit(Start + new Vector3(8f, 0f, 0f), State.Idle);
        w.PressFinger();
        w.Run(2);
        var ball = GameObject.Instantiate(w.Config.canonBall!.GameObject).GetComponent<CanonBoom>()!;
        // Two units ahead and one radius above the unit's feet, so the ball lies in the runner's
        // path at ground height.
        ball.Transform.Position = unit.Transform.Position + new Vector3(0f, CannonFieldBuilder.BallRadius, 2f);
        ball.GameObject.SetActive(true);
        // Fired with zero velocity the ball waits in place: the runner has to come to it, and the
        // idle unit does not reach it.
        ball.Fire(Vector3.Zero);
        w.Run(60);
        Assert.Equal(bursts, ball.boom);
        Assert.Equal(bursts, unit.death);
        Assert.False(bystander.death);
    }

    [Fact]
    public void TheLastRunnerKilledByAnObstacleLosesTheLevel()
    {
        using var w = new UnitWorld();
        var left = w.Unit(Start + new Vector3(-2f, 0f, 0f));
        var right = w.Unit(Start + new Vector3(2f, 0f, 0f));
        w.Run(3);
        // Placed at the runner's current position instead of its spawn point, because frames have
        // passed since.
        w.Block(left.Transform.Position + Vector3.UnitY, new Vector3(1.5f, 2f, 1.5f), "Obstacle", trigger: true);
        w.Run(3);
        Assert.True(left.death);
        // One runner is still standing, so no outcome may be reported yet.
        Assert.Null(w.Ui.LastOutcome);
        w.Block(right.Transform.Position + Vector3.UnitY, new Vector3(1.5f, 2f, 1.5f), "Obstacle", trigger: true);
        w.Run(3);
        Assert.True(right.death);
        Assert.Empty(w.Manager.playersList);
        Assert.Equal((false, GameplayManager.LoseReward), w.Ui.LastOutcome);
    }

    /// <summary>
    /// Unboosted, the pit kills the runner. Boosted, the pit is smashed and can no longer do so,
    /// and the fall itself has to end the runner; both ways must lose the level.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunnerThatDropsOffTheTrackDiesBelowItAndTheLastOneLosesTheLevel(bool boosting)
    {
        using var w = new UnitWorld();
        // Off the side of the floor, over a pit that catches whoever drops; a boosted crowd smashes such a pit.
        var edge = Start + new Vector3(40f, 0f, 0f);
        var runner = w.Unit(edge + new Vector3(0f, 0.5f, 0f));
        var pit = w.Block(edge + new Vector3(0f, -3f, 10f), new Vector3(3f, 2.4f, 30f), "Obstacle", "pit", trigger: true);
        w.Manager.isBoosting = boosting;
        w.Run(2);

        Assert.True(w.RunUntil(() => runner.death, 5f), $"the runner is still falling at {runner.Transform.Position}");
        Assert.Equal(boosting, !pit.ActiveSelf);
        // Allows 2 units below the fall limit, since a falling runner can pass the limit between
        // two checks.
        Assert.True(runner.Transform.Position.Y >= Character.FallLimit - 2f, $"it died only at {runner.Transform.Position}");
        Assert.Empty(w.Manager.playersList);
        Assert.Equal((false, GameplayManager.LoseReward), w.Ui.LastOutcome);
    }

    /// <summary>
    /// With three keys already held the key is still taken off the track, but the count stays at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void RunningIntoTheKeyTakesItAndHoldsAtMostThree(int before, int after)
    {
        using var w = new UnitWorld();
        w.Data.userData.CurrentKeys = before;
        w.Unit(Start);
        var key = GameObject.Instantiate(w.Config.keyPrefab!, Start + new Vector3(0f, 0f, 5f), Quaternion.Identity);
        w.Engine.StepFrames(3);
        w.PressFinger();
        Assert.True(w.RunUntil(() => !key.ActiveSelf, 2f), "the runner never took the key");
        Assert.Equal(after, w.Data.userData.CurrentKeys);
        // Also proves that the count was saved. The comma in the pattern keeps a 3 from matching a
        // longer number such as 30.
        Assert.Contains($"\"CurrentKeys\":{after},", w.Engine.Store.GetString(DataManager.UserDataKey, ""));
    }

    [Fact]
    public void AJumpPadLaunchesTheRunnerOnce()
    {
        using var w = new UnitWorld();
        var runner = w.Unit(Start);
        w.Block(Start + new Vector3(0f, 0.05f, 3f), new Vector3(3f, 0.1f, 1.2f), "Jump");
        w.Engine.StepFrames(3);
        w.PressFinger();
        Assert.True(w.RunUntil(() => runner.Jump, 2f), "the pad was never touched");
        float top = 0f;
        // Records the highest point on every frame until the runner has landed again. Requiring a
        // top above 0.5 keeps a grounded frame at the start from ending the wait early.
        w.RunUntil(() =>
        {
            top = MathF.Max(top, runner.Transform.Position.Y);
            return runner.Character.IsGrounded && !runner.Jump && top > 0.5f;
        }, 3f);
        Assert.True(top > 1.5f, $"the jump rose only {top}");
        Assert.False(runner.Jump);
        // The jump timer must be back at zero after the landing, along with the flag.
        Assert.Equal(0f, runner.jumpTime);
    }

    /// <summary>
    /// The gate's name decides the effect; a block called "wall" changes nothing and stays.
    /// </summary>
    [Theory]
    [InlineData("BeginBoosting", false, true)]
    [InlineData("EndBoosting", true, false)]
    [InlineData("wall", true, true)]
    public void BoostGatesSwitchTheCrowdsBoostAndGoAway(string gateName, bool boostBefore, bool boostAfter)
    {
        using var w = new UnitWorld();
        var runner = w.Unit(Start);
        var gate = w.Block(Start + new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.3f), name: gateName);
        w.Engine.StepFrames(3);
        w.Manager.isBoosting = boostBefore;
        w.PressFinger();
        // The result is ignored on purpose: the wall does not go away, so that case runs the full
        // 1.5 seconds.
        w.RunUntil(() => !gate.ActiveSelf, 1.5f);
        Assert.Equal(boostAfter, w.Manager.isBoosting);
        Assert.Equal(gateName == "wall", gate.ActiveSelf);
    }

    /// <summary>
    /// From level 3 with collection 1, the unit reaches 4 but the collection moves one step, to 2.
    /// Level 14 does not rise, and a new level 1 under collection 5 leaves the collection and the
    /// popup alone.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 2, true)]
    [InlineData(14, 14, 14, 14, false)]
    [InlineData(0, 5, 1, 5, false)]
    public void MergingRaisesTheLevelAndTheCollectionOneStep(int id, int collection, int newId, int newCollection, bool popup)
    {
        using var w = new UnitWorld();
        w.Data.userData.CurrentCollection = collection;
        var unit = w.Unit(Start, State.EndgameJoystick, id);
        w.Engine.StepFrames(2);
        var oldModel = unit.character!;
        Assert.Equal($"hero_{id}", oldModel.Name);

        unit.UpLevelMerge();
        Assert.Equal(newId, unit.id);
        Assert.Equal(newCollection, w.Data.userData.CurrentCollection);
        Assert.Equal(popup, w.Data.userData.CanOpenPopup);
        Assert.False(oldModel.GameObject.ActiveSelf);
        // Holds for level 14 as well: the model is loaded anew even when the level stays the same.
        Assert.NotSame(oldModel, unit.character);
        // The Character keeps its own reference to the animator, which must move to the new model
        // or it would drive the hidden one.
        Assert.Same(unit.character, unit.Character.CharacterAnim);
        Assert.Equal($"hero_{newId}", unit.character!.Name);
        Assert.Equal(w.Data.GetAttackHero(newId), unit.damage);
        Assert.Equal(w.Data.GetDefendHero(newId), unit.armor);
    }

    [Fact]
    public void BlowsLowerTheArmourTheLastOneKillsAndADeadUnitIgnoresMore()
    {
        using var w = new UnitWorld();
        w.Unit(Start + new Vector3(4f, 0f, 0f));
        var unit = w.Unit(Start, State.Run, id: 2);
        w.Engine.StepFrames(2);
        long full = unit.armor;
        Assert.Equal(w.Data.GetDefendHero(2), full);
        Assert.False(unit.characterProcessBar!.IsShown);

        // Leaves exactly 1 point of armour, the smallest amount that still counts as alive, and
        // makes the bar appear.
        unit.ReceiveDamage(full - 1);
        Assert.Equal(1, unit.armor);
        Assert.False(unit.death);
        Assert.True(unit.characterProcessBar.IsShown);
        Assert.Equal(1f / full, unit.characterProcessBar.Value, 4);

        // A blow of 5 against 1 point must stop at 0 instead of going negative.
        unit.ReceiveDamage(5);
        Assert.Equal(0, unit.armor);
        Assert.True(unit.death);
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.DoesNotContain(unit, w.Manager.playersList);

        // Both ways of dying are tried again on the dead unit; the other runner must remain the
        // one entry in the list.
        unit.ReceiveDamage(5);
        unit.Death();
        Assert.Equal(0, unit.armor);
        Assert.Single(w.Manager.playersList);
    }

    [Fact]
    public void ABattleUnitWalksUpToTheNearestFighterFacesItAndItsBlowsLand()
    {
        using var w = new UnitWorld();
        var unit = w.Unit(Start, State.Attack_2, id: 1);
        var far = Enemy(w, Start + new Vector3(0f, 0f, 14f));
        // About 8.5 away against 14 for the other, although this one was registered second, so
        // distance and not order must decide.
        var near = Enemy(w, Start + new Vector3(3f, 0f, 8f));
        w.Engine.StepFrames(2);
        Assert.True(w.RunUntil(() => near.received > 0, 5f), "no blow landed");
        Assert.Same(near, unit.target);
        Assert.Equal(0, far.received);
        // The total must be a whole number of blows, each worth the unit's damage.
        Assert.Equal(0, near.received % unit.damage);
        var toEnemy = near.Transform.Position - unit.Transform.Position;
        // Reach is measured on the ground plane, and compared squared to match the constant.
        toEnemy.Y = 0f;
        Assert.True(toEnemy.LengthSquared() < PlayerController.AttackReachSq);
        w.Run(20);
        Assert.True(Vector3.Dot(FigureForward(unit), Vector3.Normalize(toEnemy)) > 0.8f, "the fighter does not face its opponent");
        Assert.True(unit.character!.isAttacking);

        // The enemy is hidden and also taken off the manager's list, after which the unit has to
        // turn to the one left.
        near.GameObject.SetActive(false);
        w.Manager.RemoveEnemy(near);
        w.Run(3);
        Assert.Same(far, unit.target);
    }

    [Fact]
    public void RangedUnitsFireRocketsFromThePoolAtTheirTarget()
    {
        using var w = new UnitWorld();
        var unit = w.Unit(Start, State.Attack_2, id: 5);
        var enemy = Enemy(w, Start + new Vector3(0f, 0f, 6f));
        w.Engine.StepFrames(2);
        var model = unit.character!;
        Assert.NotNull(model.rocketPrefab);
        Assert.NotNull(model.firePoint);

        var pooled = unit.GetRocket(model.rocketPrefab!)!;
        Assert.False(pooled.GameObject.ActiveSelf);
        // Rockets are pooled under their type instead of a string, and putting this one in lets
        // the test recognise it when it is fired.
        ObjectPool.Set(typeof(JetRocketController), pooled);
        unit.target = enemy;
        // A value set by hand, which shows that the rocket takes its damage from the unit at the
        // moment of firing.
        unit.damage = 77;
        unit.SpawnRocket(model.rocketPrefab!, model.firePoint!);
        Assert.True(pooled.GameObject.ActiveSelf);
        Assert.Same(enemy, pooled.targetEnemy);
        Assert.Equal(enemy.Transform.Position, pooled.targetPosition);
        Assert.Equal(77, pooled.damage);
        Assert.True(Vector3.Distance(model.firePoint!.Position, pooled.Transform.Position) < 1e-4f);

        pooled.GameObject.SetActive(false);
        ObjectPool.Set(typeof(JetRocketController), pooled);
        // Without a target nothing may be fired, so the pooled rocket has to stay hidden.
        unit.target = null;
        unit.SpawnRocket(model.rocketPrefab!, model.firePoint!);
        Assert.False(pooled.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The expected values fit attacks of 4, 7, 13 and 23: 6 is exact, 10.5 goes down to 10, 19.5
    /// up to 20 and 34.5 down to 34.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 34)]
    public void PowerUpGivesHalfAgainTheAttackRoundedHalvesToEven(int id, long expected)
    {
        using var w = new UnitWorld();
        var unit = w.Unit(Start, State.Run, id);
        w.Engine.StepFrames(2);
        w.Data.RaisePowerUpStat();
        Assert.Equal(expected, unit.damage);
    }

    [Fact]
    public void OnlyEnabledUnitsFollowTheStatUpgrades()
    {
        using var w = new UnitWorld();
        var active = w.Unit(Start, State.Run, id: 4);
        var hidden = w.Unit(Start + new Vector3(3f, 0f, 0f), State.Run, id: 4);
        w.Engine.StepFrames(2);
        long before = active.damage;
        // Hidden before the upgrades, this unit must miss them and keep its old damage.
        hidden.GameObject.SetActive(false);
        for (int i = 0; i < 4; i++) w.Data.UpgradeAttack(free: true);
        Assert.Equal(w.Data.GetAttackHero(4), active.damage);
        // Four upgrades add 2 in total at this level, which also guards against a comparison of
        // two unchanged values.
        Assert.Equal(before + 2, active.damage);
        Assert.Equal(before, hidden.damage);
    }
}
