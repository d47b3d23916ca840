using System.Collections.Concurrent;
using System.Reflection;

namespace Troopway.Platform;

/// <summary>
/// Which values an instance of a template gets its own copy of. Scene objects inside the copied tree are pointed at
/// their copies and those outside it are kept; lists, arrays, sets, dictionaries and the game's own data classes are
/// copied deep; strings, immutable objects, delegates to outside targets and types marked [SharedAsset] are shared;
/// objects of other libraries are shared as they are.
/// </summary>
internal static class CopyRules
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly ConcurrentDictionary<Type, CopyKind> kinds = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> dataFields = new();

    public static CopyKind KindOf(Type t) => kinds.GetOrAdd(t, static type => Classify(type, new HashSet<Type>()));

    /// <summary>The fields of a data object (or a struct with references) whose values need copying, not just assigning.</summary>
    public static FieldInfo[] DataFields(Type t) => dataFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var b = type; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            foreach (var f in b.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
                if (KindOf(f.FieldType) != CopyKind.Shared) list.Add(f);
        return list.ToArray();
    });

    static CopyKind Classify(Type t, HashSet<Type> visiting)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)) return CopyKind.Shared;
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return CopyKind.Scene;
        if (typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Delegate;
        if (typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t)) return CopyKind.Shared;
        if (t.IsArray) return CopyKind.Array;
        if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            if (g == typeof(List<>)) return CopyKind.List;
            if (g == typeof(HashSet<>)) return CopyKind.HashSet;
            if (g == typeof(Dictionary<,>)) return CopyKind.Dictionary;
            if (g == typeof(Nullable<>)) return Classify(t.GetGenericArguments()[0], visiting);
        }
        if (t == typeof(object) || t.IsInterface || (t.IsAbstract && !t.IsSealed)) return CopyKind.ByValue;
        if (t.IsDefined(typeof(SharedAssetAttribute), inherit: true)) return CopyKind.Shared;
        if (t.IsValueType) return HoldsOnlyShared(t, visiting, requireReadonly: false) ? CopyKind.Shared : CopyKind.Data;
        if (!IsOurs(t)) return CopyKind.Shared;
        return HoldsOnlyShared(t, visiting, requireReadonly: true) ? CopyKind.Shared : CopyKind.Data;
    }

    // Immutable: every field fixed at construction (a struct is copied whole, so only what it points at counts) and
    // pointing only at shared values; a type met again while it is looked at counts as shared.
    static bool HoldsOnlyShared(Type t, HashSet<Type> visiting, bool requireReadonly)
    {
        if (!visiting.Add(t)) return true;
        for (var b = t; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            foreach (var f in b.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                if (requireReadonly && !f.IsInitOnly) return false;
                if (f.FieldType == t) continue;
                var kind = kinds.TryGetValue(f.FieldType, out var known) ? known : Classify(f.FieldType, visiting);
                if (kind != CopyKind.Shared && kind != CopyKind.Delegate) return false;
            }
        return true;
    }

    static bool IsOurs(Type t) => t.Assembly.GetName().Name is { } name && name.StartsWith("Troopway", StringComparison.Ordinal);
}
