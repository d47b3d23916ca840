namespace troopway.util;

/// <summary>The texts of the five game tables as read from assets/tables; the profile manager parses them when it wakes.</summary>
public sealed record GameTables(TextAsset Levels, TextAsset BossLevels, TextAsset Heroes, TextAsset Enemies, TextAsset Bosses);
