using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Troopway.Platform;

/// <summary>
/// Copies an object tree with its behaviours. Fields that point at objects, transforms or behaviours inside the
/// copied tree are pointed at their copies; every List field is copied, arrays of scene references too. Other
/// references (tables, meshes, dictionaries) are shared: build per-instance dictionaries in Awake.
/// </summary>
internal static class ComponentCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // The copy joins the parent's scene, else the scene of the engine the original belongs to.
        var engine = parent?.GameObject.Engine ?? original.Engine;
        var m = engine.CloneMap;
        m.Clear();
        var clones = new List<(Component from, Component to)>();
        var root = CloneTree(engine, original, m, clones);
        foreach (var (_, to) in clones) Remap(to, m);
        m.Clear();

        if (position.HasValue) root.Transform.LocalPosition = position.Value;
        if (rotation.HasValue) root.Transform.LocalRotation = rotation.Value;
        if (parent != null)
        {
            // Place by world pose when one was given, else keep the template's local pose under the parent.
            Vector3 p = root.Transform.LocalPosition;
            Quaternion r = root.Transform.LocalRotation;
            root.Transform.SetParent(parent, worldPositionStays: position.HasValue);
            if (!position.HasValue) { root.Transform.LocalPosition = p; root.Transform.LocalRotation = r; }
        }
        root.ActivateAfterInstantiate();
        return root;
    }

    static GameObject CloneTree(Engine engine, GameObject src, Dictionary<object, object> m, List<(Component, Component)> clones)
    {
        var dst = GameObject.NewAsleep(engine, src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfSilently(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        m[src] = dst;
        m[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.DestroyCalled) continue;
            var copy = c.CloneForInstance();
            copy.ResetForClone();
            dst.AddClonedComponent(copy);
            m[c] = copy;
            clones.Add((c, copy));
        }
        var t = src.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var childCopy = CloneTree(engine, t.GetChild(i).GameObject, m, clones);
            childCopy.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        return dst;
    }

    static void Remap(Component c, Dictionary<object, object> m)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            if (m.TryGetValue(value, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array arr && IsSceneRefType(arr.GetType().GetElementType()!))
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item != null && m.TryGetValue(item, out var mi)) copy.SetValue(mi, i);
                }
                f.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Every instance gets its own list; items that live in the copied tree are pointed at their copies.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item != null && m.TryGetValue(item, out var mi) ? mi : item);
                f.SetValue(c, copy);
            }
        }
    }

    static bool IsSceneRefType(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t == typeof(object);

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                        list.Add(f);
            return fieldCache[type] = list.ToArray();
        }
    }
}
