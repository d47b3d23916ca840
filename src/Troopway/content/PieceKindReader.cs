/*
 * Loads the piece table and cross-checks it against the serializer metadata in
 * AuthoredJsonContext, where TrackPiece's polymorphism options pair each kind name with a record
 * type. Read fetches the text, Parse walks the pieces and then the parts, and CheckFields compares
 * one entry with one record. The pieces must go first, because checking their fields fills the
 * dictionary of part names that the second pass looks up. The first mismatch throws, so a table
 * that is returned has passed the whole walk. KindOf answers from a separate map built out of the
 * same metadata.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using troopway.controller;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the table of piece kinds (assets/modules/pieces.json) and holds it to the game's piece records: every kind
/// has a record and every record a kind, a kind's fields are its record's fields, a default fits its field, and a
/// field without a value is one its record can leave empty. A new kind is its table entry plus its record and its
/// behaviour; anything missing stops start-up naming pieces.json and the line of the entry.
/// </summary>
public static class PieceKindReader
{
    public const string FileName = "pieces.json";
    const string Help = "assets/modules/README.md for the table of piece kinds";

    /// <summary>assets/modules/pieces.json beside the game binary.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "modules", FileName);

    /// <summary>
    /// Built from the serializer metadata and not from pieces.json, so KindOf works before a table
    /// has been read. The lookup uses the exact runtime type, and a type that is not registered
    /// throws KeyNotFoundException.
    /// </summary>
    static readonly IReadOnlyDictionary<Type, string> KindByType = ReadKinds();

    public static PieceKindTable ReadDefault() => Read(DefaultPath);

    public static PieceKindTable Read(string path) =>
        Parse(AuthoredJson.ReadFile(path, "the table of piece kinds is missing", "piece table"));

    public static PieceKindTable Parse(TextAsset asset)
    {
        var table = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.PieceKindTable, "piece table", Help);
        var context = AuthoredJsonContext.Default;
        var polymorphism = context.TrackPiece.PolymorphismOptions!;
        var parts = new Dictionary<string, Type>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.Pieces.Count; i++)
        {
            var kind = table.Pieces[i];
            string at = $"$.pieces[{i}]";
            if (!seen.Add(kind.Kind)) throw AuthoredJson.Fail(asset, at, $"pieces[{i}]: kind \"{kind.Kind}\" is listed twice");
            var record = RecordOf(polymorphism, kind.Kind)
                ?? throw AuthoredJson.Fail(asset, at, $"pieces[{i}]: the game has no record for kind \"{kind.Kind}\"; a new kind needs its record (one of {nameof(TrackPiece)}'s kinds) and its behaviour in the module builder");
            CheckFields(asset, at, kind, context.GetTypeInfo(record)!, parts);
        }
        // The loop above proves that each entry has a record; this one proves the reverse. There
        // is no entry to point at here, so the error carries the file name without a position.
        foreach (var derived in polymorphism.DerivedTypes)
            if (!seen.Contains((string)derived.TypeDiscriminator!))
                throw new TableLoadException(asset.Name, $"kind \"{derived.TypeDiscriminator}\" ({derived.DerivedType.Name}) has no entry in \"pieces\"; its fields and defaults go there");

        // Cleared for the second pass, so a part may share its name with a piece kind.
        seen.Clear();
        for (int i = 0; i < table.Parts.Count; i++)
        {
            var part = table.Parts[i];
            string at = $"$.parts[{i}]";
            if (!seen.Add(part.Kind)) throw AuthoredJson.Fail(asset, at, $"parts[{i}]: part \"{part.Kind}\" is listed twice");
            if (!parts.TryGetValue(part.Kind, out var record)) throw AuthoredJson.Fail(asset, at, $"parts[{i}]: no piece has a field of part \"{part.Kind}\"");
            // A part's own fields can name further parts, which are added to the dictionary here.
            // The order of the list therefore matters: a part used only inside another part has to
            // come after it, or the lookup above rejects it.
            CheckFields(asset, at, part, context.GetTypeInfo(record)!, parts);
        }
        // Runs after both passes, so it also covers the names that the parts themselves brought
        // in.
        foreach (var (name, _) in parts)
            if (table.Part(name) == null) throw new TableLoadException(asset.Name, $"part \"{name}\" has no entry in \"parts\"");
        return table;
    }

    /// <summary>The kind a piece record is written as ("block" for a <see cref="BlockPiece"/>).</summary>
    public static string KindOf(TrackPiece piece) => KindByType[piece.GetType()];

    /// <summary>
    /// The serializer also allows integer discriminators; the cast to string here would throw on
    /// one, so a record has to be registered under a string name.
    /// </summary>
    static Dictionary<Type, string> ReadKinds()
    {
        var kinds = new Dictionary<Type, string>();
        foreach (var derived in AuthoredJsonContext.Default.TrackPiece.PolymorphismOptions!.DerivedTypes)
            kinds[derived.DerivedType] = (string)derived.TypeDiscriminator!;
        return kinds;
    }

    static Type? RecordOf(JsonPolymorphismOptions polymorphism, string kind)
    {
        foreach (var derived in polymorphism.DerivedTypes)
            if ((string)derived.TypeDiscriminator! == kind) return derived.DerivedType;
        return null;
    }

    static void CheckFields(TextAsset asset, string at, PieceKindData kind, JsonTypeInfo record, Dictionary<string, Type> parts)
    {
        // Drops the leading "$." of the JSON path, so "$.pieces[3]" for a block reads as:
        // pieces[3] ("block").
        string label = $"{at[2..]} (\"{kind.Kind}\")";
        // Holds the record's fields that the entry has not listed yet; each match is removed, and
        // whatever is left at the end was forgotten.
        var names = new List<string>();
        foreach (var p in record.Properties) names.Add(p.Name);
        for (int f = 0; f < kind.Fields.Count; f++)
        {
            var field = kind.Fields[f];
            string fieldAt = $"{at}.fields[{f}]";
            var property = Find(record, field.Name)
                ?? throw AuthoredJson.Fail(asset, fieldAt, $"{label}: \"{field.Name}\" is not a field of the game's {record.Type.Name}; its fields are {string.Join(", ", names)}");
            // Find has just shown that the record has this field, so its absence from the list
            // means an earlier entry already took it.
            if (names.IndexOf(field.Name) < 0) throw AuthoredJson.Fail(asset, fieldAt, $"{label}: \"{field.Name}\" is listed twice");
            names.Remove(field.Name);
            // A nullable value type such as int? shows in the type itself, while string? is the
            // same runtime type as string, so the property's nullability metadata is asked as
            // well.
            bool nullable = Nullable.GetUnderlyingType(property.PropertyType) != null || property.IsSetNullable;
            if (field.Optional != nullable)
                throw AuthoredJson.Fail(asset, fieldAt, field.Optional
                    ? $"{label}: \"{field.Name}\" has no value by default, but {record.Type.Name} needs one"
                    : $"{label}: {record.Type.Name} leaves \"{field.Name}\" empty when it is not given, so its default is null");
            if (field.Part != null)
            {
                var entry = ListEntryType(property.PropertyType)
                    ?? throw AuthoredJson.Fail(asset, fieldAt, $"{label}: \"{field.Name}\" holds parts \"{field.Part}\" but is no list in {record.Type.Name}");
                // Several fields may hold the same part as long as their lists have the same entry
                // type; TryAdd returning false is an error only when the types differ.
                if (!parts.TryAdd(field.Part, entry) && parts[field.Part] != entry)
                    throw AuthoredJson.Fail(asset, fieldAt, $"{label}: part \"{field.Part}\" stands for two records");
            }
            if (field.Required || field.Optional) continue;
            try
            {
                // The value is thrown away; the call is made to see whether it fails. A default of
                // "abc" on a float field raises JsonException, which is rethrown with the position
                // of that default.
                field.Default.Deserialize(AuthoredJsonContext.Default.GetTypeInfo(property.PropertyType)!);
            }
            catch (JsonException e)
            {
                throw AuthoredJson.Fail(asset, $"{fieldAt}.default", $"{label}: the default of \"{field.Name}\" is no {property.PropertyType.Name} ({e.Message})", e);
            }
        }
        if (names.Count > 0)
            throw AuthoredJson.Fail(asset, at, $"{label}: {record.Type.Name} also has {string.Join(", ", names)}; every field of a kind is listed with its default");
    }

    static JsonPropertyInfo? Find(JsonTypeInfo record, string name)
    {
        foreach (var p in record.Properties) if (p.Name == name) return p;
        return null;
    }

    /// <summary>
    /// Matches a property declared as exactly IReadOnlyList&lt;T&gt;. An array or a List&lt;T&gt;
    /// gives null and is reported as no list.
    /// </summary>
    static Type? ListEntryType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>) ? type.GetGenericArguments()[0] : null;
}
