/*
 * Counts frames through Tick and reports ReadyToActivate once the count is full and activation,
 * off at first, is allowed; IsDone changes only when Complete is called.
 */
namespace Troopway.Platform;

/// <summary>A scene load under way: progress climbs to 0.9 and waits there until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    readonly int framesToLoad;
    int framesLoaded;

    internal SceneLoadOperation(int buildIndex, string sceneName, int framesToLoad)
    {
        BuildIndex = buildIndex;
        SceneName = sceneName;
        this.framesToLoad = framesToLoad;
    }

    public int BuildIndex { get; }
    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; }
    public bool IsDone { get; private set; }
    /// <summary>
    /// With 2 of 4 frames loaded this gives 0.45. Zero frames are handled apart to avoid dividing
    /// by zero.
    /// </summary>
    public float Progress => IsDone ? 1f : framesToLoad == 0 ? 0.9f : 0.9f * Math.Min(framesLoaded, framesToLoad) / framesToLoad;

    internal bool ReadyToActivate => AllowSceneActivation && framesLoaded >= framesToLoad;
    internal void Tick() { if (framesLoaded < framesToLoad) framesLoaded++; }
    internal void Complete() => IsDone = true;
}
