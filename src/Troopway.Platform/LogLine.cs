using System.Runtime.CompilerServices;

namespace Troopway.Platform;

/// <summary>
/// A log line written as an interpolated string, formatted only when someone hears the log (the console or a
/// listener): the game logs as it goes without paying for lines nobody reads.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    DefaultInterpolatedStringHandler text;
    readonly bool heard;

    public LogLine(int literalLength, int formattedCount, out bool shouldAppend)
    {
        heard = shouldAppend = Log.IsHeard;
        text = heard ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => text.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => text.AppendFormatted(value);
    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    /// <summary>Whether the line was formatted (someone hears it).</summary>
    internal readonly bool Heard => heard;

    internal string Finish() => heard ? text.ToStringAndClear() : "";
}
