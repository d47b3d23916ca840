namespace Troopway.Platform;

/// <summary>
/// Named scenes with build indices, each made by a registered builder. Loading replaces every root object that
/// does not survive scene loads; it happens at the end of the frame it was asked in.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly List<(string Name, Action Build)> scenes = new();
    SceneLoadOperation? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    /// <summary>How many loads have completed; handy for tests waiting for a reload.</summary>
    public int LoadCount { get; private set; }
    public event Action<string>? SceneLoaded;

    /// <summary>Registers a scene at the next build index (or at an explicit one).</summary>
    public void Register(string name, Action build, int buildIndex = -1)
    {
        if (buildIndex < 0) buildIndex = scenes.Count;
        while (scenes.Count <= buildIndex) scenes.Add(("", static () => { }));
        scenes[buildIndex] = (name, build);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i].Name == name && name != "") return i;
        return -1;
    }

    public int SceneCount => scenes.Count;

    public void LoadScene(string name) => LoadScene(RequireIndex(name));

    public void LoadScene(int buildIndex)
    {
        RequireValid(buildIndex);
        pending = new SceneLoadOperation(buildIndex, scenes[buildIndex].Name, framesToLoad: 0) { AllowSceneActivation = true };
    }

    /// <summary>Starts a background load; the switch waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(RequireIndex(name));

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        RequireValid(buildIndex);
        pending = new SceneLoadOperation(buildIndex, scenes[buildIndex].Name, framesToLoad: 10);
        return pending;
    }

    int RequireIndex(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}' is registered.");
        return i;
    }

    void RequireValid(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count || scenes[buildIndex].Name == "")
            throw new ArgumentException($"No scene at build index {buildIndex}.");
    }

    /// <summary>Called by the engine at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        var op = pending;
        if (op == null) return;
        op.Tick();
        if (!op.ReadyToActivate) return;
        pending = null;
        Activate(op);
    }

    void Activate(SceneLoadOperation op)
    {
        // The scene that goes has had its say: its changes are on disk before the next scene starts changing things.
        engine.Store.Flush();
        var roots = engine.Scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (!root.SurvivesSceneLoads) root.DestroyNow();
        }
        engine.OnSceneUnloaded();
        ActiveSceneName = op.SceneName;
        ActiveSceneIndex = op.BuildIndex;
        scenes[op.BuildIndex].Build();
        op.Complete();
        LoadCount++;
        Log.Info($"scene loaded: {op.SceneName}");
        SceneLoaded?.Invoke(op.SceneName);
    }
}
