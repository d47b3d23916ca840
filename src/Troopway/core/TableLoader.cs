using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace troopway.util;

/// <summary>
/// Reads the game tables: JSON arrays of flat objects in assets/tables next to the game. Any fault stops start-up
/// with a <see cref="TableLoadException"/> naming the file, line and byte, because a game with a broken table
/// would only fail later and further from the cause.
/// </summary>
public static class TableLoader
{
    public const string LevelsFile = "levels.json";
    public const string BossLevelsFile = "boss_levels.json";
    public const string HeroesFile = "heroes.json";
    public const string EnemiesFile = "enemies.json";
    public const string BossesFile = "bosses.json";

    /// <summary>assets/tables beside the game binary, where the build copies the authored tables.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "tables");

    /// <summary>Reads one table file; a missing or unreadable file is a start-up failure.</summary>
    public static TextAsset ReadAsset(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            return new TextAsset(path, File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "the table file is missing" : $"cannot read the table file ({e.Message})";
            throw new TableLoadException(path, reason, e);
        }
    }

    /// <summary>Parses a table: an array of objects whose values are numbers, texts, flags or null (null counts as missing).</summary>
    public static List<TableRow> ParseRows(TextAsset asset)
    {
        var text = asset.Text.Length > 0 && asset.Text[0] == '\uFEFF' ? asset.Text[1..] : asset.Text;
        var source = new TableSource(asset.Name, Encoding.UTF8.GetBytes(text));
        var rows = new List<TableRow>();
        if (string.IsNullOrWhiteSpace(text)) throw source.Fail(0, "the file is empty; a table is an array of rows");
        var reader = new Utf8JsonReader(source.Utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray) throw source.Fail(reader.TokenStartIndex, "a table is an array of rows [ {...}, {...} ]");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject) throw source.Fail(reader.TokenStartIndex, $"row {rows.Count} is not an object");
                rows.Add(ReadRow(ref reader, source, rows.Count));
            }
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int bytePos = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new TableLoadException(asset.Name, line, bytePos, $"not valid JSON: {StripPosition(e.Message)}", e);
        }
        return rows;
    }

    /// <summary>
    /// A record of a table row: every field of the record's JSON contract that the row holds, read with the row's
    /// checks; the fields the row lacks keep the record's start values.
    /// </summary>
    public static T ReadRecord<T>(TableRow row, JsonTypeInfo<T> info) where T : class
    {
        var record = (T)info.CreateObject!();
        foreach (var field in info.Properties)
        {
            if (!row.Has(field.Name)) continue;
            object? value = field.PropertyType == typeof(int) ? row.GetInt(field.Name, 0)
                : field.PropertyType == typeof(long) ? row.GetLong(field.Name, 0)
                : field.PropertyType == typeof(string) ? row.GetString(field.Name)
                : throw new NotSupportedException($"table field {field.Name} of {typeof(T).Name} is a {field.PropertyType.Name}; tables hold numbers and texts");
            field.Set!(record, value);
        }
        return record;
    }

    /// <summary>A table in its file form: a JSON array of one object per row, every field of the row's record.</summary>
    public static string Write<T>(List<T> rows, JsonTypeInfo<List<T>> info) => JsonSerializer.Serialize(rows, info);

    static TableRow ReadRow(ref Utf8JsonReader reader, TableSource source, int index)
    {
        var row = new TableRow(source, index, (int)reader.TokenStartIndex);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString() ?? "";
            reader.Read();
            int at = (int)reader.TokenStartIndex;
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    break;
                case JsonTokenType.Number:
                    if (reader.TryGetInt64(out long v)) row.Set(key, new TableRow.Cell(TableRow.Kind.Integer, v, "", at));
                    else row.Set(key, new TableRow.Cell(TableRow.Kind.Fraction, 0, Encoding.UTF8.GetString(reader.ValueSpan), at));
                    break;
                case JsonTokenType.String:
                    row.Set(key, new TableRow.Cell(TableRow.Kind.Text, 0, reader.GetString() ?? "", at));
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    row.Set(key, new TableRow.Cell(TableRow.Kind.Flag, 0, reader.TokenType == JsonTokenType.True ? "true" : "false", at));
                    break;
                default:
                    reader.Skip();
                    row.Set(key, new TableRow.Cell(TableRow.Kind.Composite, 0, "", at));
                    break;
            }
        }
        return row;
    }

    /// <summary>The reader's message without its own zero-based position, which the exception reports one-based.</summary>
    static string StripPosition(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }
}
