/*
 * Checks that a crowd pressed into a file against a side rail spreads out again once the steering
 * stops. The test fills a level with extra runners, drags the finger towards one rail, measures
 * the crowd, then holds the finger still and measures again. Both measurements come from Measure,
 * which reduces the running units to a Shape, and the assertions compare those two shapes.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Tests.Levels;

namespace Troopway.Tests.Units;

/// <summary>A crowd dragged against a side rail and then run straight ahead, on the first real level.</summary>
public sealed class CrowdRegroupTests
{
    /// <summary>
    /// The bounding box of the running crowd on the ground plane: x runs across the track and z
    /// along it.
    /// </summary>
    readonly record struct Shape(int Count, float Left, float Right, float Rear, float Front)
    {
        public float Width => Right - Left;
        public float Depth => Front - Rear;
        public float Middle => (Left + Right) * 0.5f;
        public override string ToString() => $"{Count} runners, x {Left:F1} to {Right:F1}, z {Rear:F1} to {Front:F1}";
    }

    /// <summary>
    /// Units that are not running or not active are left out, so stragglers cannot stretch the box.
    /// With no runner at all the count is 0 and the starting extremes remain, which makes Width
    /// negative.
    /// </summary>
    static Shape Measure(GameplayManager manager)
    {
        float left = float.MaxValue, right = float.MinValue, rear = float.MaxValue, front = float.MinValue;
        int n = 0;
        foreach (var unit in manager.playersList)
        {
            if (unit.state != State.Run || !unit.GameObject.ActiveInHierarchy) continue;
            var p = unit.Transform.Position;
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            rear = MathF.Min(rear, p.Z); front = MathF.Max(front, p.Z);
            n++;
        }
        return new Shape(n, left, right, rear, front);
    }

    [Theory]
    [InlineData(30, 1)]
    [InlineData(30, -1)]
    [InlineData(16, 1)]
    [InlineData(50, -1)]
    public void ACrowdSqueezedAgainstARailRoundsUpAgainOnceTheDragStops(int size, int side)
    {
        using var w = GameHost.AtLevel(0);
        var manager = w.Manager;
        var first = (PlayerController)manager.playersList[0];
        var start = first.Transform.Position;
        for (int i = 1; i < size; i++)
        {
            // Rows of six, one unit apart: i = 1 stands 1.5 to the left in the first row, and i =
            // 6 opens the second row 2.5 to the left and 1 behind.
            var at = start + new Vector3((i % 6 - 2.5f) * 1f, 0f, -(i / 6) * 1f);
            manager.characterSpawner!.GetCharacter(first.id, at)!.GetComponent<PlayerController>()!.SetState(State.Run);
        }
        w.PressToStart();
        // Drag towards the rail for two and a half seconds, as a thumb sweeping and pausing.
        for (int f = 0; f < 150; f++)
        {
            // The finger moves 6 pixels on every other frame, 450 in all over the 150 frames.
            w.Finger.MoveTo(w.Finger.Position + new Vector2(f % 2 == 0 ? 6f * side : 0f, 0f));
            w.Step();
        }
        var squeezed = Measure(manager);
        Assert.True(squeezed.Width < 0.45f * squeezed.Depth, $"the drag did not press the crowd into a file: {squeezed}");
        // Multiplying by side turns the left rail into the same inequality as the right one.
        Assert.True(side * squeezed.Middle > 2f, $"the crowd is not at the rail: {squeezed}");

        // The finger stays down and still: the crowd runs straight ahead.
        w.StepSeconds(3.5f);
        var after = Measure(manager);
        Assert.True(after.Count >= squeezed.Count, $"runners were lost: {after}");
        Assert.True(after.Width >= 0.5f * after.Depth, $"still in a file: {after}, pressed {squeezed}");
        Assert.True(side * (squeezed.Middle - after.Middle) >= 0.8f, $"the crowd stayed on the rail: {after}, pressed {squeezed}");
    }
}
