using System.Text.Json;
using troopway.util;

namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>The player's profile. Field order is the order of the stored JSON object.</summary>
    public sealed class UserData
    {
        public int CurrentLevel = 0;
        public int CurrentKeys = 0;
        public int Gold = 100;
        public int CurrentEndgameID = 0;
        public int CurrentPlatformID = 0;
        public int Attack = 0;
        public int Defend = 0;
        public int GoldIncrease = 0;
        public bool AdRemoved = false;
        public int GoldRequired = 150;
        public int AttackRequired = 150;
        public int DefendRequired = 150;
        public int CurrentBonusLevel = -1;
        public int CurrentCountEnemies = 0;
        public long CurrentBossArmor = 0;
        public int SwordIndex = -1;
        public int ShieldIndex = -1;
        public int HatIndex = -1;
        public bool tut = true;
        public int CurrentSkinId = 0;
        public List<int> UnlockedSkinIds = new();
        public List<int> CanUnlockSkinIds = new();
        public int CurrentSkinProcessId = 1;
        public int CurrentSkinProcess = 0;
        public int CurrentCollection = 0;
        public bool CanOpenPopup = false;
        public bool upPowerTut = true;

        /// <summary>The stored form: one compact JSON object, every field, in field order.</summary>
        public string ToJson() => JsonSerializer.Serialize(this, PersistedJson.Default.UserData);

        /// <summary>
        /// Builds a profile from its stored text. Missing or null keys keep their start values; keys whose value has
        /// the wrong kind keep them too and are listed in <paramref name="unreadKeys"/> (a list keeps the entries it
        /// could read). False when the text is not a JSON object, with the reason in <paramref name="error"/>.
        /// </summary>
        public static bool TryParse(string text, List<string> unreadKeys, out UserData data, out string error)
        {
            data = new UserData();
            error = "";
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text); }
            catch (JsonException e)
            {
                error = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
                return false;
            }
            using (doc)
            {
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object)
                {
                    error = $"the text is a JSON {o.ValueKind.ToString().ToLowerInvariant()}, not an object";
                    return false;
                }
                // Field by field, so one value of the wrong kind costs only that field.
                foreach (var field in PersistedJson.Default.UserData.Properties)
                {
                    if (!o.TryGetProperty(field.Name, out var v) || v.ValueKind == JsonValueKind.Null) continue;
                    if (TryRead(v, field.PropertyType, out var value)) field.Set!(data, value);
                    else if (TryReadEntries(v, field.PropertyType, out var entries))
                    {
                        field.Set!(data, entries);
                        unreadKeys.Add(field.Name);
                    }
                    else unreadKeys.Add(field.Name);
                }
            }
            return true;
        }

        static bool TryRead(JsonElement v, Type type, out object? value)
        {
            try
            {
                value = v.Deserialize(PersistedJson.Default.GetTypeInfo(type)!);
                return true;
            }
            catch (JsonException)
            {
                value = null;
                return false;
            }
        }

        /// <summary>The entries of a stored list that have the right kind.</summary>
        static bool TryReadEntries(JsonElement v, Type type, out object? list)
        {
            list = null;
            var info = PersistedJson.Default.GetTypeInfo(type)!;
            if (v.ValueKind != JsonValueKind.Array || info.ElementType == null || info.CreateObject == null) return false;
            var entries = (System.Collections.IList)info.CreateObject();
            foreach (var e in v.EnumerateArray())
                if (TryRead(e, info.ElementType, out var entry)) entries.Add(entry);
            list = entries;
            return true;
        }
    }
}
