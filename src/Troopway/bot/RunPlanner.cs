using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Bot;

/// <summary>
/// Picks where the crowd should be sideways. Every runner gets the same steering, so the choice is one sideways shift
/// of the whole crowd. Each candidate shift is scored runner by runner: the kill volumes ahead (where they will be when
/// the crowd gets there) take the runners whose path crosses them, counting only as much of the shift as a runner can
/// have made by the time it meets the volume and while it goes past; recruits and keys on the way count for it. Near
/// things weigh more than far ones, since the plan is made again a few times a second.
/// </summary>
public sealed class RunPlanner
{
    /// <summary>Half the running surface less a runner's radius: the curbs hold the crowd inside this.</summary>
    public const float LaneHalfWidth = 4.55f;
    public const float LookAhead = 18f;
    /// <summary>A runner's touch volume (its radius) plus a little margin, added to every kill volume.</summary>
    public const float Clearance = 0.72f;
    /// <summary>How far sideways of a recruit a runner still touches it (both carry a touch volume).</summary>
    public const float JoinReach = 1.15f;
    /// <summary>Recruits closer than this to each other join as one group (the first one touched brings the rest).</summary>
    public const float GroupReach = 1.9f;
    /// <summary>Sideways speed of a steering crowd, and the delay before the steering takes.</summary>
    public const float SideSpeed = 6f, SteerLag = 0.2f;
    public const float ShiftStep = 0.25f;
    /// <summary>Score given up per unit of changing the chosen place: a new way must save a runner or so to be taken.</summary>
    public const float HoldWeight = 0.1f;
    /// <summary>Forward speed of a running crowd (the motor's top speed).</summary>
    public const float MovementSpeed = 8f;
    public const string ObstacleTag = "Obstacle";
    /// <summary>A crowd this big no longer goes for recruits: the merge board holds 25 units.</summary>
    public const int CrowdCap = UIManager.MaxUnitsForBuy;
    /// <summary>What a recruit is worth once the crowd is full.</summary>
    public const float SurplusRecruitValue = 0f;
    public const string KeyTag = "Key";
    /// <summary>A key counts as this many recruits: it comes one level in five, and three open the chest.</summary>
    public const float KeyValue = 6f;
    /// <summary>How far sideways of a key's middle a runner surely takes it: its touch box and a runner's body, less the crowd's jostle.</summary>
    public const float KeyReach = 0.75f;

    const int MaxThreats = 64, MaxPrizes = 64, MaxAreas = 16, MaxCandidates = 80;

    struct Threat
    {
        public float MinX, MaxX, NearZ, FarZ, Weight;
    }

    struct Prize
    {
        public float X, Z, Weight, Reach;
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
    readonly float[] groupValue = new float[MaxPrizes];
    readonly bool[] groupTaken = new bool[MaxPrizes];
    float[] runnerX = new float[64], runnerZ = new float[64], sortedX = new float[64];
    readonly float[] grid = new float[MaxCandidates];
    int threatCount, prizeCount, areaCount, runnerCount, gridCount;
    float frontZ, backZ, speed, lastTarget;
    bool hasTarget;

    public ObstacleForecast Forecast => forecast;

