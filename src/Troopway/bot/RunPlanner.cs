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
    /// <summary>Stages that end sooner than this are as good as over when the steering would take.</summary>
    public const float PlanHorizon = 0.05f;
    /// <summary>Forward speed of a running crowd (the motor's top speed).</summary>
    public const float MovementSpeed = 8f;
    public const string ObstacleTag = "Obstacle";
    public const string KeyTag = "Key";

    const int MaxThreats = 64, MaxPrizes = 64, MaxAreas = 16, MaxCandidates = 80;

    struct Threat
    {
        public float MinX, MaxX, NearZ, FarZ, Weight;
    }

    struct Prize
    {
        public float X, Z, Weight;
        public int Group;
    }

    struct Area
    {
        public float EnterTime, LeaveTime;
        public MoveType Type;
    }

    /// <summary>A stretch of time in which the crowd goes past some threats and recruits; it holds one sideways place meanwhile.</summary>
    struct Stage
    {
        public float Start, End;
        public int First, Count;
    }

    /// <summary>One threat (index ≥ 0) or one recruit group (index −1 − group) and the time the crowd takes to go past it.</summary>
    struct Event
    {
        public float Start, End;
        public int Index;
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
    readonly Event[] events = new Event[MaxThreats + MaxPrizes];
    readonly Stage[] stages = new Stage[MaxThreats + MaxPrizes];
    readonly float[] grid = new float[MaxCandidates];
    readonly float[] value = new float[MaxCandidates], nextValue = new float[MaxCandidates];
    readonly short[] back = new short[(MaxThreats + MaxPrizes) * MaxCandidates];
    readonly int[] path = new int[MaxThreats + MaxPrizes];
    int threatCount, prizeCount, areaCount, runnerCount, eventCount, stageCount, gridCount;
    float frontZ, backZ, speed, lastTarget;
    bool hasTarget;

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
        BuildStages();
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
        if (!c.GameObject.ActiveInHierarchy || b.Max.Z < backZ || b.Min.Z > frontZ + LookAhead) return;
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
            if (pos.Z < backZ - 0.5f || pos.Z > frontZ + LookAhead) continue;
            AddPrize(pos.X, pos.Z, 1f);
        }
    }

    void AddPrize(float x, float z, float value)
    {
        if (prizeCount == MaxPrizes) return;
        prizes[prizeCount] = new Prize { X = x, Z = z, Weight = value, Group = prizeCount };
        prizeCount++;
    }

    // Chains of recruits standing close together share one group (the lowest index), worth the sum of its members.
    void GroupPrizes()
    {
        for (int i = 0; i < prizeCount; i++)
            for (int j = i + 1; j < prizeCount; j++)
            {
                float dx = prizes[i].X - prizes[j].X, dz = prizes[i].Z - prizes[j].Z;
                if (dx * dx + dz * dz > GroupReach * GroupReach) continue;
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

    // ---- stages: what the crowd meets, in order, and how long it takes to go past ----

    void BuildStages()
    {
        eventCount = 0;
        for (int j = 0; j < threatCount; j++)
        {
            ref var t = ref threats[j];
            float start = MathF.Max(0f, (t.NearZ - frontZ) / speed);
            events[eventCount++] = new Event { Start = start, End = MathF.Max(start, (t.FarZ - backZ) / speed), Index = j };
        }
        for (int g = 0; g < prizeCount; g++)
        {
            if (prizes[g].Group != g) continue;
            float near = float.MaxValue, far = float.MinValue;
            for (int k = 0; k < prizeCount; k++)
                if (prizes[k].Group == g) { near = MathF.Min(near, prizes[k].Z); far = MathF.Max(far, prizes[k].Z); }
            // One runner touching a recruit is enough, so the crowd need not hold its place while it goes past.
            float start = MathF.Max(0f, (near - JoinReach - frontZ) / speed);
            events[eventCount++] = new Event { Start = start, End = start, Index = -1 - g };
        }
        // Insertion sort by start: the lists are short and this allocates nothing.
        for (int i = 1; i < eventCount; i++)
        {
            var e = events[i];
            int k = i - 1;
            while (k >= 0 && events[k].Start > e.Start) { events[k + 1] = events[k]; k--; }
            events[k + 1] = e;
        }
        // Overlapping passages make one stage: the crowd cannot be in two places while it goes past both.
        stageCount = 0;
        for (int i = 0; i < eventCount; i++)
        {
            if (stageCount > 0 && events[i].Start <= stages[stageCount - 1].End)
            {
                ref var last = ref stages[stageCount - 1];
                last.End = MathF.Max(last.End, events[i].End);
                last.Count++;
                continue;
            }
            stages[stageCount++] = new Stage { Start = events[i].Start, End = events[i].End, First = i, Count = 1 };
        }
    }

    /// <summary>Runners lost (negative) and recruits gained on one stage with the crowd at one place.</summary>
    float StageScore(in Stage stage, float place, int squeezeSide)
    {
        float score = 0f, near = Nearness(stage.Start);
        for (int e = stage.First; e < stage.First + stage.Count; e++)
        {
            int index = events[e].Index;
            if (index >= 0)
            {
                ref var t = ref threats[index];
                float w = t.Weight * near;
                for (int i = 0; i < runnerCount; i++)
                {
                    if (runnerZ[i] > t.FarZ) continue;
                    float x = Place(i, place, squeezeSide);
                    if (x >= t.MinX && x <= t.MaxX) score -= w;
                }
                continue;
            }
            int group = -1 - index;
            if (GroupTouched(group, place, squeezeSide)) score += 0.9f * groupValue[group] * near;
        }
        return score;
    }

    bool GroupTouched(int group, float place, int squeezeSide)
    {
        for (int k = 0; k < prizeCount; k++)
        {
            ref var p = ref prizes[k];
            if (p.Group != group) continue;
            for (int i = 0; i < runnerCount; i++)
                if (runnerZ[i] <= p.Z + 0.5f && MathF.Abs(Place(i, place, squeezeSide) - p.X) <= JoinReach) return true;
        }
        return false;
    }

    /// <summary>A runner's sideways place: shifted with the crowd, or, after a squeeze against a curb, in one file at the place.</summary>
    float Place(int runner, float place, int squeezeSide) => squeezeSide == 0 ? Lane(runnerX[runner] + place) : place;

    static float Lane(float x) => Math.Clamp(x, -LaneHalfWidth, LaneHalfWidth);

    // ---- choosing: the best sequence of places, one per stage ----

    void Choose()
    {
        float bestScore = ChooseFrom(0, out float bestShift);
        // A wide crowd may first press against a curb and go on in one file, when there is time before the first stage.
        float width = sortedX[runnerCount - 1] - sortedX[0];
        if (width > 0.6f && areaCount == 0)
            for (int side = -1; side <= 1; side += 2)
            {
                float score = ChooseFrom(side, out _) - 0.1f;
                if (score <= bestScore + 0.05f) continue;
                bestScore = score;
                bestShift = side * LaneHalfWidth - CrowdX + side * 0.5f;
            }
        Shift = bestShift;
        Score = bestScore;
        lastTarget = CrowdX + bestShift;
        hasTarget = true;
    }

    /// <summary>Dynamic programme over the stages; returns the best total and the place of the first stage.</summary>
    float ChooseFrom(int squeezeSide, out float firstPlace)
    {
        firstPlace = 0f;
        if (squeezeSide == 0)
        {
            float lo = -LaneHalfWidth - sortedX[runnerCount - 1], hi = LaneHalfWidth - sortedX[0];
            if (lo > hi) lo = hi = 0.5f * (lo + hi);
            FillGrid(lo, hi, 0f);
        }
        else FillGrid(-LaneHalfWidth, LaneHalfWidth, squeezeSide * LaneHalfWidth);
        float squeezeTime = 0f;
        if (squeezeSide != 0)
        {
            for (int i = 0; i < runnerCount; i++) squeezeTime = MathF.Max(squeezeTime, MathF.Abs(squeezeSide * LaneHalfWidth - runnerX[i]) / SideSpeed);
            squeezeTime += SteerLag;
            if (stageCount == 0 || stages[0].Start < squeezeTime + 0.15f) return float.MinValue;
        }
        // Where the crowd is now: no shift, or (squeezed) at the curb.
        float origin = squeezeSide == 0 ? 0f : squeezeSide * LaneHalfWidth;
        if (stageCount == 0)
        {
            // Nothing ahead: drift back towards the middle, where every way stays open.
            firstPlace = squeezeSide == 0 && MathF.Abs(CrowdX) > 1.5f ? -CrowdX : origin;
            return -0.01f * MathF.Abs(CrowdX + firstPlace);
        }
        float gap0 = stages[0].Start - SteerLag - squeezeTime;
        float left = Reach(gap0, 0f, stages[0].Start, true), right = Reach(gap0, 0f, stages[0].Start, false);
        for (int g = 0; g < gridCount; g++)
        {
            float d = grid[g] - origin;
            bool possible = d >= -left - 1e-3f && d <= right + 1e-3f;
            float hold = squeezeSide == 0 ? Hold(CrowdX + grid[g]) : 0f;
            value[g] = possible ? StageScore(stages[0], grid[g], squeezeSide) - 0.03f * MathF.Abs(d) - hold : float.MinValue;
        }
        for (int k = 1; k < stageCount; k++)
        {
            float gap = stages[k].Start - stages[k - 1].End;
            left = Reach(gap, stages[k - 1].End, stages[k].Start, true);
            right = Reach(gap, stages[k - 1].End, stages[k].Start, false);
            for (int g = 0; g < gridCount; g++)
            {
                float best = float.MinValue;
                int from = 0;
                for (int h = 0; h < gridCount; h++)
                {
                    if (value[h] == float.MinValue) continue;
                    float d = grid[g] - grid[h];
                    if (d < -left - 1e-3f || d > right + 1e-3f) continue;
                    float v = value[h] - 0.03f * MathF.Abs(d);
                    if (v > best) { best = v; from = h; }
                }
                nextValue[g] = best == float.MinValue ? float.MinValue : best + StageScore(stages[k], grid[g], squeezeSide);
                back[k * MaxCandidates + g] = (short)from;
            }
            Array.Copy(nextValue, value, gridCount);
        }
        int end = 0;
        for (int g = 1; g < gridCount; g++)
            if (value[g] > value[end] || (value[g] == value[end] && MathF.Abs(grid[g]) < MathF.Abs(grid[end]))) end = g;
        float total = value[end];
        path[stageCount - 1] = end;
        for (int k = stageCount - 1; k >= 1; k--) path[k - 1] = end = back[k * MaxCandidates + end];
        // Head for the first stage still to come; one that is over by now (a recruit being touched) asks for nothing.
        int target = 0;
        while (target < stageCount - 1 && stages[target].End <= PlanHorizon) target++;
        firstPlace = grid[path[target]];
        return total;
    }

    void FillGrid(float lo, float hi, float must)
    {
        gridCount = 0;
        float step = MathF.Max(ShiftStep, (hi - lo) / (MaxCandidates - 2));
        for (float s = MathF.Ceiling(lo / step) * step; s <= hi + 1e-3f && gridCount < MaxCandidates - 1; s += step) grid[gridCount++] = s;
        // Staying where the crowd is must always be a choice.
        grid[gridCount++] = must;
    }

    /// <summary>How far the crowd can move to one side in a stretch of <paramref name="seconds"/>, less what steering areas hold back.</summary>
    float Reach(float seconds, float from, float to, bool left) => SideSpeed * MathF.Max(0f, seconds - Blocked(from, to, left));

    /// <summary>A small pull towards the place the last plan chose, so two nearly equal plans do not take turns.</summary>
    float Hold(float target) => hasTarget ? 0.06f * MathF.Abs(target - lastTarget) : 0f;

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

    /// <summary>The recruits and keys of the last plan as "x,z", and the stages as "start-end(count)", for logs.</summary>
    public string DescribePrizes()
    {
        var sb = new System.Text.StringBuilder();
        for (int k = 0; k < prizeCount; k++) sb.Append($"{prizes[k].X:0.0},{prizes[k].Z:0.0}g{prizes[k].Group} ");
        sb.Append("| stages ");
        for (int k = 0; k < stageCount; k++) sb.Append($"{stages[k].Start:0.00}-{stages[k].End:0.00}({stages[k].Count}) ");
        return sb.ToString();
    }

    /// <summary>A one-line description of the plan, for logs.</summary>
    public override string ToString() =>
        $"runners {runnerCount} x̄ {CrowdX:0.0} front {frontZ:0.0} threats {threatCount} prizes {prizeCount} shift {Shift:0.00} score {Score:0.00}";
}
