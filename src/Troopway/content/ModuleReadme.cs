/*
 * Renders a piece table as two Markdown tables between a start and an end marker, pieces first and
 * then the parts their lists hold. PieceTables owns the one StringBuilder and passes it down:
 * Table writes a row per kind, and Field adds each entry of the middle cell. The row breaks are
 * written as '\n' rather than the platform's newline, so an exact comparison does not depend on
 * the operating system.
 */
using System.Text;
using System.Text.Json;
using troopway.controller;

namespace Troopway.Content;

/// <summary>
/// The piece tables of assets/modules/README.md, written from the table of piece kinds, so the format a designer reads
/// is the one the reader applies; a test holds the README to this text.
/// </summary>
public static class ModuleReadme
{
    public const string Start = "<!-- piece tables: written from pieces.json by ModuleReadme; a test holds the two together -->";
    public const string End = "<!-- end of piece tables -->";

    public static string PieceTables(PieceKindTable table)
    {
        var s = new StringBuilder();
        s.Append(Start).Append('\n');
        Table(s, "kind", table.Pieces);
        s.Append('\n').Append("Parts of a piece (the entries of its lists):").Append("\n\n");
        Table(s, "part", table.Parts);
        s.Append(End).Append('\n');
        return s.ToString();
    }

    static void Table(StringBuilder s, string head, IReadOnlyList<PieceKindData> kinds)
    {
        s.Append($"| {head} | fields (default; notes) | what it is |\n|---|---|---|\n");
        foreach (var kind in kinds)
        {
            s.Append("| `").Append(kind.Kind).Append("` | ");
            for (int i = 0; i < kind.Fields.Count; i++)
            {
                if (i > 0) s.Append(", ");
                Field(s, kind.Fields[i]);
            }
            s.Append(" | ").Append(kind.About).Append(" |\n");
        }
    }

    static void Field(StringBuilder s, PieceFieldData f)
    {
        s.Append('`').Append(f.Name).Append('`');
        var notes = new List<string>();
        // The first note is one of three: required, none, or the default. A string default appears
        // without its JSON quotes, any other keeps its spelling in the JSON, so a default of 2.50
        // with the note "metres" ends as (2.50; metres).
        if (f.Required) notes.Add("required");
        else if (f.Optional) notes.Add("none");
        else notes.Add(f.Default.ValueKind == JsonValueKind.String ? $"`{f.Default.GetString()}`" : f.Default.GetRawText());
        if (f.Part != null) notes.Add($"list of `{f.Part}`");
        if (f.Note != null) notes.Add(f.Note);
        s.Append(" (").Append(string.Join("; ", notes)).Append(')');
    }
}
