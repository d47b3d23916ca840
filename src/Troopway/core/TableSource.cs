namespace troopway.util;

/// <summary>The bytes of one table file being read, to turn a byte offset into the line and byte a designer can find.</summary>
internal sealed class TableSource(string name, byte[] utf8)
{
    public string Name { get; } = name;
    public byte[] Utf8 { get; } = utf8;

    public TableLoadException Fail(long offset, string reason, Exception? inner = null)
    {
        int end = (int)Math.Clamp(offset, 0, Utf8.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < end; i++)
        {
            if (Utf8[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        return new TableLoadException(Name, line, end - lineStart + 1, reason, inner);
    }
}
