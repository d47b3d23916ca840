namespace Troopway.Platform;

/// <summary>How the object copier treats a value of a type.</summary>
internal enum CopyKind
{
    /// <summary>Copied as it is: value types without references to copy, strings, immutable objects, shared assets.</summary>
    Shared,
    /// <summary>An object, transform or behaviour: its copy when it lies in the copied tree, else the same one.</summary>
    Scene,
    /// <summary>Bound again to the copy of its target when the target lies in the copied tree.</summary>
    Delegate,
    Array,
    List,
    HashSet,
    Dictionary,
    /// <summary>Per-instance data (settings, records of a list): copied field by field, deep.</summary>
    Data,
    /// <summary>A field of type object, an interface or an abstract class: decided by the value it holds.</summary>
    ByValue,
}
