namespace Troopway.Platform;

/// <summary>The root objects of the running scene, in creation order.</summary>
public sealed class SceneGraph
{
    readonly List<GameObject> roots = new();

    public IReadOnlyList<GameObject> Roots => roots;
    internal void AddRoot(GameObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);
}
