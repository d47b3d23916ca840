/*
 * Checks how a particle system emits, ages, moves, tints and drops its particles inside a running
 * engine. Each test creates its Engine before calling MakeSystem, because the game object is built
 * without being handed one, and disposes it when the test ends. The tests then set emission
 * values, call Emit for an immediate burst or Play for a timed run, and read ParticleCount and
 * Alive. Where time matters they step frames of 1/60 second, so 30 frames are half a second and
 * the expected numbers follow from that.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Builds the system on an inactive object, so that PlayOnEnable and the position are already
    /// set when the object is activated and the component is enabled. With playOnEnable left false
    /// nothing is emitted until a test calls Emit or Play, which keeps the counts exact.
    /// </summary>
    static ParticleSystem MakeSystem(Vector3 position = default, bool playOnEnable = false)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = playOnEnable;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void EmitBurstsThatManyParticlesAtTheEmitter()
    {
        using var engine = new Engine();
        var ps = MakeSystem(new Vector3(1f, 2f, 3f));
        ps.Emit(150);
        Assert.Equal(150, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        foreach (var p in ps.Alive) Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
        Assert.Contains(ps, engine.Renderers.ParticleSystems);
    }

    /// <summary>
    /// The second burst is cut short rather than refused: 30 particles are alive, the limit is 40,
    /// so only 10 of the next 30 are added.
    /// </summary>
    [Fact]
    public void EmissionStopsAtTheParticleLimit()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.MaxParticles = 40;
        ps.Emit(30);
        ps.Emit(30);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.LifetimeMin = 0.3f;
        ps.LifetimeMax = 0.5f;
        ps.Emit(50);
        // 24 frames are 0.4 s, midway between the shortest life of 0.3 s and the longest of 0.5 s,
        // so some particles must be dead and some alive. The 14 frames that follow bring the time
        // to about 0.63 s, past every lifetime.
        engine.StepFrames(24);
        int mid = ps.ParticleCount;
        Assert.InRange(mid, 1, 49);
        foreach (var p in ps.Alive) Assert.True(p.Age < p.Lifetime);
        engine.StepFrames(14);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void GravityPullsParticlesDownAtItsRate()
    {
        using var engine = new Engine();
        var ps = MakeSystem(new Vector3(0f, 10f, 0f));
        // With no start speed, gravity alone decides the velocity, and a life of 5 s keeps the
        // particles alive through the one simulated second.
        ps.SpeedMin = ps.SpeedMax = 0f;
        ps.LifetimeMin = ps.LifetimeMax = 5f;
        ps.GravityModifier = 1f;
        ps.Emit(3);
        engine.StepFrames(60);
        foreach (var p in ps.Alive)
        {
            Assert.Equal(-9.81f, p.Velocity.Y, 0.01f);
            // The exact fall after one second is 0.5 * 9.81 = 4.905. Stepping by frames may
            // overshoot this, by about 1/60 if velocity is updated before position, so the range
            // allows up to 5 percent more fall but no less.
            Assert.InRange(p.Position.Y, 10f - 0.5f * 9.81f * 1.05f, 10f - 0.5f * 9.81f);
        }
    }

    [Fact]
    public void DampingSlowsParticles()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.SpeedMin = ps.SpeedMax = 4f;
        ps.LifetimeMin = ps.LifetimeMax = 5f;
        ps.Damping = 2f;
        ps.Emit(5);
        engine.StepFrames(30);
        // Damping is exponential decay: after 30 frames (0.5 s) at a rate of 2 the factor is
        // exp(-2 * 0.5) = exp(-1), which takes the speed from 4 to about 1.47.
        foreach (var p in ps.Alive) Assert.Equal(4f * MathF.Exp(-1f), p.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void StopEndsEmissionAndLetsLiveParticlesFinish()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.Loop = true;
        ps.RateOverTime = 60f;
        ps.LifetimeMin = ps.LifetimeMax = 0.5f;
        ps.Play();
        engine.StepFrames(20);
        // 60 particles a second over 20 frames give about 20. Their life of 0.5 s lasts 30 frames,
        // so none has died yet, and the range only absorbs rounding in the emission.
        Assert.InRange(ps.ParticleCount, 18, 21);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        int before = ps.ParticleCount;
        engine.Step(1f / 60f);
        Assert.True(ps.ParticleCount <= before);
        // Together with the single step above, 31 frames have passed since Stop, one more than the
        // 30 frame lifetime, so even the youngest particle has expired.
        engine.StepFrames(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void ANonLoopingRunEmitsItsBurstAndRateForItsDurationOnly()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.Duration = 0.5f;
        ps.BurstCount = 10;
        ps.RateOverTime = 60f;
        ps.LifetimeMin = ps.LifetimeMax = 3f;
        ps.Play();
        engine.StepFrames(60);
        Assert.False(ps.IsEmitting);
        // The burst gives 10 and the rate gives 60 * 0.5 = 30, with one particle of slack for
        // rounding at the end of the run. The 3 s lifetime outlasts the 60 frames, so the count
        // equals everything emitted.
        Assert.InRange(ps.ParticleCount, 10 + 29, 10 + 30);
    }

    [Fact]
    public void ALoopingRunBurstsAgainEachCycle()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.Loop = true;
        ps.Duration = 0.25f;
        ps.BurstCount = 5;
        ps.LifetimeMin = ps.LifetimeMax = 10f;
        ps.Play();
        engine.StepFrames(60);
        Assert.True(ps.IsEmitting);
        // A cycle of 0.25 s is 15 frames, so bursts fall at 0, 0.25, 0.5, 0.75 and 1 s. The fifth
        // one belongs to the cycle that starts on the last frame, and the 10 s lifetime keeps all
        // 25 particles alive.
        Assert.Equal(5 * 5, ps.ParticleCount);
    }

    [Fact]
    public void ClearEmptiesAtOnce()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.Emit(20);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.Alive.IsEmpty);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TintAtSpawnMultipliesTheStartColour()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
        ps.TintAtSpawn = new Color(0.5f, 1f, 0.2f, 0.5f);
        ps.Emit(3);
        // The colours multiply channel by channel, alpha included: 1 * 0.5, 0.5 * 1, 0.5 * 0.2 and
        // 1 * 0.5.
        foreach (var p in ps.Alive) Assert.Equal(new Color(0.5f, 0.5f, 0.1f, 0.5f), p.Color);
    }

    [Fact]
    public void AnEffectTintedInTheFrameItIsSpawnedBurstsInTheTint()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.BurstCount = 8;
        ps.PlayOnEnable = true;
        // The object is already active, so it is switched off and on again to make PlayOnEnable
        // take effect. The tint is set only after that, and it still reaches all 8 particles
        // because the burst waits for the next step instead of happening during activation.
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        ps.TintAtSpawn = Color.Red;
        engine.Step(1f / 60f);
        Assert.Equal(8, ps.ParticleCount);
        foreach (var p in ps.Alive) Assert.Equal(Color.Red, p.Color);
    }

    [Fact]
    public void SizeAndColourFollowTheirCurvesOverLife()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.LifetimeMin = ps.LifetimeMax = 1f;
        ps.SizeMin = ps.SizeMax = 2f;
        ps.SizeOverLifeStart = 1f;
        ps.SizeOverLifeEnd = 0f;
        ps.ColorOverLifeEnd = Color.White.WithAlpha(0f);
        ps.Emit(1);
        // Half of the 1 s life passes, so both curves are at their midpoint: size is 2 * 0.5 = 1
        // and alpha is halfway from 1 to 0.
        engine.StepFrames(30);
        var p = ps.Alive[0];
        Assert.Equal(1f, p.Size, 0.01f);
        Assert.Equal(0.5f, p.Color.A, 0.01f);
        Assert.Equal(0.5f, p.NormalizedAge, 0.01f);
    }

    [Fact]
    public void ParticlesStayInTheWorldWhenTheEmitterMoves()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.SpeedMin = ps.SpeedMax = 0f;
        ps.Emit(4);
        ps.Transform.Position = new Vector3(50f, 0f, 0f);
        engine.StepFrames(5);
        foreach (var p in ps.Alive) Assert.Equal(Vector3.Zero, p.Position);
        ps.Emit(1);
        // The newest particle sits at the end of Alive, which is how the one emitted after the
        // move is told apart from the four left at the origin.
        Assert.Equal(new Vector3(50f, 0f, 0f), ps.Alive[^1].Position);
    }

    [Theory]
    [InlineData(ParticleSystem.EmissionShape.Point)]
    [InlineData(ParticleSystem.EmissionShape.Sphere)]
    [InlineData(ParticleSystem.EmissionShape.Cone)]
    [InlineData(ParticleSystem.EmissionShape.Circle)]
    public void EachShapePlacesAndAimsParticlesItsWay(ParticleSystem.EmissionShape shape)
    {
        // The fixed seed makes the 200 random placements and directions repeatable, so the check
        // for downward particles below cannot change from run to run.
        using var engine = new Engine(seed: 7);
        var origin = new Vector3(0f, 1f, 0f);
        var ps = MakeSystem(origin);
        ps.Emission = shape;
        ps.ShapeRadius = 2f;
        ps.ConeAngle = 30f;
        ps.SpeedMin = ps.SpeedMax = 1f;
        ps.Emit(200);
        bool anyDown = false;
        foreach (var p in ps.Alive)
        {
            Vector3 offset = p.Position - origin;
            Assert.Equal(1f, p.Velocity.Length(), 1e-3f);
            Assert.True(offset.Length() <= 2f + 1e-4f);
            if (p.Velocity.Y < -0.1f) anyDown = true;
            switch (shape)
            {
                case ParticleSystem.EmissionShape.Point: Assert.Equal(Vector3.Zero, offset); break;
                case ParticleSystem.EmissionShape.Cone:
                    Assert.Equal(0f, offset.Y, 1e-4f);
                    // A direction within 30 degrees of straight up has a vertical part of at least
                    // cos(30) = 0.866 at speed 1.
                    Assert.True(p.Velocity.Y >= MathF.Cos(30f * MathUtil.Deg2Rad) - 1e-3f);
                    break;
                case ParticleSystem.EmissionShape.Circle:
                    Assert.Equal(0f, offset.Y, 1e-4f);
                    Assert.Equal(0f, p.Velocity.Y, 1e-4f);
                    break;
            }
        }
        // Only Point and Sphere aim in all directions, so some of their particles must go down. A
        // cone points up and a circle stays level, so neither may pass the -0.1 threshold.
        Assert.Equal(shape is ParticleSystem.EmissionShape.Point or ParticleSystem.EmissionShape.Sphere, anyDown);
    }

    [Fact]
    public void APooledEffectComesBackEmptyAndTemplateInstancesKeepTheirOwnParticles()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.Emit(10);
        // Switching the object off takes the system out of the renderer list, and switching it on
        // again must not bring back the 10 old particles.
        ps.GameObject.SetActive(false);
        Assert.DoesNotContain(ps, engine.Renderers.ParticleSystems);
        ps.GameObject.SetActive(true);
        Assert.Equal(0, ps.ParticleCount);

        var template = GameObject.CreateTemplate("fx");
        template.AddComponent<ParticleSystem>().PlayOnEnable = false;
        var a = GameObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = GameObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        a.Emit(5);
        Assert.Equal(5, a.ParticleCount);
        Assert.Equal(0, b.ParticleCount);
        b.Emit(2);
        Assert.Equal(5, a.ParticleCount);
    }

    [Fact]
    public void SimulationAllocatesNothingOnceWarm()
    {
        using var engine = new Engine();
        var ps = MakeSystem();
        ps.Loop = true;
        ps.RateOverTime = 300f;
        ps.BurstCount = 50;
        ps.Duration = 0.5f;
        ps.LifetimeMin = 0.2f;
        ps.LifetimeMax = 0.8f;
        ps.StartColorAlt = Color.Blue;
        ps.Play();
        engine.Step(1f / 60f);
        // Warms the system by hand, so that its storage has reached working size before measuring;
        // this is why the probe gets no warmups of its own. Update is called directly to keep the
        // rest of the engine out of the measurement.
        for (int i = 0; i < 120; i++) ps.Update();
        Assert.Equal(0, AllocationProbe.Least(() => { for (int i = 0; i < 240; i++) ps.Update(); }, warmups: 0));
        // Shows that the measured updates were simulating a populated system, not an idle one that
        // would allocate nothing anyway.
        Assert.True(ps.ParticleCount > 50);
    }
}
