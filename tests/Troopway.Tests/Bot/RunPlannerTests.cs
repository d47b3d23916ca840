/*
 * Lays out small tracks and checks the sideways Shift that RunPlanner chooses for the crowd. Each
 * test fills a Track with runners, blocks and recruits and then calls Track.Plan, which steps the
 * engine once and insists that a plan is found. Shift is added to a runner's starting x, so the
 * assertions compare x + Shift with the edges of blocks and openings. A margin of 0.45 beside an
 * edge stands for the room a runner needs.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Tests.Core;

namespace Troopway.Tests.Bot;

public sealed class RunPlannerTests
{
    /// <summary>A bare level: the manager, runners at z 0 and whatever the case puts ahead of them.</summary>
    sealed class Track : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists by the time the
        /// manager's object is created.
        /// </summary>
        public readonly Engine Engine = new();
        public readonly GameplayManager Manager;

        public Track()
        {
            var go = new GameObject("GameplayManager");
            Manager = go.AddComponent<GameplayManager>();
        }

        /// <summary>
        /// A runner needs both the Run state and its entry in the manager.
        /// </summary>
        public void Runners(params float[] xs)
        {
            foreach (var x in xs)
            {
                var go = new GameObject("runner");
                go.Transform.Position = new Vector3(x, 0f, 0f);
                var unit = go.AddComponent<TestUnit>();
                unit.state = State.Run;
                Manager.AddPlayer(unit);
            }
        }

        /// <summary>
        /// Takes the edges and works out centre and width: -0.6 to 0.6 at z 8 gives a box 1.2 wide
        /// at x 0, reaching from z 7.7 to 8.3. Raising the centre by half the height stands it on
        /// the ground.
        /// </summary>
        public void Block(float minX, float maxX, float z, float depth = 0.6f)
        {
            var go = new GameObject("wall_block") { Tag = RunPlanner.ObstacleTag };
            go.Transform.Position = new Vector3((minX + maxX) * 0.5f, 0f, z);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(maxX - minX, 1.4f, depth);
            box.Center = new Vector3(0f, 0.7f, 0f);
            box.IsTrigger = true;
        }

        /// <summary>A wall across the track with openings given as (centre, width).</summary>
        public void Wall(float z, params (float x, float width)[] gaps)
        {
            // The wall runs from -6 to 6, and the start of the next block moves past each opening.
            // Openings (-1.5, 1.2) and (3, 3.4) leave blocks -6 to -2.1, -0.9 to 1.3 and 4.7 to 6.
            // Openings must not overlap or reach past the ends, or a block gets a negative width.
            float from = -6f;
            foreach (var (x, width) in gaps.OrderBy(g => g.x))
            {
                Block(from, x - width / 2f, z);
                from = x + width / 2f;
            }
            Block(from, 6f, z);
        }

        public void Recruit(float x, float z)
        {
            var go = new GameObject("recruit");
            go.Transform.Position = new Vector3(x, 0f, z);
            // Idle and not added to the manager, which is what sets a recruit apart from a runner
            // here.
            go.AddComponent<PlayerController>().state = State.Idle;
        }

        /// <summary>
        /// Call this after the track is filled. Tests that expect no plan cannot use it, because it
        /// asserts success.
        /// </summary>
        public RunPlanner Plan(float recruitValue = 1f)
        {
            Engine.Step(1f / 60f);
            var planner = new RunPlanner { RecruitValue = recruitValue };
            Assert.True(planner.Plan(Engine, Manager));
            return planner;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(3f, 10f)]
    [InlineData(-3f, 10f)]
    [InlineData(0f, 9f)]
    [InlineData(-3.5f, 14f)]
    public void ALoneRunnerIsSentThroughTheWallsOpening(float gapX, float wallZ)
    {
        using var track = new Track();
        track.Runners(0f);
        track.Wall(wallZ, (gapX, 2.6f));
        var plan = track.Plan();
        float x = plan.Shift;
        // Half the opening is 1.3, less the margin: an opening centred on 3 allows a shift from
        // 2.15 to 3.85. The runner starts at 0, so its shift is also its final x.
        Assert.InRange(x, gapX - 1.3f + 0.45f, gapX + 1.3f - 0.45f);
    }

    [Fact]
    public void TheCrowdTakesTheSafeOpeningWhenAnotherOneLiesNearerButTooNarrow()
    {
        using var track = new Track();
        track.Runners(-0.6f, 0f, 0.6f);
        // The crowd is 1.2 wide, exactly the near opening, so it would pass with no margin at all.
        // The far one, from 1.3 to 4.7, holds all three with room to spare.
        track.Wall(10f, (-1.5f, 1.2f), (3f, 3.4f));
        var plan = track.Plan();
        foreach (var x in new[] { -0.6f, 0f, 0.6f })
            Assert.InRange(x + plan.Shift, 3f - 1.7f, 3f + 1.7f);
    }

    [Fact]
    public void AWideCrowdPressedAgainstTheCurbLetsABlockPassBesideIt()
    {
        using var track = new Track();
        float[] xs = { -2f, -1f, 0f, 1f, 2f };
        track.Runners(xs);
        track.Block(-0.6f, 0.6f, 8f);
        var plan = track.Plan();
        // The curbs squeeze the crowd; every runner ends up clear of the block's lane.
        foreach (var x in xs)
        {
            // A runner pushed past the curb stays at the curb while the others keep moving. To
            // clear the block on the right, the runner at -2 needs a shift above 3.05, which would
            // carry the one at 2 beyond 5.05 if no curb held it.
            float placed = Math.Clamp(x + plan.Shift, -RunPlanner.LaneHalfWidth, RunPlanner.LaneHalfWidth);
            Assert.True(placed < -0.6f - 0.45f || placed > 0.6f + 0.45f, $"runner at {x} lands at {placed}");
        }
    }

    [Theory]
    [InlineData(-3f, 9f)]
    [InlineData(3.5f, 12f)]
    public void TheCrowdGoesForAGroupOfRecruits(float x, float z)
    {
        using var track = new Track();
        track.Runners(0f);
        track.Recruit(x, z);
        track.Recruit(x + 1.2f, z);
        track.Recruit(x, z + 1.2f);
        var plan = track.Plan();
        // The recruits stand at x and x + 1.2, so the crowd may end up anywhere within joining
        // reach of that span, yet all three must be counted.
        Assert.InRange(plan.Shift, x - RunPlanner.JoinReach, x + 1.2f + RunPlanner.JoinReach);
        Assert.Equal(3, plan.PrizeCount);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void RecruitsBesideATrapAreWorthTheRiskOnlyWhileTheyCount(float value, bool goes)
    {
        using var track = new Track();
        track.Runners(0f);
        // The recruits stand right by a block: taking them brushes its clearance.
        track.Recruit(-3f, 9f);
        track.Recruit(-3f, 10.2f);
        track.Block(-2.4f, -1.6f, 9.5f, depth: 1.5f);
        var plan = track.Plan(value);
        // With a recruit value of 0 there is nothing to gain on the left, so the crowd must not go
        // there; at 0.5 the three-way trade still favours going.
        Assert.Equal(goes, plan.Shift < -2f);
    }

    [Fact]
    public void RecruitsBehindAWallAreNotWorthTheRunnersTheWallWouldTake()
    {
        using var track = new Track();
        track.Runners(-0.5f, 0f, 0.5f);
        // The block leaves only the right side free, so the leftmost runner, at -0.5, needs a
        // shift above 1.75. The single recruit behind the block must not outweigh three runners.
        track.Block(-6f, 0.8f, 6f);
        track.Recruit(-3f, 9f);
        var plan = track.Plan();
        foreach (var x in new[] { -0.5f, 0f, 0.5f })
            Assert.True(x + plan.Shift > 0.8f + 0.45f);
    }

    [Fact]
    public void NothingAheadMeansNoSteering()
    {
        using var track = new Track();
        track.Runners(-1f, 0.5f);
        var plan = track.Plan();
        // The runners' mean is -0.25, so an exact zero also shows that an off-centre crowd is not
        // pulled to the middle.
        Assert.Equal(0f, plan.Shift);
        Assert.Equal(2, plan.Runners);
    }

    [Fact]
    public void WithoutRunnersThereIsNoPlan()
    {
        using var track = new Track();
        track.Engine.Step(1f / 60f);
        Assert.False(new RunPlanner().Plan(track.Engine, track.Manager));
    }
}
