using System.Buffers;
using System.Text;
using System.Text.Json;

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
        public string ToJson()
        {
            var buffer = new ArrayBufferWriter<byte>(768);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(CurrentLevel), CurrentLevel);
                w.WriteNumber(nameof(CurrentKeys), CurrentKeys);
                w.WriteNumber(nameof(Gold), Gold);
                w.WriteNumber(nameof(CurrentEndgameID), CurrentEndgameID);
                w.WriteNumber(nameof(CurrentPlatformID), CurrentPlatformID);
                w.WriteNumber(nameof(Attack), Attack);
                w.WriteNumber(nameof(Defend), Defend);
                w.WriteNumber(nameof(GoldIncrease), GoldIncrease);
                w.WriteBoolean(nameof(AdRemoved), AdRemoved);
                w.WriteNumber(nameof(GoldRequired), GoldRequired);
                w.WriteNumber(nameof(AttackRequired), AttackRequired);
                w.WriteNumber(nameof(DefendRequired), DefendRequired);
                w.WriteNumber(nameof(CurrentBonusLevel), CurrentBonusLevel);
                w.WriteNumber(nameof(CurrentCountEnemies), CurrentCountEnemies);
                w.WriteNumber(nameof(CurrentBossArmor), CurrentBossArmor);
                w.WriteNumber(nameof(SwordIndex), SwordIndex);
                w.WriteNumber(nameof(ShieldIndex), ShieldIndex);
                w.WriteNumber(nameof(HatIndex), HatIndex);
                w.WriteBoolean(nameof(tut), tut);
                w.WriteNumber(nameof(CurrentSkinId), CurrentSkinId);
                WriteList(w, nameof(UnlockedSkinIds), UnlockedSkinIds);
                WriteList(w, nameof(CanUnlockSkinIds), CanUnlockSkinIds);
                w.WriteNumber(nameof(CurrentSkinProcessId), CurrentSkinProcessId);
                w.WriteNumber(nameof(CurrentSkinProcess), CurrentSkinProcess);
                w.WriteNumber(nameof(CurrentCollection), CurrentCollection);
                w.WriteBoolean(nameof(CanOpenPopup), CanOpenPopup);
                w.WriteBoolean(nameof(upPowerTut), upPowerTut);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        static void WriteList(Utf8JsonWriter w, string name, List<int> list)
        {
            w.WriteStartArray(name);
            for (int i = 0; i < list.Count; i++) w.WriteNumberValue(list[i]);
            w.WriteEndArray();
        }

        /// <summary>
        /// Builds a profile from its stored text. Missing or null keys keep their start values; keys whose value has
        /// the wrong kind keep them too and are listed in <paramref name="unreadKeys"/>. False when the text is not
        /// a JSON object, with the reason in <paramref name="error"/>.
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
                var d = data;
                ReadInt(o, nameof(CurrentLevel), ref d.CurrentLevel, unreadKeys);
                ReadInt(o, nameof(CurrentKeys), ref d.CurrentKeys, unreadKeys);
                ReadInt(o, nameof(Gold), ref d.Gold, unreadKeys);
                ReadInt(o, nameof(CurrentEndgameID), ref d.CurrentEndgameID, unreadKeys);
                ReadInt(o, nameof(CurrentPlatformID), ref d.CurrentPlatformID, unreadKeys);
                ReadInt(o, nameof(Attack), ref d.Attack, unreadKeys);
                ReadInt(o, nameof(Defend), ref d.Defend, unreadKeys);
                ReadInt(o, nameof(GoldIncrease), ref d.GoldIncrease, unreadKeys);
                ReadBool(o, nameof(AdRemoved), ref d.AdRemoved, unreadKeys);
                ReadInt(o, nameof(GoldRequired), ref d.GoldRequired, unreadKeys);
                ReadInt(o, nameof(AttackRequired), ref d.AttackRequired, unreadKeys);
                ReadInt(o, nameof(DefendRequired), ref d.DefendRequired, unreadKeys);
                ReadInt(o, nameof(CurrentBonusLevel), ref d.CurrentBonusLevel, unreadKeys);
                ReadInt(o, nameof(CurrentCountEnemies), ref d.CurrentCountEnemies, unreadKeys);
                ReadLong(o, nameof(CurrentBossArmor), ref d.CurrentBossArmor, unreadKeys);
                ReadInt(o, nameof(SwordIndex), ref d.SwordIndex, unreadKeys);
                ReadInt(o, nameof(ShieldIndex), ref d.ShieldIndex, unreadKeys);
                ReadInt(o, nameof(HatIndex), ref d.HatIndex, unreadKeys);
                ReadBool(o, nameof(tut), ref d.tut, unreadKeys);
                ReadInt(o, nameof(CurrentSkinId), ref d.CurrentSkinId, unreadKeys);
                ReadList(o, nameof(UnlockedSkinIds), d.UnlockedSkinIds, unreadKeys);
                ReadList(o, nameof(CanUnlockSkinIds), d.CanUnlockSkinIds, unreadKeys);
                ReadInt(o, nameof(CurrentSkinProcessId), ref d.CurrentSkinProcessId, unreadKeys);
                ReadInt(o, nameof(CurrentSkinProcess), ref d.CurrentSkinProcess, unreadKeys);
                ReadInt(o, nameof(CurrentCollection), ref d.CurrentCollection, unreadKeys);
                ReadBool(o, nameof(CanOpenPopup), ref d.CanOpenPopup, unreadKeys);
                ReadBool(o, nameof(upPowerTut), ref d.upPowerTut, unreadKeys);
            }
            return true;
        }

        static bool TryValue(JsonElement o, string key, out JsonElement v) =>
            o.TryGetProperty(key, out v) && v.ValueKind != JsonValueKind.Null;

        static void ReadInt(JsonElement o, string key, ref int field, List<string> unread)
        {
            if (!TryValue(o, key, out var v)) return;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) field = i;
            else unread.Add(key);
        }

        static void ReadLong(JsonElement o, string key, ref long field, List<string> unread)
        {
            if (!TryValue(o, key, out var v)) return;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l)) field = l;
            else unread.Add(key);
        }

        static void ReadBool(JsonElement o, string key, ref bool field, List<string> unread)
        {
            if (!TryValue(o, key, out var v)) return;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) field = v.GetBoolean();
            else unread.Add(key);
        }

        static void ReadList(JsonElement o, string key, List<int> list, List<string> unread)
        {
            if (!TryValue(o, key, out var v)) return;
            if (v.ValueKind != JsonValueKind.Array) { unread.Add(key); return; }
            bool skipped = false;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) list.Add(i);
                else skipped = true;
            }
            if (skipped) unread.Add(key);
        }
    }
}
