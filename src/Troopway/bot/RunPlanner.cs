using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Bot;

/// <summary>
/// Picks where the crowd should be sideways. Every runner gets the same steering, so the choice is one sideways shift
/// of the whole crowd: each candidate shift is scored by the runners the kill volumes ahead would take (where those
/// volumes will be when the crowd gets there) against the recruits and keys it would pick up, counting only as much
/// of the shift as the crowd can make before it arrives, and near things more than far ones.
/// </summary>
public sealed class RunPlanner
{
    /// <summary>Half the running surface less a runner's radius: the curbs hold the crowd inside this.</summary>
    public const float LaneHalfWidth = 4.55f;
    public const float LookAhead = 18f;
    /// <summary>A runner's reach plus a safety margin, added to every kill volume.</summary>
    public const float Clearance = 0.7f;
    /// <summary>How far sideways of a recruit a runner still touches it.</summary>
    public const float JoinReach = 0.95f;
    /// <summary>Recruits closer than this to each other join as one group (the first one touched brings the rest).</summary>
    public const float GroupReach = 1.9f;
    /// <summary>Sideways speed of a steering crowd, and the delay before the steering takes.</summary>
    public const float SideSpeed = 6f, SteerLag = 0.2f;
    public const float ShiftStep = 0.25f;
    /// <summary>Forward speed of a running crowd (the motor's top speed).</summary>
    public const float MovementSpeed = 8f;
    public const string ObstacleTag = "Obstacle";
    public const string KeyTag = "Key";

    const int MaxThreats = 96, MaxPrizes = 96, MaxAreas = 16;

    struct Threat
    {
        public float MinX, MaxX, NearZ, ReachLeft, ReachRight, Weight;
    }

    struct Prize
    {
        public float X, ReachLeft, ReachRight, Weight;
        public int Group;
    }

    struct Area
    {
        public float EnterTime, LeaveTime;
        public MoveType Type;
    }

    readonly ObstacleForecast forecast = new();
    readonly List<Collider> colliders = new();
    readonly List<PlayerController> players = new();
    readonly List<ColliderArea> steering = new();
    readonly Threat[] threats = new Threat[MaxThreats];
    readonly Prize[] prizes = new Prize[MaxPrizes];
    readonly Area[] areas = new Area[MaxAreas];
    readonly float[] prizeZ = new float[MaxPrizes];
    readonly float[] groupValue = new float[MaxPrizes];
    readonly bool[] groupTaken = new bool[MaxPrizes];
    float[] runnerX = new float[64];
    int threatCount, prizeCount, areaCount, runnerCount, groupCount;
    float frontZ, backZ, speed;

    public ObstacleForecast Forecast => forecast;
    /// <summary>The crowd's sideways shift chosen by the last plan (world units; + is right).</summary>
    public float Shift { get; private set; }
    public float Score { get; private set; }
    public int Runners => runnerCount;
    public int ThreatCount => threatCount;
    public int PrizeCount => prizeCount;
    /// <summary>Mean sideways position of the runners at the last plan.</summary>
    public float CrowdX { get; private set; }
    public float FrontZ => frontZ;

    /// <summary>Looks at the runners and what lies ahead of them and chooses a shift; false when no runner runs.</summary>
    public bool Plan(Engine engine, GameplayManager manager)
    {
        forecast.Refresh(engine);
        if (!ReadRunners(manager)) { Shift = 0f; return false; }
        bool boosting = manager.isBoosting;
        // A boosting crowd breaks what it hits and runs four times as fast.
        speed = MovementSpeed * (boosting ? 4f : 1f);
        ReadAreas(engine);
        ReadVolumes(engine, boosting);
        ReadRecruits(engine);
        GroupPrizes();
        Choose();
        return true;
    }

