/*
 * Checks the coins an enemy drops: how they jump and land, which units collect them, what they pay
 * and how they go back to their pools. The scenarios that play it out open a UnitWorld, step two
 * frames, drop coins through SpawnDropItem or Drop, step a set time and then read the profile's
 * gold. Enemy builds the source of the coins, and Active finds the coins and amount labels still
 * in play. The frame counts matter, because gold is paid when a coin arrives and not when it is
 * dropped.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.UI;
using Troopway.Tests.Units;

namespace Troopway.Tests.Battle;

public sealed class DropItemTests
{
    static readonly Vector3 Start = new(0f, 0f, -34f);

    static EnemyController Enemy(Vector3 at)
    {
        var go = UnitTemplates.BuildEnemy(new GameObject("module"), at, 0, State.Idle);
        return go.GetComponent<EnemyController>()!;
    }

    /// <summary>
    /// Relies on the search leaving out inactive objects: a pooled label is inactive, so an empty
    /// list means it went back.
    /// </summary>
    static List<T> Active<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.FindObjectsOfType(list);
        return list;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_clash_coin_jumps_out_flies_to_the_crowd_and_pays_the_income_level_plus_ten_once(int goldIncrease)
    {
        using var w = new UnitWorld();
        w.Data.userData.GoldIncrease = goldIncrease;
        var runner = w.Unit(Start + new Vector3(0f, 0f, 12f));
        var enemy = Enemy(Start);
        w.Engine.StepFrames(2);
        int gold = w.Data.userData.Gold;
        int worth = goldIncrease + EnemyController.DropBonus;

        enemy.SpawnDropItem(worth);
        var coin = Assert.Single(Active<DropItemController>(w.Engine));
        Assert.Null(coin.Transform.Parent);
        Assert.False(coin.canPickUp);
        Assert.Equal(DropItemController.DefaultPoolName, coin.poolName);

        // In the air for a second, hopping; the gold waits until it arrives.
        float highest = 0f;
        var spin = coin.model!.Rotation;
        for (int i = 0; i < 55; i++)
        {
            w.Engine.Step(UnitWorld.Frame);
            highest = MathF.Max(highest, coin.Transform.Position.Y);
        }
        Assert.InRange(highest, 1f, 1.6f);
        Assert.NotEqual(spin, coin.model.Rotation);
        Assert.Equal(gold, w.Data.userData.Gold);

        Assert.True(w.Engine.StepUntil(() => !coin.GameObject.ActiveSelf, 0.6f), "the coin never reached the crowd");
        Assert.True(Vector3.Distance(coin.Transform.Position, runner.Transform.Position) < 0.1f);
        Assert.Equal(gold + worth, w.Data.userData.Gold);
        // Reads the profile back from storage, so gold raised in memory but not saved would show
        // up as missing.
        w.Data.LoadUserData();
        Assert.Equal(gold + worth, w.Data.userData.Gold);

        var amount = Assert.Single(Active<PickupItemEffectUI>(w.Engine));
        Assert.Equal("<sprite=0>" + worth, amount.amountText!.Text);
        Assert.True(amount.Transform.Position.Y > 2.5f);

        // Paid once; the coin waits in its pool and the amount goes back to its own.
        w.Engine.StepFrames(90);
        Assert.Equal(gold + worth, w.Data.userData.Gold);
        Assert.Empty(Active<PickupItemEffectUI>(w.Engine));
        // Asking the enemy for its next coin hands back the same object, switched on again, so a
        // later drop reuses it.
        Assert.Same(coin, enemy.GetDropItem(enemy.dropItem!));
        Assert.True(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void Coins_land_two_to_three_and_a_half_units_from_the_enemy_in_every_direction()
    {
        using var w = new UnitWorld();
        var enemy = Enemy(Start);
        w.Engine.StepFrames(2);
        for (int i = 0; i < 24; i++) enemy.SpawnDropItem(1);
        // No player unit: the coins stay where they landed.
        w.Engine.StepFrames(70);
        var coins = Active<DropItemController>(w.Engine);
        Assert.Equal(24, coins.Count);
        bool left = false, right = false, ahead = false, behind = false;
        foreach (var c in coins)
        {
            Assert.True(c.canPickUp);
            var d = c.Transform.Position - enemy.Transform.Position;
            Assert.Equal(0f, d.Y, 3);
            // The bounds are 2 and 3.5, widened by 0.001 for rounding.
            Assert.InRange(new Vector2(d.X, d.Z).Length(), 1.999f, 3.501f);
            // A coin 2 away on the diagonal is 1.41 off on both axes, so even the nearest landing
            // passes the 1 mark on at least one side, and one coin may set two flags.
            left |= d.X < -1f; right |= d.X > 1f; behind |= d.Z < -1f; ahead |= d.Z > 1f;
        }
        Assert.True(left && right && ahead && behind, "the coins all went one way");
    }

    /// <summary>
    /// The first two rows pin the reach of a waiting coin between 5 (picked up) and 6 (left lying);
    /// the third shows that a run coin ignores that limit at 30.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, true)]
    [InlineData(false, 6f, false)]
    [InlineData(true, 30f, true)]
    public void A_waiting_coin_goes_to_a_unit_within_reach_and_a_run_coin_goes_at_any_distance(bool isInRun, float distance, bool picked)
    {
        using var w = new UnitWorld();
        var template = DropTemplates.BuildCoin(isInRun ? "drop_run_test" : "drop_wait_test", isInRun, DropTemplates.Amount);
        w.Unit(Start + new Vector3(0f, 0f, distance));
        w.Engine.StepFrames(2);
        int gold = w.Data.userData.Gold;
        var coin = GameObject.Instantiate(template.GameObject).GetComponent<DropItemController>()!;
        coin.Drop(Start + Vector3.UnitY, Start, 2);

        w.Engine.StepFrames(90);
        Assert.Equal(!picked, coin.GameObject.ActiveSelf);
        Assert.Equal(gold + (picked ? 2 : 0), w.Data.userData.Gold);
        var amounts = Active<PickupItemEffectUI>(w.Engine);
        if (picked) Assert.Equal("<sprite=0>2", Assert.Single(amounts).amountText!.Text);
        else
        {
            Assert.True(coin.canPickUp);
            Assert.Empty(amounts);
        }
    }

    /// <summary>
    /// Fractions are cut towards zero, so -0.5 pays 0. Too large a value stops at int.MaxValue and
    /// NaN pays nothing, where a bare unchecked cast to int would give an unspecified number.
    /// </summary>
    [Theory]
    [InlineData(12.0, 12)]
    [InlineData(12.9, 12)]
    [InlineData(-0.5, 0)]
    [InlineData(1e12, int.MaxValue)]
    [InlineData(double.NaN, 0)]
    public void A_coin_value_pays_as_truncated_whole_gold(double value, int gold) => Assert.Equal(gold, DropItemController.Gold(value));

    [Fact]
    public void The_coin_model_is_a_gold_disc_and_the_amount_a_world_label()
    {
        using var w = new UnitWorld();
        var coin = DropTemplates.RunCoin;
        // The template is one shared object, so a change made to it reaches later users of
        // RunCoin.
        Assert.Same(coin, DropTemplates.RunCoin);
        Assert.True(coin.isInRun);
        var renderers = new List<Troopway.Platform.Render.MeshRenderer>();
        coin.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Contains(renderers, r => r.Shape == Troopway.Platform.Render.PrimitiveShape.Cylinder && r.Color == Palette.Gold);
        var amount = coin.effectUIPrefab!;
        Assert.Equal(amount.Name, amount.poolName);
        Assert.Equal(CanvasRenderMode.WorldSpace, amount.Transform.GetChild(0).GameObject.GetComponent<Canvas>()!.RenderMode);
    }
}
