using Troopway.Platform;

namespace troopway.util;

/// <summary>
/// One entry of the module catalogue: a track module (or an endgame map) by id, with its half-length along z.
/// The scene template is attached by the content builders; level tables refer to modules by <see cref="id"/>.
/// </summary>
public sealed class ModuleEntry(int id, string name, ModuleKind kind, float length)
{
    public readonly int id = id;
    public readonly string name = name;
    public readonly ModuleKind kind = kind;
    /// <summary>Half-length along z: the module spans from its position's z - length to z + length.</summary>
    public readonly float length = length;
    /// <summary>The module's scene template, once a content builder has made it.</summary>
    public GameObject? template;

    public override string ToString() => $"{id} {name} ({kind}, half-length {length})";
}
