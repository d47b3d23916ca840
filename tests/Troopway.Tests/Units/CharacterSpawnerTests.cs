/*
 * Checks how the character spawner hands out player units, skin previews, enemies and bosses, and
 * above all which hidden objects it takes back from the pool. Each test builds its own UnitWorld,
 * asks the spawner for objects, and compares references to tell a reused object from a fresh one.
 * Hidden objects go into a static string-keyed pool, under a prefix and the id they had when they
 * were put away. The tests pin down that a later request may look under a different key than the
 * one used for storing, so a stored object does not necessarily return.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Units;

public sealed class CharacterSpawnerTests
{
    /// <summary>
    /// Peeks at the pool without taking anything out, so a check does not change what the next
    /// spawn finds. A key that was never used counts as not holding the value.
    /// </summary>
    static bool Holds(string key, object value) =>
        ObjectPool.poolingMapStr.TryGetValue(key, out var stack) && stack.Contains(value);

    [Fact]
    public void TheLevelStartsWithOneRunnerOfTheSkinsLevelStandingAtTheStartOfTheTrack()
    {
        using var w = new UnitWorld(withSpawner: true);
        w.Data.userData.CurrentSkinId = 2;
        var spawner = w.Manager.characterSpawner!;
        w.Engine.StepFrames(30);
        var unit = spawner.GetCharacter()!.GetComponent<PlayerController>()!;
        Assert.Equal(2, spawner.currentId);
        Assert.Equal(2, unit.id);
        Assert.Equal(State.Run, unit.state);
        // Single with a predicate fails when the unit is missing from the list and also when it
        // was registered twice.
        Assert.Single(w.Manager.playersList, p => p == unit);
        var pos = unit.Transform.Position;
        Assert.InRange(pos.Z, -41.75f, -35f);
        Assert.InRange(pos.Y, -0.05f, 0.1f);
        Assert.True(unit.Character.IsGrounded);
        Assert.Equal("hero_2", unit.character!.Name);
        Assert.True(unit.character.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The flag picks between two shells: a run level gives scale 1 with a CharacterController, the
    /// other case gives scale 2 without one.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 2f, false)]
    public void TheStartingUnitIsTheRunningShellOnARunLevelAndTheDoubledSkinShellOtherwise(bool runmode, float scale, bool capsule)
    {
        using var w = new UnitWorld(withSpawner: false);
        var spawner = w.Spawner;
        spawner.SpawnChacracter(3, runmode);
        var go = spawner.GetCharacter()!;
        Assert.Same(spawner.currentCharacter, go);
        Assert.Equal(3, spawner.currentId);
        Assert.Equal(new Vector3(scale), go.Transform.LocalScale);
        Assert.Same(spawner.mainSpawn, go.Transform.Parent);
        // Checked before any frame is stepped, so the shell itself must decide whether the
        // controller is there.
        Assert.Equal(capsule, go.GetComponent<CharacterController>() != null);
        w.Engine.StepFrames(3);
        var unit = go.GetComponent<PlayerController>()!;
        Assert.Equal(3, unit.id);
        Assert.Equal("hero_3", unit.character!.Name);
        // The unit spawned outside run mode must stay out of the manager's list, or it would count
        // as a runner.
        Assert.Equal(runmode, w.Manager.playersList.Contains(unit));
    }

    [Fact]
    public void ANewLevelForTheStartingUnitReusesItAndReloadsItsModel()
    {
        using var w = new UnitWorld();
        var spawner = w.Spawner;
        spawner.SpawnChacracter(0, true);
        w.Engine.StepFrames(3);
        var first = spawner.GetCharacter()!;
        var unit = first.GetComponent<PlayerController>()!;
        var oldModel = unit.character!;

        // Neither a repeat of the current level nor a negative level may replace the unit.
        spawner.SpawnChacracter(0, true);
        spawner.SpawnChacracter(-1, true);
        Assert.Same(first, spawner.GetCharacter());

        // The unit held under level 0 is the one waiting under "main_0", so it comes straight back as level 5.
        spawner.SpawnChacracter(5, true);
        Assert.Same(first, spawner.GetCharacter());
        Assert.True(first.ActiveSelf);
        Assert.Equal(5, unit.id);
        Assert.Equal("hero_5", unit.character!.Name);
        // The previous model has to be hidden when the new one loads, or the unit would show two
        // figures at once.
        Assert.False(oldModel.GameObject.ActiveSelf);
        Assert.Equal(w.Data.GetDefendHero(5), unit.armor);

        // Level 5 is stored under "main_5", where nothing ever takes from: the next level gets a fresh unit.
        spawner.SpawnChacracter(7, true);
        Assert.NotSame(first, spawner.GetCharacter());
        Assert.False(first.ActiveSelf);
        Assert.True(Holds("main_5", first));
    }

    [Fact]
    public void SkinPreviewsTwoFiveTwoAreStoredUnderTheOldIdsAndEachNewOneIsFresh()
    {
        using var w = new UnitWorld();
        var spawner = w.Spawner;
        spawner.SpawnSkin(2);
        var two = spawner.currentSkin!;
        // A repeat of the shown skin and a negative id both leave the preview as it is.
        spawner.SpawnSkin(2);
        spawner.SpawnSkin(-3);
        Assert.Same(two, spawner.currentSkin);

        spawner.SpawnSkin(5);
        var five = spawner.currentSkin!;
        Assert.NotSame(two, five);
        Assert.False(two.ActiveSelf);
        Assert.True(Holds("sample_2", two));

        // Skin 2 is waiting under "sample_2" at this point, yet the request builds a third object,
        // so storing a preview does not mean it is shown again.
        spawner.SpawnSkin(2);
        var again = spawner.currentSkin!;
        Assert.NotSame(two, again);
        Assert.NotSame(five, again);
        Assert.True(Holds("sample_5", five));
        Assert.Equal(2, spawner.currentSkinId);
        Assert.Same(spawner.skinSpawn, again.Transform.Parent);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void ExtraUnitsAppearWhereAskedAndPooledOnesKeepTheirPlace()
    {
        using var w = new UnitWorld();
        var spawner = w.Spawner;
        var at = new Vector3(2f, 0f, -20f);
        var fresh = spawner.GetCharacter(4, at)!;
        Assert.Equal(at, fresh.Transform.Position);
        Assert.Same(spawner.mainSpawn, fresh.Transform.Parent);
        Assert.Equal(4, fresh.GetComponent<PlayerController>()!.id);
        // The extra unit also becomes the one that GetCharacter() without arguments returns.
        Assert.Same(fresh, spawner.GetCharacter());

        var waiting = spawner.GetCharacter(0, new Vector3(-3f, 0f, -25f))!;
        waiting.SetActive(false);
        // Level 6 is requested next, but the spawner looks under "main_0", so a unit stored there
        // by hand is the one it takes.
        ObjectPool.Set("main_0", waiting);
        var taken = spawner.GetCharacter(6, at)!;
        Assert.Same(waiting, taken);
        // The requested position applies to fresh units; the pooled one stays at (-3, 0, -25)
        // instead of moving to (2, 0, -20).
        Assert.Equal(new Vector3(-3f, 0f, -25f), taken.Transform.Position);
        Assert.Equal(6, taken.GetComponent<PlayerController>()!.id);
        Assert.True(taken.ActiveSelf);
    }

    [Fact]
    public void EnemiesComeFromTheShellAndOnlyThoseHiddenAsKindZeroComeBack()
    {
        using var w = new UnitWorld();
        var spawner = w.Spawner;
        var three = spawner.SpawnEnemy(3, State.Attack_2)!;
        Assert.Equal(3, three.id);
        Assert.Equal(State.Attack_2, three.state);
        Assert.True(three.GameObject.ActiveSelf);
        Assert.Equal("Enemy", three.GameObject.Tag);

        spawner.HideEnemy(three);
        Assert.False(three.GameObject.ActiveSelf);
        // Enemies are pooled as their controller component, whereas the player units and previews
        // above are pooled as game objects.
        Assert.True(Holds("enemy_3", three));
        var zero = spawner.SpawnEnemy(0, State.Attack_1)!;
        Assert.NotSame(three, zero);

        spawner.HideEnemy(zero);
        // Hidden as kind 0, this enemy answers a request for kind 6 and takes on the new id.
        Assert.Same(zero, spawner.SpawnEnemy(6, State.Attack_2));
        Assert.Equal(6, zero.id);
        Assert.True(zero.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHiddenBossComesBackUnderItsOwnId()
    {
        // The template goes into slot 1 through the configuration callback, and its Character is
        // wired to the BossController by hand.
        using var w = new UnitWorld(config =>
        {
            var template = GameObject.CreateTemplate("boss_template");
            var boss = template.AddComponent<BossController>();
            template.AddComponent<Character>().Controller = boss;
            config.bossPrefabs[1] = template;
        });
        var spawner = w.Spawner;
        var boss = spawner.SpawnBoss(1, State.Attack_2)!;
        Assert.Equal(1, boss.id);
        spawner.HideBoss(boss);
        Assert.False(boss.GameObject.ActiveSelf);

        // The second request names the same id, so the hidden boss returns, now in the state
        // passed by this call.
        var again = spawner.SpawnBoss(1, State.Idle);
        Assert.Same(boss, again);
        Assert.Equal(State.Idle, boss.state);
        Assert.True(boss.GameObject.ActiveSelf);
        // The count is one past the last valid index, and the spawner answers null instead of
        // throwing.
        Assert.Null(spawner.SpawnBoss(w.Config.bossPrefabs.Count, State.Idle));
    }
}
