using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Core;

public sealed class NearestUnitsTests
{
    static Controller? Walked(List<Controller> units, Vector3 pos, bool onlyAttacking)
    {
        Controller? best = null;
        float bestSq = float.MaxValue;
        foreach (var u in units)
        {
            if (onlyAttacking && u.state != State.Attack_2) continue;
            float sq = Vector3.DistanceSquared(pos, u.Transform.Position);
            if (sq < bestSq) { bestSq = sq; best = u; }
        }
        return best;
    }

    /// <summary>
    /// Units on a grid of spots (so many lie at the same distance from a query), a share of them in the battle state,
    /// and one straggler far off: the grid answers as walking the list does, for points inside, beside and far
    /// outside the army, also after units shuffle a little within the frame, and from the next frame on after one is
    /// put down across the field.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 0)]
    [InlineData(60, 1f, 0)]
    [InlineData(400, 1.15f, 0)]
    [InlineData(400, 0.5f, 0)]
    [InlineData(300, 2f, 5000)]
    [InlineData(1200, 1.4f, 0)]
    public void TheNearestIsTheOneWalkingTheListFinds(int count, float spacing, float stragglerAt)
    {
        using var engine = new Engine(seed: 3);
        var random = new Random(count);
        var units = new List<Controller>();
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        for (int i = 0; i < count; i++)
        {
            var u = new GameObject($"u{i}").AddComponent<TestUnit>();
            u.Transform.Position = new Vector3((i % columns) * spacing, random.Next(3) * 0.5f, (i / columns) * spacing);
            u.state = random.Next(3) == 0 ? State.Attack_2 : State.Battle;
            units.Add(u);
        }
        if (stragglerAt > 0f) units[^1].Transform.Position = new Vector3(stragglerAt, 0f, -stragglerAt);
        var nearest = new NearestUnits(units);
        float width = columns * spacing, depth = count / (float)columns * spacing;
        for (int round = 0; round < 4; round++)
        {
            for (int q = 0; q < 300; q++)
            {
                // Spots on the army's own lattice give ties; others fall anywhere around and well beyond it.
                var pos = q % 3 == 0
                    ? new Vector3(random.Next(columns) * spacing + spacing * 0.5f, 0f, random.Next(columns) * spacing)
                    : new Vector3((float)(random.NextDouble() * 3 - 1) * width, 0f, (float)(random.NextDouble() * 3 - 1) * depth);
                foreach (bool attacking in new[] { false, true })
                    Assert.Same(Walked(units, pos, attacking), nearest.Closest(pos, engine.Time, attacking));
            }
            if (round % 2 == 0)
            {
                // Within the same frame: some step a little.
                for (int i = 0; i < count; i += 7) units[i].Transform.Position += new Vector3(0.3f, 0f, -0.4f);
                continue;
            }
            units[count / 2].Transform.Position = new Vector3(-width, 0f, depth * 2f + round);
            engine.StepFrames(1);
            var there = new Vector3(-width, 0f, depth * 2f + round);
            Assert.Same(units[count / 2], nearest.Closest(there, engine.Time, false));
        }
    }

    [Fact]
    public void UnitsJoiningOrLeavingInAFrameAreFoundOrForgotten()
    {
        using var engine = new Engine();
        var units = new List<Controller>();
        for (int i = 0; i < 100; i++)
        {
            var u = new GameObject($"u{i}").AddComponent<TestUnit>();
            u.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            units.Add(u);
        }
        var nearest = new NearestUnits(units);
        var here = new Vector3(50f, 0f, 50f);
        Assert.Same(units[99], nearest.Closest(here, engine.Time, false));
        // One leaves and another takes its place in the list, beside the point, in the same frame.
        var newcomer = new GameObject("newcomer").AddComponent<TestUnit>();
        newcomer.Transform.Position = new Vector3(49f, 0f, 49f);
        units.RemoveAt(99);
        units.Add(newcomer);
        nearest.Changed();
        Assert.Same(newcomer, nearest.Closest(here, engine.Time, false));
        units.Clear();
        nearest.Changed();
        Assert.Null(nearest.Closest(here, engine.Time, false));
        // A unit somewhere no number can say leaves the search to the list, which still finds the rest.
        for (int i = 0; i < 60; i++)
        {
            var u = new GameObject($"v{i}").AddComponent<TestUnit>();
            u.Transform.Position = i == 0 ? new Vector3(float.PositiveInfinity, 0f, 0f) : new Vector3(i, 0f, 0f);
            units.Add(u);
        }
        nearest.Changed();
        Assert.Same(units[50], nearest.Closest(here, engine.Time, false));
    }
}
