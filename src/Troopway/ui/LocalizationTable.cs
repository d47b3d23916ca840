namespace troopway.ui;

/// <summary>Every caption of the game by key, read once from assets/localization; the builders hand its entries to their labels.</summary>
public sealed class LocalizationTable
{
    readonly Dictionary<string, LocalizationData> byKey;

    public LocalizationTable(IReadOnlyList<LocalizationData> entries)
    {
        Entries = entries;
        byKey = new Dictionary<string, LocalizationData>(entries.Count, StringComparer.Ordinal);
        foreach (var e in entries) byKey.Add(e.key, e);
    }

    public IReadOnlyList<LocalizationData> Entries { get; }

    /// <summary>The entry of a key; a key no file defines is a fault of the code asking for it.</summary>
    public LocalizationData this[string key] =>
        byKey.TryGetValue(key, out var e) ? e : throw new KeyNotFoundException($"no caption '{key}' in assets/localization; add it there (see its README)");

    public bool Contains(string key) => byKey.ContainsKey(key);
}