    bool ReadRunners(GameplayManager manager)
    {
        runnerCount = 0;
        frontZ = float.MinValue;
        backZ = float.MaxValue;
        float sum = 0f;
        var list = manager.playersList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.IsDestroyed || !p.GameObject.ActiveInHierarchy || p.state != State.Run) continue;
            var pos = p.Transform.Position;
            if (runnerCount == runnerX.Length) Array.Resize(ref runnerX, runnerX.Length * 2);
            runnerX[runnerCount++] = pos.X;
            sum += pos.X;
            if (pos.Z > frontZ) frontZ = pos.Z;
            if (pos.Z < backZ) backZ = pos.Z;
        }
        if (runnerCount == 0) return false;
        Array.Sort(runnerX, 0, runnerCount);
        CrowdX = sum / runnerCount;
        return true;
    }

    float TimeTo(float z) => MathF.Max(0f, (z - frontZ) / speed);

    void ReadAreas(Engine engine)
    {
        areaCount = 0;
        steering.Clear();
        engine.FindObjectsOfType(steering);
        for (int i = 0; i < steering.Count && areaCount < MaxAreas; i++)
        {
            var a = steering[i];
            if (a.moveType == MoveType.None) continue;
            var volume = a.GetComponent<Collider>();
            if (volume == null) continue;
            var b = volume.Bounds;
            if (b.Max.Z < backZ || b.Min.Z > frontZ + LookAhead) continue;
            areas[areaCount++] = new Area
            {
                EnterTime = TimeTo(b.Min.Z),
                LeaveTime = MathF.Max(0f, (b.Max.Z - backZ) / speed),
                Type = a.moveType,
            };
        }
    }

    /// <summary>Seconds before <paramref name="t"/> during which steering towards a side is not taken.</summary>
    float Blocked(float t, bool left)
    {
        float blocked = 0f;
        for (int i = 0; i < areaCount; i++)
        {
            var a = areas[i];
            bool blocks = a.Type == MoveType.StopAll || (left ? a.Type == MoveType.StopLeft : a.Type == MoveType.StopRight);
            if (!blocks) continue;
            blocked += MathF.Max(0f, MathF.Min(t, a.LeaveTime) - a.EnterTime);
        }
        return blocked;
    }

    float Reach(float t, bool left) => SideSpeed * MathF.Max(0f, t - SteerLag - Blocked(t, left));

    static float Nearness(float t) => 1f / (1f + t / 1.2f);

    void ReadVolumes(Engine engine, bool boosting)
    {
        threatCount = 0;
        prizeCount = 0;
        colliders.Clear();
        engine.FindObjectsOfType(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var go = c.GameObject;
            if (go.Tag == KeyTag) { AddKey(c); continue; }
            if (boosting || go.Tag != ObstacleTag) continue;
            var now = c.Bounds;
            if (now.Max.Z < backZ - 1f || now.Min.Z > frontZ + LookAhead + 6f) continue;
            AddThreat(c, now);
        }
    }

    void AddThreat(Collider c, Bounds now)
    {
        if (threatCount == MaxThreats) return;
        bool trap = forecast.IsTrap(c);
        float arrive = TimeTo(now.Min.Z), leave = MathF.Max(arrive, (now.Max.Z - backZ) / speed);
        var print = Footprint.Empty;
        // Sample the passage so a part that sweeps while the crowd goes by covers its whole sweep.
        const int samples = 4;
        for (int s = 0; s < samples; s++)
        {
            float t = arrive + (leave - arrive) * s / (samples - 1);
            print = print.Union(forecast.Predict(c, t));
        }
        // Above the heads, or asleep under the floor and untouched, it harms nobody.
        if (!trap && print.MinY > 2.3f) return;
        if (print.MinZ > frontZ + LookAhead || print.MaxZ < backZ - 0.5f) return;
        float weight = trap && !forecast.IsArmed(c) ? 0.5f : 1f;
        float near = TimeTo(print.MinZ);
        threats[threatCount++] = new Threat
        {
            MinX = print.MinX - Clearance,
            MaxX = print.MaxX + Clearance,
            NearZ = print.MinZ,
            ReachLeft = Reach(near, true),
            ReachRight = Reach(near, false),
            Weight = weight * Nearness(near),
        };
    }

    void AddKey(Collider c)
    {
        var b = c.Bounds;
        if (!c.GameObject.ActiveInHierarchy || b.Min.Z < frontZ - 0.5f || b.Min.Z > frontZ + LookAhead) return;
        AddPrize(b.Center.X, b.Center.Z, 0.6f);
    }

    void ReadRecruits(Engine engine)
    {
        players.Clear();
        engine.FindObjectsOfType(players);
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.state != State.Idle || p.death) continue;
            var pos = p.Transform.Position;
            if (pos.Z < frontZ - 0.5f || pos.Z > frontZ + LookAhead) continue;
            AddPrize(pos.X, pos.Z, 1f);
        }
    }

    void AddPrize(float x, float z, float value)
    {
        if (prizeCount == MaxPrizes) return;
        float t = TimeTo(z);
        prizes[prizeCount] = new Prize
        {
            X = x,
            ReachLeft = Reach(t, true),
            ReachRight = Reach(t, false),
            Weight = value * Nearness(t),
            Group = prizeCount,
        };
        prizeZ[prizeCount] = z;
        prizeCount++;
    }

    // Chains of recruits standing close together share one group (the lowest index), worth the sum of its members.
    void GroupPrizes()
    {
        for (int i = 0; i < prizeCount; i++)
            for (int j = i + 1; j < prizeCount; j++)
            {
                float dx = prizes[i].X - prizes[j].X, dz = prizeZ[i] - prizeZ[j];
                if (dx * dx + dz * dz > GroupReach * GroupReach) continue;
                int a = Root(i), b = Root(j);
                if (a != b) prizes[Math.Max(a, b)].Group = Math.Min(a, b);
            }
        groupCount = prizeCount;
        for (int g = 0; g < groupCount; g++) groupValue[g] = 0f;
        for (int i = 0; i < prizeCount; i++)
        {
            int r = Root(i);
            prizes[i].Group = r;
            groupValue[r] += prizes[i].Weight;
        }
    }

    int Root(int i)
    {
        while (prizes[i].Group != i) i = prizes[i].Group;
        return i;
    }

    void Choose()
    {
        float lo = -LaneHalfWidth - runnerX[runnerCount - 1], hi = LaneHalfWidth - runnerX[0];
        if (lo > hi) lo = hi = 0.5f * (lo + hi);
        float best = float.MinValue, bestShift = 0f;
        for (float s = MathF.Floor(lo / ShiftStep) * ShiftStep; s <= hi + 1e-3f; s += ShiftStep)
        {
            float score = Evaluate(s);
            if (score > best + 1e-4f) { best = score; bestShift = s; }
        }
        Shift = bestShift;
        Score = best;
    }

    /// <summary>Recruits gained minus runners lost for one shift, near things counting more, plus a small pull to stay put.</summary>
    float Evaluate(float shift)
    {
        float score = 0f;
        for (int j = 0; j < threatCount; j++)
        {
            ref var t = ref threats[j];
            float s = Math.Clamp(shift, -t.ReachLeft, t.ReachRight);
            score -= t.Weight * CountInside(t.MinX, t.MaxX, s);
        }
        for (int g = 0; g < groupCount; g++) groupTaken[g] = false;
        for (int i = 0; i < prizeCount; i++)
        {
            ref var p = ref prizes[i];
            if (groupTaken[p.Group]) continue;
            float s = Math.Clamp(shift, -p.ReachLeft, p.ReachRight);
            if (CountInside(p.X - JoinReach, p.X + JoinReach, s) == 0) continue;
            groupTaken[p.Group] = true;
            score += 0.9f * groupValue[p.Group];
        }
        float centre = Math.Clamp(CrowdX + shift, -LaneHalfWidth, LaneHalfWidth);
        return score - 0.03f * MathF.Abs(shift) - 0.01f * MathF.Abs(centre);
    }

    /// <summary>Runners whose place after the shift (held in by the curbs) falls in [min, max].</summary>
    int CountInside(float min, float max, float shift)
    {
        // Clamping to the lane keeps the order, so the runners inside form one run of the sorted places.
        float from = min <= -LaneHalfWidth ? float.MinValue : min - shift;
        float to = max >= LaneHalfWidth ? float.MaxValue : max - shift;
        if (from > to) return 0;
        return UpperBound(to) - LowerBound(from);
    }

    int LowerBound(float v)
    {
        int lo = 0, hi = runnerCount;
        while (lo < hi) { int m = (lo + hi) >> 1; if (runnerX[m] < v) lo = m + 1; else hi = m; }
        return lo;
    }

    int UpperBound(float v)
    {
        int lo = 0, hi = runnerCount;
        while (lo < hi) { int m = (lo + hi) >> 1; if (runnerX[m] <= v) lo = m + 1; else hi = m; }
        return lo;
    }

    /// <summary>The runners' sideways places after the last plan, sorted (for tests and the debug line).</summary>
    public ReadOnlySpan<float> RunnerPlaces => new(runnerX, 0, runnerCount);

    /// <summary>Screen-free description of the plan, for logs.</summary>
    public override string ToString() =>
        $"runners {runnerCount} x̄ {CrowdX:0.0} front {frontZ:0.0} threats {threatCount} prizes {prizeCount} shift {Shift:0.00} score {Score:0.00}";
}
