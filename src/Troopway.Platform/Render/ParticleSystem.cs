namespace Troopway.Platform.Render;

/// <summary>A CPU particle emitter (burst or continuous); the renderer draws <see cref="Alive"/> with instancing.</summary>
public sealed class ParticleSystem : Component
{
    readonly Particle[] particles = new Particle[64];
    internal int aliveCount = 0;

    /// <summary>Mesh each particle is drawn with.</summary>
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Sphere;
    public bool Unlit { get; set; } = true;

    /// <summary>The live particles, in world space.</summary>
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, aliveCount);

    protected internal override void OnEnable() => RenderRegistry.Add(Engine, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(Engine, this);
}
