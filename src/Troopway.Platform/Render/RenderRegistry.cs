namespace Troopway.Platform.Render;

/// <summary>What the renderer draws this frame: every enabled renderer of the engine, kept without searching the scene.</summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> meshes = new();

    readonly List<ParticleSystem> particles = new();
    // Renderers that exist, drawn or not: the lists keep room for all of them, so pooled effects switched on grow nothing.
    int meshesMade, particlesMade;

    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;

    internal void NoteMade(Component c)
    {
        if (c is MeshRenderer) Reserve(meshes, ++meshesMade);
        else if (c is ParticleSystem) Reserve(particles, ++particlesMade);
    }

    internal void NoteGone(Component c)
    {
        if (c is MeshRenderer && meshesMade > 0) meshesMade--;
        else if (c is ParticleSystem && particlesMade > 0) particlesMade--;
    }

    static void Reserve<T>(List<T> list, int count)
    {
        if (count > list.Capacity) list.Capacity = Math.Max(count + 32, list.Capacity * 2);
    }

    internal static void Add(Engine engine, ParticleSystem p) => engine.Renderers.particles.Add(p);
    internal static void Remove(Engine engine, ParticleSystem p) => engine.Renderers.particles.Remove(p);

    internal static void Add(Engine engine, MeshRenderer r)
    {
        var list = engine.Renderers.meshes;
        r.RegistryIndex = list.Count;
        list.Add(r);
    }

    // Each renderer knows its place, so a pooled effect going back costs no search through thousands of figure parts.
    internal static void Remove(Engine engine, MeshRenderer r)
    {
        var list = engine.Renderers.meshes;
        int i = r.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r)) i = list.IndexOf(r);
        r.RegistryIndex = -1;
        if (i < 0) return;
        var last = list[^1];
        list[i] = last;
        last.RegistryIndex = i;
        list.RemoveAt(list.Count - 1);
    }
}
