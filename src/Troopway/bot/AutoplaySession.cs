using Troopway.Platform;
using troopway.util;

namespace Troopway.Bot;

/// <summary>What the command line asked for, set up on one engine: the bot, the level watcher and the report file.</summary>
public sealed class AutoplaySession : IDisposable
{
    /// <summary>Set to 1 for a log line at every change of what the bot is playing.</summary>
    public const string VerboseVariable = "TROOPWAY_BOT_LOG";

    AutoplaySession(AutoplayBot? bot, LevelWatcher? watcher, LevelReport? report)
    {
        Bot = bot;
        Watcher = watcher;
        Report = report;
    }

    public AutoplayBot? Bot { get; }
    public LevelWatcher? Watcher { get; }
    public LevelReport? Report { get; }

    /// <summary>Attaches what <paramref name="settings"/> asks for; a report that cannot be opened stops the start with its reason.</summary>
    public static AutoplaySession Start(Engine engine, AutoplaySettings settings)
    {
        if (settings.IsEmpty) return new AutoplaySession(null, null, null);
        LevelReport? report = null;
        if (settings.ReportPath != null)
        {
            try { report = LevelReport.Open(settings.ReportPath); }
            catch (IOException e) { throw new GameStartException($"cannot write the level report: {e.Message}", e); }
        }
        var watcher = LevelWatcher.Attach(engine, settings.Levels, report);
        var bot = settings.Autoplay ? AutoplayBot.Attach(engine) : null;
        if (bot != null) bot.Verbose = Environment.GetEnvironmentVariable(VerboseVariable) == "1";
        return new AutoplaySession(bot, watcher, report);
    }

    public void Dispose() => Report?.Dispose();
}
