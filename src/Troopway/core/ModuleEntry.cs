using Troopway.Platform;

namespace troopway.util;

/// <summary>
/// One entry of the module catalogue: a track module (or an endgame map) by id, with its half-length along z and its
/// scene template. Level tables refer to modules by <see cref="id"/>. An entry never changes; a configuration with
/// other templates holds other entries.
/// </summary>
public sealed class ModuleEntry(int id, string name, ModuleKind kind, float length, GameObject? template = null)
{
    public readonly int id = id;
    public readonly string name = name;
    public readonly ModuleKind kind = kind;
    /// <summary>Half-length along z: the module spans from its position's z - length to z + length.</summary>
    public readonly float length = length;
    /// <summary>The module's scene template; none in a configuration built without them.</summary>
    public readonly GameObject? template = template;

    /// <summary>The same entry with <paramref name="moduleTemplate"/> as its template.</summary>
    public ModuleEntry WithTemplate(GameObject? moduleTemplate) => new(id, name, kind, length, moduleTemplate);

    public override string ToString() => $"{id} {name} ({kind}, half-length {length})";
}
