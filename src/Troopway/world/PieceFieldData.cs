using System.Text.Json;

namespace troopway.controller;

/// <summary>
/// One field of a piece kind. Without a <see cref="Default"/> the field must be given; a null default leaves it out
/// (the piece then decides, as a decoration standing on what is under it). <see cref="Part"/> names the kind of the
/// entries of a list field; <see cref="Note"/> is what the module format adds about the field.
/// </summary>
public sealed record PieceFieldData(string Name, JsonElement Default = default, string? Note = null, string? Part = null)
{
    public bool Required => Default.ValueKind == JsonValueKind.Undefined;
    public bool Optional => Default.ValueKind == JsonValueKind.Null;
}
