namespace Troopway.Platform.Render;

/// <summary>What the renderer draws this frame: every enabled renderer of the engine, kept without searching the scene.</summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> meshes = new();

    readonly List<ParticleSystem> particles = new();

    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;

    internal static void Add(Engine engine, ParticleSystem p) => engine.Renderers.particles.Add(p);
    internal static void Remove(Engine engine, ParticleSystem p) => engine.Renderers.particles.Remove(p);

    internal static void Add(Engine engine, MeshRenderer r) => engine.Renderers.meshes.Add(r);

    internal static void Remove(Engine engine, MeshRenderer r)
    {
        var list = engine.Renderers.meshes;
        int i = list.IndexOf(r);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
