namespace troopway.util;

/// <summary>
/// One object of a game table as read: its values by key, each with its place in the file, so a value of the wrong
/// kind is reported where the designer typed it. Null values are dropped when read, so they read as missing.
/// </summary>
public sealed class TableRow
{
    internal enum Kind { Integer, Fraction, Text, Flag, Composite }

    internal readonly record struct Cell(Kind Kind, long Integer, string Text, int Offset);

    readonly TableSource source;
    readonly Dictionary<string, Cell> cells = new(StringComparer.Ordinal);

    internal TableRow(TableSource source, int index, int offset)
    {
        this.source = source;
        Index = index;
        Offset = offset;
    }

    /// <summary>Place of the row in the table, from 0.</summary>
    public int Index { get; }
    /// <summary>Byte offset of the row's opening brace in the file.</summary>
    internal int Offset { get; }
    public string File => source.Name;
    public bool Has(string key) => cells.ContainsKey(key);

    internal void Set(string key, Cell cell) => cells[key] = cell;

    public int GetInt(string key, int missing)
    {
        long v = GetLong(key, missing);
        if (v < int.MinValue || v > int.MaxValue) throw Fail(key, $"\"{key}\" is {v}, too large for this field");
        return (int)v;
    }

    public long GetLong(string key, long missing)
    {
        if (!cells.TryGetValue(key, out var cell)) return missing;
        return cell.Kind switch
        {
            Kind.Integer => cell.Integer,
            Kind.Fraction => throw Fail(key, $"\"{key}\" must be a whole number, not {cell.Text}"),
            _ => throw Fail(key, $"\"{key}\" must be a number, not {Describe(cell)}"),
        };
    }

    public string? GetString(string key)
    {
        if (!cells.TryGetValue(key, out var cell)) return null;
        if (cell.Kind != Kind.Text) throw Fail(key, $"\"{key}\" must be a text, not {Describe(cell)}");
        return cell.Text;
    }

    /// <summary>A fault of this row: at the value of <paramref name="key"/> when it has one, else at the row.</summary>
    public TableLoadException Fail(string? key, string reason)
    {
        int offset = key != null && cells.TryGetValue(key, out var cell) ? cell.Offset : Offset;
        return source.Fail(offset, $"row {Index}: {reason}");
    }

    static string Describe(in Cell cell) => cell.Kind switch
    {
        Kind.Text => $"the text \"{cell.Text}\"",
        Kind.Flag => cell.Text,
        Kind.Composite => "a list or object",
        _ => cell.Text,
    };
}
