using System.Numerics;
using Strider;

namespace Troopway.Tests.Endgame;

/// <summary>
/// The crowd reaching the board: each unit runs to a cell by a way no other unit crosses, one far behind runs in at a
/// runner's pace instead of leaping there, and the board is still ready in a few seconds however far behind it was.
/// </summary>
public sealed class StragglerArrivalTests(ITestOutputHelper output)
{
    /// <summary>A runner's top speed (8 a second) and a little over for the step onto the cell.</summary>
    const float RunnerPace = 10f;

    [Theory]
    // how far behind the crowd the straggler runs, and whether it can cover that on foot within the wait
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    [InlineData(12f, true)]
    [InlineData(30f, false)]
    [InlineData(70f, false)]
    public void AStragglerRunsInAtARunnersPaceAndTheBoardIsSoonReady(float behind, bool onFoot)
    {
        using var w = EndgameLevel.OnPlatform(Troopway.Platform.Storage.KeyValueStore.InMemory());
        var crowd = w.Crowd(new int[12]);
        var straggler = crowd[1];
        straggler.Character.SetPos(w.ArrivalPoint + new Vector3(0f, 0f, -3f - behind), Quaternion.Identity);
        w.Step();
        crowd[0].Transform.Position = w.ArrivalPoint;

        var ready = w.Ui.readyBtn!;
        // Its pace over each tenth of a second, five physics steps, so the frames' and steps' beat does not count.
        const int Window = 6;
        var trail = new Vector3[Window];
        float fastest = 0f, seconds = 0f;
        float limit = EndgameController.GatherSeconds + EndgameController.StragglerWaitSeconds + MergeGrid.MaxSettleSeconds + EndgameController.SettleWaitSeconds + 0.2f;
        for (int frame = 0; !ready.ActiveSelf && seconds < limit; frame++)
        {
            var at = straggler.Transform.Position;
            if (frame >= Window)
            {
                var d = at - trail[frame % Window];
                fastest = MathF.Max(fastest, MathF.Sqrt(d.X * d.X + d.Z * d.Z) / (Window * EndgameLevel.Frame));
            }
            trail[frame % Window] = at;
            w.Step();
            seconds += EndgameLevel.Frame;
        }
        output.WriteLine($"{behind} behind: fastest {fastest:F1} a second, board ready after {seconds:F2} s");

        Assert.True(ready.ActiveSelf, $"the board was not ready {limit} s after the crowd arrived");
        var cell = w.Board.rows.SelectMany(r => r.grids).Single(c => c.character == straggler.GameObject);
        Assert.True(cell.hasCharacter, "the straggler never settled on its cell");
        Assert.True(Vector3.Distance(cell.Transform.Position, straggler.Transform.Position) < 0.05f);
        Assert.All(w.Board.rows.SelectMany(r => r.grids), c => Assert.False(c.IsArriving, $"{c.Name} still waits for its unit as the board shows ready"));
        if (onFoot) Assert.True(fastest <= RunnerPace, $"the straggler moved {fastest:F1} a second onto the board");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(40)]
    public void NoTwoUnitsCrossPathsOnTheWayToTheirCells(int arriving)
    {
        using var w = EndgameLevel.OnPlatform(Troopway.Platform.Storage.KeyValueStore.InMemory());
        var crowd = w.Crowd(new int[arriving]);
        crowd[0].Transform.Position = w.ArrivalPoint;
        var from = crowd.ToDictionary(u => u.GameObject, u => u.Transform.Position);
        w.Step();
        var ways = w.Board.rows.SelectMany(r => r.grids).Where(c => c.character != null)
            .Select(c => (c.Name, From: from[c.character!], To: c.Transform.Position)).ToList();
        Assert.Equal(Math.Min(arriving, 25), ways.Count);
        for (int a = 0; a < ways.Count; a++)
            for (int b = a + 1; b < ways.Count; b++)
                Assert.False(Cross(ways[a].From, ways[a].To, ways[b].From, ways[b].To), $"the ways to {ways[a].Name} and {ways[b].Name} cross");
        Assert.True(w.Host.StepUntil(() => w.Endgame.Gathered, EndgameLevel.LongestGather), "the board never settled");
    }

    /// <summary>The flat segments p1-p2 and q1-q2 cross at a point inside both.</summary>
    static bool Cross(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2)
    {
        static float Side(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
        float d1 = Side(q1, q2, p1), d2 = Side(q1, q2, p2), d3 = Side(p1, p2, q1), d4 = Side(p1, p2, q2);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }
}
