using System.Text.Json.Serialization;
using troopway.managers;

namespace troopway.util;

/// <summary>
/// Every record the game keeps as JSON: the profile, a platform's remaining defenders and the rows of the five tables.
/// Fields go out in declaration order under their own names, so a stored text keeps the form older saves hold.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(DataManager.UserData))]
[JsonSerializable(typeof(List<EndgamePlatform.EnemyConfig>))]
[JsonSerializable(typeof(List<DataManager.LevelConfig>))]
[JsonSerializable(typeof(List<DataManager.LevelBossConfig>))]
[JsonSerializable(typeof(List<DataManager.CharacterDataConfig>))]
public sealed partial class PersistedJson : JsonSerializerContext;
