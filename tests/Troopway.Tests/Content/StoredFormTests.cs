/*
 * Guards the stored JSON forms: saves written earlier must read and write back character for
 * character, malformed defender lists must be turned down, and the authored tables must survive a
 * round trip. The save test opens a settings file from a temporary folder, gives it to an engine
 * and lets the DataManager load from it. The table test sends each file through RoundTrip, which
 * compares text with text and then values with values. A change to field names, order or number
 * handling in the JSON records is likely to show up here first.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Storage;
using Troopway.Tests.Core;

namespace Troopway.Tests.Content;

public sealed class StoredFormTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-stored-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests that create no folder come through here as well; the missing folder raises an
    /// IOException, which is ignored.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>The settings file a build before the shared JSON records wrote after two autoplayed levels (seed 5).</summary>
    const string OlderSave = """
{
  "USER_DATA": "{\"CurrentLevel\":2,\"CurrentKeys\":0,\"Gold\":720,\"CurrentEndgameID\":0,\"CurrentPlatformID\":3,\"Attack\":1,\"Defend\":1,\"GoldIncrease\":1,\"AdRemoved\":false,\"GoldRequired\":300,\"AttackRequired\":300,\"DefendRequired\":300,\"CurrentBonusLevel\":-1,\"CurrentCountEnemies\":0,\"CurrentBossArmor\":594,\"SwordIndex\":-1,\"ShieldIndex\":-1,\"HatIndex\":-1,\"tut\":false,\"CurrentSkinId\":0,\"UnlockedSkinIds\":[0],\"CanUnlockSkinIds\":[],\"CurrentSkinProcessId\":1,\"CurrentSkinProcess\":0,\"CurrentCollection\":3,\"CanOpenPopup\":true,\"upPowerTut\":true}",
  "enemy_0_0": "[{\"id\":0,\"count\":0}]",
  "boss_0_0": "[]",
  "enemy_0_1": "[{\"id\":0,\"count\":0},{\"id\":1,\"count\":0}]",
  "boss_0_1": "[]",
  "enemy_0_2": "[{\"id\":1,\"count\":0},{\"id\":2,\"count\":0}]",
  "boss_0_2": "[]",
  "review_prompt_shown": 1
}
""";

    [Fact]
    public void AProfileAndPlatformDefendersStoredByAnOlderBuildReadAndWriteBackUnchanged()
    {
        // The store file is written by hand, so its folder must exist first.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), OlderSave);
        var stored = KeyValueStore.Open(dir);
        // Taken before the DataManager wakes, so it is the text as stored and not one the manager
        // may have written since.
        string profile = stored.GetString(DataManager.UserDataKey);
        using var engine = new Engine(0, stored);
        var dm = DataManagerTests.Wake();

        var u = dm.userData;
        Assert.Equal((2, 720, 0, 3, 594L, false, true), (u.CurrentLevel, u.Gold, u.CurrentEndgameID, u.CurrentPlatformID, u.CurrentBossArmor, u.tut, u.CanOpenPopup));
        Assert.Equal(new[] { 0 }, u.UnlockedSkinIds);
        // Compared as text, so a changed field order or a missing or extra field fails even when
        // the values agree.
        Assert.Equal(profile, u.ToJson());
        dm.SaveUserData();
        Assert.Equal(profile, engine.Store.GetString(DataManager.UserDataKey));

        int lists = 0;
        // The keys are copied to a list first, so the loop does not depend on the store staying
        // unchanged while it runs.
        foreach (var key in stored.Keys.Where(k => k.StartsWith("enemy_", StringComparison.Ordinal) || k.StartsWith("boss_", StringComparison.Ordinal)).ToList())
        {
            var text = stored.GetString(key);
            var list = EndgamePlatform.FromJson(text);
            // An empty line-up "[]" must give an empty list and not null, because null is the
            // answer for text of another form.
            Assert.NotNull(list);
            Assert.Equal(text, EndgamePlatform.ToJson(list));
            lists++;
        }
        // Three enemy and three boss keys are in the save; without this count, a loop that matched
        // no key would pass.
        Assert.Equal(6, lists);
    }

    /// <summary>
    /// The rows cover a missing field, an unknown one, a repeated one, a fraction, a number in
    /// quotes, a count beyond the 32-bit range, an object in place of the list, entries that are
    /// null or a bare number, a bare null, and text cut off before its end. Each must give null
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":1}]")]
    [InlineData("[{\"count\":1}]")]
    [InlineData("[{\"id\":1,\"count\":2,\"level\":3}]")]
    [InlineData("[{\"id\":1,\"id\":2,\"count\":3}]")]
    [InlineData("[{\"id\":1.5,\"count\":1}]")]
    [InlineData("[{\"id\":\"1\",\"count\":1}]")]
    [InlineData("[{\"id\":1,\"count\":99999999999}]")]
    [InlineData("{\"id\":1,\"count\":1}")]
    [InlineData("[null]")]
    [InlineData("[1]")]
    [InlineData("null")]
    [InlineData("[{\"id\":1,\"count\":1}")]
    public void AStoredDefenderTextOfAnyOtherFormIsNotTakenForALineUp(string text)
    {
        Assert.Null(EndgamePlatform.FromJson(text));
    }

    [Fact]
    public void EveryTableWrittenBackReadsAsItWasWritten()
    {
        RoundTrip(TableLoader.LevelsFile, PersistedJson.Default.LevelConfig, PersistedJson.Default.ListLevelConfig);
        RoundTrip(TableLoader.BossLevelsFile, PersistedJson.Default.LevelBossConfig, PersistedJson.Default.ListLevelBossConfig);
        // Heroes, enemies and bosses share one row type, so a field added for one of them affects
        // how the other two are written.
        RoundTrip(TableLoader.HeroesFile, PersistedJson.Default.CharacterDataConfig, PersistedJson.Default.ListCharacterDataConfig);
        RoundTrip(TableLoader.EnemiesFile, PersistedJson.Default.CharacterDataConfig, PersistedJson.Default.ListCharacterDataConfig);
        RoundTrip(TableLoader.BossesFile, PersistedJson.Default.CharacterDataConfig, PersistedJson.Default.ListCharacterDataConfig);
    }

    /// <summary>Authored table → rows → written → read again: every value of the file survives under its own key, and a second round changes nothing.</summary>
    static void RoundTrip<T>(string file, JsonTypeInfo<T> row, JsonTypeInfo<List<T>> table) where T : class
    {
        var original = TableLoader.ReadAsset(TableLoader.DefaultFolder, file);
        var records = TableLoader.ParseRows(original).Select(r => TableLoader.ReadRecord(r, row)).ToList();
        var written = TableLoader.Write(records, table);
        var again = TableLoader.ParseRows(new TextAsset(file, written)).Select(r => TableLoader.ReadRecord(r, row)).ToList();
        // The first write may differ from the authored text in layout, so it is the second write
        // that must match the first exactly.
        Assert.Equal(written, TableLoader.Write(again, table));

        using var before = JsonDocument.Parse(original.Text);
        using var after = JsonDocument.Parse(written);
        Assert.Equal(before.RootElement.GetArrayLength(), after.RootElement.GetArrayLength());
        // Runs over the authored fields, so a field that the writer adds is accepted while one
        // that it loses or alters is not.
        for (int i = 0; i < before.RootElement.GetArrayLength(); i++)
            foreach (var value in before.RootElement[i].EnumerateObject())
            {
                // An authored null is not compared, so the writer is free to leave such a field
                // out.
                if (value.Value.ValueKind == JsonValueKind.Null) continue;
                Assert.True(after.RootElement[i].TryGetProperty(value.Name, out var back), $"{file} row {i}: \"{value.Name}\" is lost");
                // DeepEquals compares numbers by value, so 1.0 written back as 1 still counts as
                // the same.
                Assert.True(JsonElement.DeepEquals(value.Value, back), $"{file} row {i}: \"{value.Name}\" was {value.Value} and is written {back}");
            }
    }
}
