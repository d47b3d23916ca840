using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>
/// A CPU particle emitter (burst or continuous) simulated in world space, so particles stay where they were born when
/// the object moves; the renderer draws <see cref="Alive"/> with instancing.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Where new particles appear and which way they fly.</summary>
    public enum EmissionShape
    {
        /// <summary>At the object's position, in every direction.</summary>
        Point,
        /// <summary>Inside a ball of <see cref="ShapeRadius"/>, flying outwards.</summary>
        Sphere,
        /// <summary>From a disc of <see cref="ShapeRadius"/>, flying up the object's y axis within <see cref="ConeAngle"/>.</summary>
        Cone,
        /// <summary>On a flat disc of <see cref="ShapeRadius"/> on the object's ground plane, flying outwards along it.</summary>
        Circle,
    }

    const float Gravity = 9.81f;

    Particle[] particles = new Particle[64];
    internal int aliveCount = 0;
    float cycleTime;
    float emitDebt;
    bool emitting;
    bool burstPending;

    /// <summary>Mesh each particle is drawn with.</summary>
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Sphere;
    public bool Unlit { get; set; } = true;

    /// <summary>The live particles, in world space.</summary>
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, aliveCount);
    public int ParticleCount => aliveCount;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => emitting || aliveCount > 0;
    /// <summary>Emitting new particles (between Play and Stop, or the end of a non-looping run).</summary>
    public bool IsEmitting => emitting;
    public bool IsPlaying => emitting;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float PlaybackTime => cycleTime;

    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Starts a new cycle (with its burst) every <see cref="Duration"/> seconds instead of stopping.</summary>
    public bool Loop { get; set; }
    public float Duration { get; set; } = 1f;
    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime { get; set; }
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }
    /// <summary>Hard limit of live particles; emission beyond it is skipped.</summary>
    public int MaxParticles { get; set; } = 1000;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 2f;
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle is born with a random mix between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Multiplies the start colour of every particle born from now on (the game tints effects as it spawns them).</summary>
    public Color TintAtSpawn { get; set; } = Color.White;
    /// <summary>1 falls like a stone, 0 floats, negative rises.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second (exponential drag).</summary>
    public float Damping { get; set; }

    public EmissionShape Emission { get; set; } = EmissionShape.Point;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half-angle in degrees of the cone shape, measured from straight up.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size multiplier at birth and at death, blended linearly across the life.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;
    /// <summary>Colour multiplier at birth and at death; an end alpha of 0 fades particles out.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White;

    /// <summary>
    /// Starts emitting from the start of a cycle; does nothing while already emitting. The cycle's burst comes out on the
    /// next update, so whoever spawned the effect can still place and tint it this frame.
    /// </summary>
    public void Play()
    {
        if (emitting) return;
        // Room for the peak from the first showing on, so a copy never grows its store while it plays.
        EnsureCapacity(PeakCount());
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        burstPending = BurstCount > 0;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        emitting = false;
        burstPending = false;
    }

    /// <summary>Removes every live particle at once (emission goes on if playing).</summary>
    public void Clear() => aliveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now from the object's current place, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || GameObject == null) return;
        int room = Math.Max(0, MaxParticles - aliveCount);
        count = Math.Min(count, room);
        if (count == 0) return;
        EnsureCapacity(aliveCount + count);
        var rng = Engine.Random;
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Color tint = TintAtSpawn;
        for (int i = 0; i < count; i++)
        {
            SpawnPoint(rng, out Vector3 offset, out Vector3 direction);
            float lifetime = MathF.Max(1e-3f, rng.Range(LifetimeMin, LifetimeMax));
            float size = rng.Range(SizeMin, SizeMax);
            Color start = StartColorAlt is Color alt ? Color.Lerp(StartColor, alt, rng.Value) : StartColor;
            start *= tint;
            ref var p = ref particles[aliveCount++];
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(direction, rotation) * rng.Range(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Lifetime = lifetime;
            p.StartSize = size;
            p.StartColor = start;
            p.Size = size * SizeOverLifeStart;
            p.Color = start * ColorOverLifeStart;
        }
    }

    void SpawnPoint(GameRandom rng, out Vector3 offset, out Vector3 direction)
    {
        switch (Emission)
        {
            case EmissionShape.Sphere:
                direction = RandomDirection(rng);
                offset = direction * (ShapeRadius * MathF.Cbrt(rng.Value));
                return;
            case EmissionShape.Cone:
            {
                Vector2 disc = rng.InsideUnitCircle();
                offset = new Vector3(disc.X, 0f, disc.Y) * ShapeRadius;
                // Directions spread evenly over the cap of the cone, tilting outwards with the spawn point.
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
                float cos = 1f - rng.Value * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float len = disc.Length();
                float angle = len > 1e-4f ? MathF.Atan2(disc.Y, disc.X) : rng.Range(0f, MathF.PI * 2f);
                direction = new Vector3(MathF.Cos(angle) * sin, cos, MathF.Sin(angle) * sin);
                return;
            }
            case EmissionShape.Circle:
            {
                float angle = rng.Range(0f, MathF.PI * 2f);
                float radius = ShapeRadius * MathF.Sqrt(rng.Value);
                direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                offset = direction * radius;
                return;
            }
            default:
                offset = Vector3.Zero;
                direction = RandomDirection(rng);
                return;
        }
    }

    static Vector3 RandomDirection(GameRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float angle = rng.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    void EnsureCapacity(int needed)
    {
        if (needed <= particles.Length) return;
        int size = particles.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref particles, Math.Min(size, Math.Max(needed, MaxParticles)));
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (burstPending) { burstPending = false; Emit(BurstCount); }
        if (emitting) RunEmission(dt);
    }

    void RunEmission(float dt)
    {
        float duration = MathF.Max(1e-3f, Duration);
        float remaining = dt;
        while (remaining > 0f && emitting)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            emitDebt += RateOverTime * step;
            int n = (int)emitDebt;
            if (n > 0) { emitDebt -= n; Emit(n); }
            cycleTime += step;
            remaining -= step;
            if (cycleTime < duration - 1e-6f) break;
            if (!Loop) { emitting = false; break; }
            cycleTime = 0f;
            if (BurstCount > 0) Emit(BurstCount);
        }
    }

    void Simulate(float dt)
    {
        Vector3 gravity = new(0f, -Gravity * GravityModifier * dt, 0f);
        float drag = Damping > 0f ? MathF.Exp(-Damping * dt) : 1f;
        Color c0 = ColorOverLifeStart, c1 = ColorOverLifeEnd;
        float s0 = SizeOverLifeStart, s1 = SizeOverLifeEnd;
        int w = 0;
        // Compacts in place keeping birth order, so the oldest are drawn first.
        for (int r = 0; r < aliveCount; r++)
        {
            var p = particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (s0 + (s1 - s0) * t);
            p.Color = p.StartColor * Color.Lerp(c0, c1, t);
            particles[w++] = p;
        }
        aliveCount = w;
    }

    // Room for the peak once the settings are made, so an effect kept for a big moment (a won island) grows nothing then.
    protected internal override void Start() => EnsureCapacity(PeakCount());

    protected internal override void OnEnable()
    {
        RenderRegistry.Add(Engine, this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(Engine, this);
        // A pooled effect comes back somewhere else: nothing of its last showing may linger.
        emitting = false;
        burstPending = false;
        aliveCount = 0;
    }

    /// <summary>The most particles its settings can keep alive at once, so a copy never grows its store while it plays.</summary>
    int PeakCount()
    {
        float life = MathF.Max(LifetimeMin, LifetimeMax);
        int cycles = Loop ? (int)MathF.Ceiling(life / MathF.Max(Duration, 1e-3f)) + 1 : 1;
        long peak = (long)MathF.Ceiling(RateOverTime * life) + 1 + (long)BurstCount * cycles;
        return (int)Math.Clamp(peak, 16, Math.Max(16, MaxParticles));
    }

}
