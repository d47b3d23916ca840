using System.Numerics;
using troopway.controller;

namespace Strider;

/// <summary>
/// The running crowd's head count, middle and extent, measured once a frame, and its regrouping: a crowd pressed into a
/// file along a rail, once the player stops dragging and it runs straight, rounds up again a little off the rail.
/// </summary>
public sealed class CrowdShape
{
    /// <summary>Radius of a round crowd per square root of its head count: the figures shoulder to shoulder.</summary>
    public const float Spacing = 0.5f;
    /// <summary>A crowd whose outer runner is this close to a rail is pressed to it.</summary>
    public const float RailReach = 1.2f;
    /// <summary>A crowd this many times deeper than wide (plus a figure) runs in a file; at <see cref="RoundRatio"/> it is round again.</summary>
    public const float FileRatio = 1.6f, RoundRatio = 1.15f;
    /// <summary>Regrouping gives up after this long running straight (a runner stuck behind an obstacle may never catch up).</summary>
    public const float MostSeconds = 3f;
    /// <summary>Room a regrouped crowd keeps from the rail, past its own radius.</summary>
    const float RailClearance = 1f;
    /// <summary>Steering per unit of distance outside the round shape, its most, and the most it slows or pushes along the track.</summary>
    const float Rate = 0.8f, MostSideways = 0.8f, MostAlong = 0.3f;

    int frame = -1;
    float regroupSeconds;

    public int Count { get; private set; }
    public Vector2 Centre { get; private set; }
    public float Left { get; private set; }
    public float Right { get; private set; }
    public float Rear { get; private set; }
    public float Front { get; private set; }
    /// <summary>The runners are drifting back into a round crowd.</summary>
    public bool Regrouping { get; private set; }

    public float Width => Right - Left;
    public float Depth => Front - Rear;

    /// <summary>Measures the runners of <paramref name="crowd"/> once per frame; <paramref name="steer"/> is the shared steering of that frame.</summary>
    public void Measure(List<Controller> crowd, int frameCount, float dt, Vector2 steer)
    {
        if (frameCount == frame) return;
        frame = frameCount;
        int count = 0;
        float left = float.MaxValue, right = float.MinValue, rear = float.MaxValue, front = float.MinValue;
        var sum = Vector2.Zero;
        for (int i = 0; i < crowd.Count; i++)
        {
            var p = crowd[i];
            if (p.state != State.Run || !p.GameObject.ActiveInHierarchy) continue;
            var at = p.Transform.Position;
            sum += new Vector2(at.X, at.Z);
            left = MathF.Min(left, at.X);
            right = MathF.Max(right, at.X);
            rear = MathF.Min(rear, at.Z);
            front = MathF.Max(front, at.Z);
            count++;
        }
        Count = count;
        if (count == 0)
        {
            Regrouping = false;
            return;
        }
        Centre = sum / count;
        (Left, Right, Rear, Front) = (left, right, rear, front);
        UpdateRegroup(dt, steer);
    }

    void UpdateRegroup(float dt, Vector2 steer)
    {
        // A drag sideways is the player's own shaping of the crowd; a lifted finger stands it still.
        if (steer.X != 0f || Count < 4)
        {
            Regrouping = false;
            regroupSeconds = 0f;
            return;
        }
        if (steer.Y <= 0f) return;
        float across = Width + 1f;
        if (!Regrouping)
        {
            bool atRail = Right >= TileMap.HalfWidth - RailReach || Left <= -TileMap.HalfWidth + RailReach;
            if (regroupSeconds > 0f || !atRail || Depth <= FileRatio * across) return;
            Regrouping = true;
        }
        regroupSeconds += dt;
        if (Depth <= RoundRatio * across || regroupSeconds >= MostSeconds) Regrouping = false;
    }

    /// <summary>The steering that brings a runner standing at <paramref name="at"/> back into the round crowd; zero inside it.</summary>
    public Vector3 PullAt(Vector3 at)
    {
        float radius = Spacing * MathF.Sqrt(Count);
        float room = MathF.Max(TileMap.HalfWidth - RailClearance - radius, 0f);
        var goal = new Vector2(Math.Clamp(Centre.X, -room, room), Centre.Y);
        var away = goal - new Vector2(at.X, at.Z);
        float distance = away.Length();
        if (distance <= radius) return Vector3.Zero;
        var pull = away * (Rate * (distance - radius) / distance);
        return new Vector3(Math.Clamp(pull.X, -MostSideways, MostSideways), 0f, Math.Clamp(pull.Y, -MostAlong, MostAlong));
    }
}
