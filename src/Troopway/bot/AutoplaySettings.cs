using System.Globalization;
using Troopway.Platform.Host;

namespace Troopway.Bot;

/// <summary>The bot's and the soak run's options from the command line: --autoplay, --levels N, --report FILE.</summary>
public sealed record AutoplaySettings
{
    public const string AutoplayOption = "--autoplay";
    public const string LevelsOption = "--levels";
    public const string ReportOption = "--report";

    public bool Autoplay { get; init; }
    /// <summary>Quit after this many ended levels (0: play on).</summary>
    public int Levels { get; init; }
    public string? ReportPath { get; init; }

    /// <summary>Nothing asked: no bot, no watcher.</summary>
    public bool IsEmpty => !Autoplay && Levels == 0 && ReportPath == null;

    /// <summary>What is wrong with a --levels value, or null when it is a whole number of at least 1.</summary>
    public static string? CheckLevels(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int levels) && levels >= 1
            ? null
            : $"{LevelsOption} needs a whole number of levels, at least 1, not '{text}'";

    public static bool TryParse(HostOptions options, out AutoplaySettings settings, out string? error)
    {
        settings = new AutoplaySettings();
        error = null;
        var extra = options.Extra;
        int levels = 0;
        if (extra.TryGetValue(LevelsOption, out var text))
        {
            error = CheckLevels(text);
            if (error != null) return false;
            levels = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        string? report = null;
        if (extra.TryGetValue(ReportOption, out var path))
        {
            if (string.IsNullOrWhiteSpace(path))
            {
                error = $"{ReportOption} needs a file name";
                return false;
            }
            report = path;
        }
        settings = new AutoplaySettings { Autoplay = extra.ContainsKey(AutoplayOption), Levels = levels, ReportPath = report };
        return true;
    }
}