    /// <summary>What a recruit is worth against the crowd's safety: 1 goes for every one, less keeps further from the traps.</summary>
    public float RecruitValue { get; set; } = 1f;
    /// <summary>The crowd's sideways shift chosen by the last plan (world units; + is right).</summary>
    public float Shift { get; private set; }
    public float Score { get; private set; }
    public int Runners => runnerCount;
    public int ThreatCount => threatCount;
    public int PrizeCount => prizeCount;
    /// <summary>Mean sideways position of the runners at the last plan.</summary>
    public float CrowdX { get; private set; }
    public float FrontZ => frontZ;
    /// <summary>The runners' sideways places at the last plan, sorted (for tests and logs).</summary>
    public ReadOnlySpan<float> RunnerPlaces => new(sortedX, 0, runnerCount);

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
            if (runnerCount == runnerX.Length)
            {
                Array.Resize(ref runnerX, runnerCount * 2);
                Array.Resize(ref runnerZ, runnerCount * 2);
                Array.Resize(ref sortedX, runnerCount * 2);
            }
            runnerX[runnerCount] = sortedX[runnerCount] = pos.X;
            runnerZ[runnerCount] = pos.Z;
            runnerCount++;
            sum += pos.X;
            if (pos.Z > frontZ) frontZ = pos.Z;
            if (pos.Z < backZ) backZ = pos.Z;
        }
        if (runnerCount == 0) return false;
        Array.Sort(sortedX, 0, runnerCount);
        CrowdX = sum / runnerCount;
        return true;
    }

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
                EnterTime = MathF.Max(0f, (b.Min.Z - frontZ) / speed),
                LeaveTime = MathF.Max(0f, (b.Max.Z - backZ) / speed),
                Type = a.moveType,
            };
        }
    }

    /// <summary>Seconds between <paramref name="from"/> and <paramref name="to"/> during which steering towards a side is not taken.</summary>
    float Blocked(float from, float to, bool left)
    {
        float blocked = 0f;
        for (int i = 0; i < areaCount; i++)
        {
            var a = areas[i];
            bool blocks = a.Type == MoveType.StopAll || (left ? a.Type == MoveType.StopLeft : a.Type == MoveType.StopRight);
            if (blocks) blocked += MathF.Max(0f, MathF.Min(to, a.LeaveTime) - MathF.Max(from, a.EnterTime));
        }
        return blocked;
    }

    // Far things may still change (the plan is made again), so they count a little less; a runner lost is lost for good.
    static float Nearness(float t) => 1f / (1f + t / 3f);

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
        float arrive = MathF.Max(0f, (now.Min.Z - frontZ) / speed), leave = MathF.Max(arrive, (now.Max.Z - backZ) / speed);
        var print = Footprint.Empty;
        // Sample the crowd's passage so a part that sweeps while the crowd goes by covers its whole sweep.
        const int samples = 5;
        for (int s = 0; s < samples; s++)
            print = print.Union(forecast.Predict(c, arrive + (leave - arrive) * s / (samples - 1)));
        // Above the heads it harms nobody (a trap's part strikes down or up from where it waits, so it always counts).
        if (!trap && print.MinY > 2.3f) return;
        if (print.MinZ > frontZ + LookAhead || print.MaxZ < backZ - 0.5f) return;
        threats[threatCount++] = new Threat
        {
            MinX = print.MinX - Clearance,
            MaxX = print.MaxX + Clearance,
            NearZ = print.MinZ - Clearance,
            FarZ = print.MaxZ + Clearance,
            Weight = trap && !forecast.IsArmed(c) ? 0.5f : 1f,
        };
    }

    void AddKey(Collider c)
    {
        var b = c.Bounds;
        // A key is seen as many seconds ahead as anything else, so a boosting crowd still has time to steer to it.
        if (!c.GameObject.ActiveInHierarchy || b.Max.Z < backZ || b.Min.Z > frontZ + LookAhead * speed / MovementSpeed) return;
        AddPrize(b.Center.X, b.Center.Z, KeyValue, KeyReach);
    }

    void ReadRecruits(Engine engine)
    {
        // The board has a cell for so many units; the ones beyond it stay off the board, left behind at the arrival.
        float value = runnerCount >= CrowdCap ? SurplusRecruitValue : RecruitValue;
        players.Clear();
        engine.FindObjectsOfType(players);
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.state != State.Idle || p.death) continue;
            var pos = p.Transform.Position;
            if (pos.Z < backZ - 0.5f || pos.Z > frontZ + LookAhead) continue;
            AddPrize(pos.X, pos.Z, value, JoinReach);
        }
    }

    void AddPrize(float x, float z, float value, float reach)
    {
        if (prizeCount == MaxPrizes) return;
        prizes[prizeCount] = new Prize { X = x, Z = z, Weight = value, Reach = reach, Group = prizeCount };
        prizeCount++;
    }

    // Chains of recruits standing close together share one group (the lowest index), worth the sum of its members.
    void GroupPrizes()
    {
        for (int i = 0; i < prizeCount; i++)
            for (int j = i + 1; j < prizeCount; j++)
            {
                float dx = prizes[i].X - prizes[j].X, dz = prizes[i].Z - prizes[j].Z;
                // A key is taken only by touching it, never along with recruits beside it.
                if (dx * dx + dz * dz > GroupReach * GroupReach || prizes[i].Reach != prizes[j].Reach) continue;
                int a = Root(i), b = Root(j);
                if (a != b) prizes[Math.Max(a, b)].Group = Math.Min(a, b);
            }
        for (int g = 0; g < prizeCount; g++) groupValue[g] = 0f;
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

    // ---- choosing a way: a first move, and maybe a second one a little later ----

    /// <summary>One way for the crowd: shift to <see cref="First"/> now; at <see cref="Switch"/> seconds, go on to <see cref="Second"/>.</summary>
    readonly struct Way(float first, float @switch, float second)
    {
        public readonly float First = first, Switch = @switch, Second = second;
        public static Way Single(float shift) => new(shift, float.MaxValue, shift);
    }

    static readonly float[] SwitchTimes = { 0.3f, 0.55f, 0.8f, 1.1f, 1.45f, 1.85f, 2.3f };

    void Choose()
    {
        float lo = -LaneHalfWidth - sortedX[runnerCount - 1] - 0.5f, hi = LaneHalfWidth - sortedX[0] + 0.5f;
        gridCount = 0;
        for (float s = MathF.Ceiling(lo / ShiftStep) * ShiftStep; s <= hi + 1e-3f && gridCount < MaxCandidates; s += ShiftStep) grid[gridCount++] = s;
        // One move first; then, from the best one and from both curbs (a squeeze into one file), a second move later.
        var best = Way.Single(0f);
        float bestScore = Evaluate(best) - Hold(CrowdX);
        for (int g = 0; g < gridCount; g++) Consider(Way.Single(grid[g]), ref best, ref bestScore);
        if (threatCount > 0 && areaCount == 0)
        {
            float single = best.First;
            Seconds(single, ref best, ref bestScore);
            if (MathF.Abs(lo - single) > 0.5f) Seconds(lo, ref best, ref bestScore);
            if (MathF.Abs(hi - single) > 0.5f) Seconds(hi, ref best, ref bestScore);
        }
        Shift = best.First;
        Score = bestScore;
        lastTarget = CrowdX + best.First;
        hasTarget = true;
    }

    void Seconds(float first, ref Way best, ref float bestScore)
    {
        foreach (var at in SwitchTimes)
            for (int g = 0; g < gridCount; g += 2)
                if (MathF.Abs(grid[g] - first) > 0.4f) Consider(new Way(first, at, grid[g]), ref best, ref bestScore);
    }

    void Consider(Way way, ref Way best, ref float bestScore)
    {
        float score = Evaluate(way) - Hold(CrowdX + way.First);
        if (score > bestScore + 1e-4f) { bestScore = score; best = way; }
    }

    /// <summary>Recruits gained minus runners lost on a way, near things counting more, with a small cost for moving.</summary>
    float Evaluate(in Way way)
    {
        float score = 0f;
        for (int j = 0; j < threatCount; j++)
        {
            ref var t = ref threats[j];
            for (int i = 0; i < runnerCount; i++)
            {
                float z = runnerZ[i];
                if (z > t.FarZ) continue;
                float tin = MathF.Max(0f, (t.NearZ - z) / speed), tout = MathF.Max(tin, (t.FarZ - z) / speed);
                float a = Place(way, runnerX[i], tin), b = Place(way, runnerX[i], tout);
                float min = MathF.Min(a, b), max = MathF.Max(a, b);
                // Moves are straight between their ends, so a switch in between is the only other corner.
                if (way.Switch > tin && way.Switch < tout)
                {
                    float c = Place(way, runnerX[i], way.Switch);
                    min = MathF.Min(min, c);
                    max = MathF.Max(max, c);
                }
                if (max >= t.MinX && min <= t.MaxX) score -= t.Weight * Nearness(tin);
            }
        }
        for (int g = 0; g < prizeCount; g++) groupTaken[g] = false;
        for (int k = 0; k < prizeCount; k++)
        {
            ref var p = ref prizes[k];
            if (groupTaken[p.Group]) continue;
            for (int i = 0; i < runnerCount; i++)
            {
                float z = runnerZ[i];
                if (z > p.Z + 0.5f) continue;
                float t = MathF.Max(0f, (p.Z - z) / speed);
                if (MathF.Abs(Place(way, runnerX[i], t) - p.X) > p.Reach) continue;
                groupTaken[p.Group] = true;
                score += 0.9f * groupValue[p.Group] * Nearness(t);
                break;
            }
        }
        float firstEnd = Moved(way.First, way.Switch);
        float moved = MathF.Abs(firstEnd) + (way.Switch < float.MaxValue ? MathF.Abs(way.Second - firstEnd) : 0f);
        return score - 0.03f * moved;
    }

    /// <summary>How far the crowd has shifted towards <paramref name="target"/> after <paramref name="t"/> seconds (steering lag first).</summary>
    float Moved(float target, float t)
    {
        float moving = t - SteerLag;
        if (moving <= 0f) return 0f;
        bool left = target < 0f;
        float reach = SideSpeed * MathF.Max(0f, moving - Blocked(0f, t, left));
        return MathF.Sign(target) * MathF.Min(reach, MathF.Abs(target));
    }

    /// <summary>
    /// Where a runner that is at <paramref name="x"/> now is after <paramref name="t"/> seconds on a way; the curbs hold it
    /// in, and a crowd pressed against one stays pressed together when it moves off again.
    /// </summary>
    float Place(in Way way, float x, float t)
    {
        if (t <= way.Switch) return Lane(x + Moved(way.First, t));
        float first = Moved(way.First, way.Switch);
        float rest = way.Second - first;
        float reach = SideSpeed * (t - way.Switch);
        return Lane(Lane(x + first) + MathF.Sign(rest) * MathF.Min(reach, MathF.Abs(rest)));
    }

    static float Lane(float x) => Math.Clamp(x, -LaneHalfWidth, LaneHalfWidth);

    /// <summary>A small pull towards the place the last plan chose, so two nearly equal plans do not take turns.</summary>
    float Hold(float target) => hasTarget ? HoldWeight * MathF.Abs(target - lastTarget) : 0f;

    /// <summary>Forgets the last choice (a new level, a new crowd).</summary>
    public void Reset() => hasTarget = false;

    /// <summary>The threats of the last plan as "[min..max]@near..far", for logs.</summary>
    public string DescribeThreats()
    {
        var sb = new System.Text.StringBuilder();
        for (int j = 0; j < threatCount; j++)
            sb.Append($"[{threats[j].MinX:0.0}..{threats[j].MaxX:0.0}]@{threats[j].NearZ:0.0}..{threats[j].FarZ:0.0} ");
        return sb.ToString();
    }

    /// <summary>The recruits and keys of the last plan as "x,z" with their group, for logs.</summary>
    public string DescribePrizes()
    {
        var sb = new System.Text.StringBuilder();
        for (int k = 0; k < prizeCount; k++) sb.Append($"{prizes[k].X:0.0},{prizes[k].Z:0.0}g{prizes[k].Group} ");
        return sb.ToString();
    }

    /// <summary>A one-line description of the plan, for logs.</summary>
    public override string ToString() =>
        $"runners {runnerCount} x̄ {CrowdX:0.0} front {frontZ:0.0} threats {threatCount} prizes {prizeCount} shift {Shift:0.00} score {Score:0.00}";
}
