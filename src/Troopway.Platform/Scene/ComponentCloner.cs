using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Troopway.Platform;

/// <summary>
/// Copies an object tree with its behaviours. Every behaviour of the copy is made new, so its runtime state is what
/// its field initialisers and its own Awake build, and then gets its template data from the original (see
/// <see cref="TemplatePlan"/>). Values are copied by <see cref="CopyRules"/>: what points into the copied tree points
/// at the copy, per-instance data (lists, arrays, settings) is the instance's own, and nothing mutable is shared with
/// the template or another instance.
/// </summary>
internal static class ComponentCloner
{
    static readonly Func<object, object> memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // The copy joins the parent's scene, else the scene of the engine the original belongs to.
        var engine = parent?.GameObject.Engine ?? original.Engine;
        var m = engine.CloneMap;
        m.Clear();
        var clones = new List<(Component from, Component to)>();
        var root = CloneTree(engine, original, m, clones);
        foreach (var (from, to) in clones) TemplatePlan.For(from.GetType()).Copy(from, to, m);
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
            var copy = TemplatePlan.For(c.GetType()).Create();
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

    /// <summary>The value an instance gets for <paramref name="value"/> of its template.</summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> m)
    {
        if (value == null) return null;
        if (m.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        switch (CopyRules.KindOf(type))
        {
            case CopyKind.Delegate: return Rebind((Delegate)value, m);
            case CopyKind.Array: return CopyArray((Array)value, m);
            case CopyKind.List: return CopyList((IList)value, type, m);
            case CopyKind.HashSet: return CopySet(value, type, m);
            case CopyKind.Dictionary: return CopyDictionary((IDictionary)value, type, m);
            case CopyKind.Data: return CopyData(value, type, m);
            default: return value;
        }
    }

    static Array CopyArray(Array source, Dictionary<object, object> m)
    {
        var element = source.GetType().GetElementType()!;
        Array copy;
        if (CopyRules.KindOf(element) == CopyKind.Shared) copy = (Array)source.Clone();
        else
        {
            copy = Array.CreateInstance(element, source.Length);
            for (int i = 0; i < source.Length; i++) copy.SetValue(CopyValue(source.GetValue(i), m), i);
        }
        m[source] = copy;
        return copy;
    }

    static IList CopyList(IList source, Type type, Dictionary<object, object> m)
    {
        IList copy;
        if (CopyRules.KindOf(type.GetGenericArguments()[0]) == CopyKind.Shared) copy = (IList)Activator.CreateInstance(type, source)!;
        else
        {
            copy = (IList)Activator.CreateInstance(type, source.Count)!;
            for (int i = 0; i < source.Count; i++) copy.Add(CopyValue(source[i], m));
        }
        m[source] = copy;
        return copy;
    }

    static object CopySet(object source, Type type, Dictionary<object, object> m)
    {
        object copy;
        if (CopyRules.KindOf(type.GetGenericArguments()[0]) == CopyKind.Shared) copy = Activator.CreateInstance(type, source)!;
        else
        {
            copy = Activator.CreateInstance(type)!;
            var add = type.GetMethod(nameof(HashSet<object>.Add))!;
            foreach (var item in (IEnumerable)source) add.Invoke(copy, new[] { CopyValue(item, m) });
        }
        m[source] = copy;
        return copy;
    }

    static IDictionary CopyDictionary(IDictionary source, Type type, Dictionary<object, object> m)
    {
        var copy = (IDictionary)Activator.CreateInstance(type, source.Count)!;
        m[source] = copy;
        foreach (DictionaryEntry e in source) copy.Add(CopyValue(e.Key, m)!, CopyValue(e.Value, m));
        return copy;
    }

    // A class is copied once per instance, so two fields that shared one object share its copy; a struct is a new box.
    static object CopyData(object source, Type type, Dictionary<object, object> m)
    {
        var copy = memberwiseClone(source);
        if (!type.IsValueType) m[source] = copy;
        foreach (var f in CopyRules.DataFields(type)) f.SetValue(copy, CopyValue(f.GetValue(source), m));
        return copy;
    }

    static Delegate Rebind(Delegate value, Dictionary<object, object> m)
    {
        var calls = value.GetInvocationList();
        bool inTree = false;
        foreach (var d in calls) inTree |= d.Target != null && m.ContainsKey(d.Target);
        if (!inTree) return value;
        Delegate? result = null;
        foreach (var d in calls)
        {
            var bound = d.Target != null && m.TryGetValue(d.Target, out var target) ? Delegate.CreateDelegate(d.GetType(), target, d.Method) : d;
            result = Delegate.Combine(result, bound);
        }
        return result!;
    }
}
