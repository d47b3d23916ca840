using troopway.ui;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the game's captions (assets/localization/captions.json) strictly: every entry has a key of lower-case
/// letters, digits and underscores given once, and a text for each of the twelve languages a device can be given;
/// a fault stops start-up naming the file and the line.
/// </summary>
public static class LocalizationReader
{
    public const string FileName = "captions.json";
    const string Help = "assets/localization/README.md";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "localization", FileName);

    static readonly object cacheLock = new();
    static LocalizationTable? shipped;

    /// <summary>The shipped captions, read once per process (the table never changes).</summary>
    public static LocalizationTable ReadDefault()
    {
        lock (cacheLock) return shipped ??= Read(DefaultPath);
    }

    public static LocalizationTable Read(string path) =>
        Parse(AuthoredJson.ReadFile(path, "the captions file is missing", "captions"));

    public static LocalizationTable Parse(TextAsset asset)
    {
        var list = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.ListLocalizationEntry, "captions", Help);
        var entries = new List<LocalizationData>(list.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i].ToData();
            string at = $"$[{i}]";
            if (!IsKey(data.key)) throw AuthoredJson.Fail(asset, at + ".key", $"entry {i}: \"{data.key}\" is no caption key; keys are lower-case letters, digits and underscores");
            if (!seen.Add(data.key)) throw AuthoredJson.Fail(asset, at + ".key", $"entry {i}: the key '{data.key}' is given twice");
            foreach (var code in LocalizationText.ChosenCodes)
                if (string.IsNullOrWhiteSpace(data.Get(code)))
                    throw AuthoredJson.Fail(asset, $"{at}.{code}", $"'{data.key}': the \"{code}\" text is empty; every language a device can be given needs its text");
            entries.Add(data);
        }
        return new LocalizationTable(entries);
    }

    static bool IsKey(string key)
    {
        if (key.Length == 0 || key.Length > 64) return false;
        foreach (char c in key) if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }
}
