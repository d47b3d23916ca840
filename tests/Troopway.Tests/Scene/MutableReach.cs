using System.Reflection;
using Troopway.Platform;

namespace Troopway.Tests.Scene;

/// <summary>
/// Every mutable object the behaviours of one object tree hold, found by walking their fields (private and runtime
/// ones too) into the arrays, lists, records and library objects they reach, with the path it was first found on.
/// What the walk lets several trees hold, and so does not list:
/// - immutable values: strings, numbers, enums, types, empty arrays, and objects whose every field is read-only and
///   itself immutable or shared;
/// - shared assets, whose type carries [SharedAsset]: meshes, clips, sprites, fonts, animation controllers, content;
/// - what lies outside the tree: scene objects, transforms and behaviours of other trees (templates among them), and
///   the engine, its systems and its services.
/// A delegate counts as its target: a behaviour of a template as target is listed as a fault of its own, since a
/// template never runs.
/// </summary>
internal sealed class MutableReach
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, bool> immutable = new();

    readonly HashSet<object> tree = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> outside;
    readonly HashSet<object> seenValues = new(ReferenceEqualityComparer.Instance);

    /// <summary>Each mutable object reached, with the first path that reached it.</summary>
    public readonly Dictionary<object, string> Objects = new(ReferenceEqualityComparer.Instance);
    public readonly List<string> Faults = new();

    MutableReach(HashSet<object> outside) => this.outside = outside;

    /// <summary>The engine itself, the objects its properties hold and its registered services.</summary>
    public static HashSet<object> EngineObjects(Engine engine)
    {
        var set = new HashSet<object>(ReferenceEqualityComparer.Instance) { engine };
        foreach (var p in typeof(Engine).GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (!p.PropertyType.IsValueType && p.GetIndexParameters().Length == 0 && p.GetValue(engine) is { } value) set.Add(value);
        foreach (var service in engine.Services.All) set.Add(service);
        return set;
    }

    public static MutableReach Of(GameObject root, HashSet<object> outside)
    {
        var reach = new MutableReach(outside);
        reach.Collect(root);
        foreach (var o in reach.tree)
            if (o is Component c) reach.WalkFields(c, c.GetType(), $"{Describe(c)}");
        return reach;
    }

    void Collect(GameObject g)
    {
        tree.Add(g);
        tree.Add(g.Transform);
        foreach (var c in g.Components) tree.Add(c);
        for (int i = 0; i < g.Transform.ChildCount; i++) Collect(g.Transform.GetChild(i).GameObject);
    }

    void WalkFields(object owner, Type type, string path)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
                Visit(f.GetValue(owner), $"{path}.{f.Name}");
    }

    void Visit(object? value, string path)
    {
        if (value == null) return;
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!type.IsPrimitive && !type.IsEnum && !IsImmutable(type)) WalkFields(value, type, path);
            return;
        }
        if (value is GameObject or Transform or Component || outside.Contains(value) || IsImmutable(type)) return;
        if (type.IsDefined(typeof(SharedAssetAttribute), inherit: true)) return;
        if (value is Delegate d)
        {
            foreach (var call in d.GetInvocationList())
            {
                if (call.Target is Component c && c.GameObject != null && c.GameObject.InTemplate)
                    Faults.Add($"{path} calls {call.Method.Name} on {Describe(c)}, a behaviour of a template");
                else if (call.Target != null) Visit(call.Target, $"{path}->{call.Method.Name}");
            }
            return;
        }
        if (value is Array { Length: 0 }) return;
        if (!seenValues.Add(value)) return;
        Objects[value] = path;
        if (value is Array array)
        {
            if (!array.GetType().GetElementType()!.IsPrimitive)
                for (int i = 0; i < array.Length; i++) Visit(array.GetValue(i), $"{path}[{i}]");
            return;
        }
        WalkFields(value, type, path);
    }

    static bool IsImmutable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || typeof(MemberInfo).IsAssignableFrom(t)) return true;
        if (t.IsArray || typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t == typeof(object)) return false;
        lock (immutable)
        {
            if (immutable.TryGetValue(t, out bool known)) return known;
            immutable[t] = true; // a type that holds itself is judged by its other fields
            bool result = true;
            for (var b = t; b != null && b != typeof(object) && b != typeof(ValueType) && result; b = b.BaseType)
                foreach (var f in b.GetFields(Fields))
                {
                    bool fieldFixed = t.IsValueType || f.IsInitOnly;
                    var ft = f.FieldType;
                    if (fieldFixed && (ft.IsValueType ? IsImmutable(ft) : IsImmutable(ft) || ft.IsDefined(typeof(SharedAssetAttribute), true))) continue;
                    result = false;
                    break;
                }
            return immutable[t] = result;
        }
    }

    static string Describe(Component c) => $"{c.GetType().Name} on '{Path(c.GameObject)}'";

    static string Path(GameObject g) => g.Transform.Parent == null ? g.Name : $"{Path(g.Transform.Parent.GameObject)}/{g.Name}";
}
