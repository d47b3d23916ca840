namespace troopway.util;

/// <summary>A game table that cannot be used; the message names the file and, when known, the line and byte.</summary>
public sealed class TableLoadException : GameStartException
{
    public TableLoadException(string file, string reason, Exception? inner = null)
        : base($"{file}: {reason}", inner)
    {
        File = file;
        Reason = reason;
    }

    public TableLoadException(string file, int line, int bytePosition, string reason, Exception? inner = null)
        : base($"{file}: line {line}, byte {bytePosition}: {reason}", inner)
    {
        File = file;
        Line = line;
        BytePosition = bytePosition;
        Reason = reason;
    }

    public string File { get; }
    /// <summary>1-based line of the fault, 0 when the fault is the whole file.</summary>
    public int Line { get; }
    /// <summary>1-based byte within <see cref="Line"/>, 0 when the fault is the whole file.</summary>
    public int BytePosition { get; }
    public string Reason { get; }
}
