/*
 * Checks that switching on 600 pooled objects in one frame, and running two frames with them,
 * allocates no managed memory. A small warm-up group goes through the same calls first, then
 * AllocationProbe measures the large pool. Tick and mesh counts afterwards prove that the objects
 * really ran and were registered for drawing.
 */
using Troopway.Harness;
using Troopway.Platform;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Tests.Scene;

public sealed class PooledSwitchOnTests
{
    sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
    }

    // A pooled effect as the game keeps them: made switched off, with a behaviour, a mesh, particles and a world label.
    static GameObject MakeSwitchedOff(int i)
    {
        var go = new GameObject($"pooled {i}");
        // Switched off before the components are added, so their first enabling falls inside the
        // measured call.
        go.SetActive(false);
        go.AddComponent<Ticker>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<ParticleSystem>().PlayOnEnable = false;
        go.AddComponent<UiRect>();
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        return go;
    }

    [Fact]
    public void Switching_on_hundreds_of_pooled_objects_in_one_frame_allocates_nothing()
    {
        using var engine = new Engine();
        var warm = new List<GameObject>();
        for (int i = 0; i < 8; i++) warm.Add(MakeSwitchedOff(i));
        var pool = new List<GameObject>();
        for (int i = 0; i < 600; i++) pool.Add(MakeSwitchedOff(100 + i));
        engine.Step(1f / 60f);
        // The same calls on a few others first, so what is measured is the lists, not the runtime's first calls.
        for (int round = 0; round < 100; round++)
        {
            foreach (var go in warm) go.SetActive(true);
            engine.Step(1f / 60f);
            // Each round ends with the warm objects off, so they are not among the active ones
            // counted at the end.
            foreach (var go in warm) go.SetActive(false);
            engine.Step(1f / 60f);
        }

        long bytes = AllocationProbe.Bytes(() =>
        {
            foreach (var go in pool) go.SetActive(true);
            engine.Step(1f / 60f);
            engine.Step(1f / 60f);
        });

        Assert.Equal(0, bytes);
        // Two frames, each with one Update and one LateUpdate, make 4 ticks.
        Assert.All(pool, go => Assert.Equal(4, go.GetComponent<Ticker>()!.Ticks));
        Assert.Equal(pool.Count, CountDrawn(engine));
    }

    /// <summary>
    /// Counts registered mesh renderers by name prefix, which the warm objects share; being off,
    /// they must not appear here.
    /// </summary>
    static int CountDrawn(Engine engine)
    {
        int n = 0;
        var meshes = engine.Renderers.Meshes;
        for (int i = 0; i < meshes.Count; i++) if (meshes[i].GameObject.Name.StartsWith("pooled ", StringComparison.Ordinal)) n++;
        return n;
    }
}
