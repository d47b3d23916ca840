namespace Troopway.Platform;

/// <summary>The root objects of the running scene, in creation order, and the templates the engine holds.</summary>
public sealed class SceneGraph
{
    readonly List<GameObject> roots = new();
    readonly List<GameObject> templates = new();

    public IReadOnlyList<GameObject> Roots => roots;
    /// <summary>Every template root made in this engine and not destroyed, in creation order.</summary>
    public IReadOnlyList<GameObject> Templates => templates;
    internal void AddTemplate(GameObject template) => templates.Add(template);
    internal void RemoveTemplate(GameObject template) => templates.Remove(template);
    internal void AddRoot(GameObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);
}
