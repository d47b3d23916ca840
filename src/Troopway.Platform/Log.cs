namespace Troopway.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log for game and platform: stderr by default, and listeners (tests, the analytics file) may watch it.</summary>
public static class Log
{
    static readonly object gate = new();
    static Action<LogLevel, string>? listeners;

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Starts every line on stderr ("name: ...", "name: warning: ...", "name: error: ..."); the program's name by default.</summary>
    public static string Prefix { get; set; } = (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "game").ToLowerInvariant();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);
    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    /// <summary>Whether a line logged now reaches anyone (the console or a listener); when not, it need not be built.</summary>
    public static bool IsHeard => WriteToConsole || Volatile.Read(ref listeners) != null;

    public static void AddListener(Action<LogLevel, string> listener) { lock (gate) listeners += listener; }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (gate) listeners -= listener; }

    static void Write(LogLevel level, ref LogLine line)
    {
        if (line.Heard) Write(level, line.Finish());
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>? current;
        lock (gate) current = listeners;
        if (WriteToConsole)
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => $"{Prefix}: warning: {message}",
                LogLevel.Error => $"{Prefix}: error: {message}",
                _ => $"{Prefix}: {message}",
            });
        current?.Invoke(level, message);
    }
}
