/*
 * Puts a saved profile in the engine's store, wakes a data manager on it and checks the values it
 * ends up with, the warnings logged and what is stored afterwards. The store must be filled and
 * the log watched before the manager wakes, because loading, correcting and saving all happen
 * then. The catalogue is built first, as the upper limits of several fields come from it. Only the
 * last test works with a store file on disk, in a folder removed when the test ends.
 */
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Storage;
using troopway.managers;
using troopway.util;

namespace Troopway.Tests.Core;

/// <summary>Hand-edited, old or damaged profiles: every stored field is held to its range when the profile loads.</summary>
public sealed class ProfileRangeTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so cases running at the same time
    /// don't meet.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-profile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Most tests never create the folder. Deleting a missing one throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The game's catalogue (3 endgames, 13 skins, 15 hero levels) with a bare template for each map that holds as many
    /// platforms as the authored map.
    /// </summary>
    static GameConfig Config() => GameConfigBuilder.Build(ContentReader.ReadDefault(), null, map =>
    {
        var root = GameObject.CreateTemplate($"bare_{map.Entry.name}");
        // Platform ids count up from 0 in step with the authored map, so the last valid id is the
        // number of platforms less one.
        for (int i = 0; i < map.Data.Platforms.Count; i++) root.CreateChild($"platform_{i}").AddComponent<EndgamePlatform>().platformID = i;
        return root;
    });

    /// <summary>
    /// Counts the platforms in an endgame's template, inactive ones included, so that expected
    /// values follow the authored maps. The check for 3 to 5 catches a template that came out
    /// empty, which would turn the expected last platform into -1.
    /// </summary>
    static int Platforms(GameConfig config, int endgame)
    {
        var found = new List<EndgamePlatform>();
        config.moduleCastles[endgame].template!.GetComponentsInChildren(found, includeInactive: true);
        Assert.InRange(found.Count, 3, 5);
        return found.Count;
    }

    /// <summary>
    /// The profile is loaded when the object is activated. The configuration therefore has to be
    /// set while it is still inactive, or there would be no catalogue to check the fields against.
    /// </summary>
    static DataManager Wake(GameConfig config)
    {
        var go = new GameObject("DataManager");
        go.SetActive(false);
        var dm = go.AddComponent<DataManager>();
        dm.gameConfig = config;
        go.SetActive(true);
        return dm;
    }

    /// <summary>
    /// Lets a row of test data name the field it checks. The boss armor is cut to a whole number,
    /// and an unknown name throws, so a misspelt row fails instead of passing unnoticed.
    /// </summary>
    static int Field(DataManager.UserData u, string name) => name switch
    {
        "CurrentLevel" => u.CurrentLevel, "CurrentKeys" => u.CurrentKeys, "Gold" => u.Gold,
        "CurrentEndgameID" => u.CurrentEndgameID, "CurrentPlatformID" => u.CurrentPlatformID,
        "Attack" => u.Attack, "Defend" => u.Defend, "GoldIncrease" => u.GoldIncrease,
        "GoldRequired" => u.GoldRequired, "AttackRequired" => u.AttackRequired, "DefendRequired" => u.DefendRequired,
        "CurrentCountEnemies" => u.CurrentCountEnemies, "CurrentBossArmor" => (int)u.CurrentBossArmor,
        "SwordIndex" => u.SwordIndex, "ShieldIndex" => u.ShieldIndex, "HatIndex" => u.HatIndex,
        "CurrentSkinId" => u.CurrentSkinId, "CurrentSkinProcessId" => u.CurrentSkinProcessId, "CurrentCollection" => u.CurrentCollection,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Upper limits follow the catalogue: with 13 skins, skin 40 becomes 12, the last id, while the
    /// skin in progress may reach 13, one past it. A price out of range is worked out again from
    /// its own level: Attack 2 gives 450, Defend 1 gives 300 and a gold level of 0 gives 150, that
    /// is 150 times the level plus one.
    /// </summary>
    [Theory]
    // stored fields, the field that is out of range -> its value after loading (-99: the last platform of endgame 1)
    [InlineData("\"CurrentEndgameID\":99", "CurrentEndgameID", 2)]
    [InlineData("\"CurrentEndgameID\":-1", "CurrentEndgameID", 0)]
    [InlineData("\"CurrentEndgameID\":1,\"CurrentPlatformID\":99", "CurrentPlatformID", -99)]
    [InlineData("\"CurrentPlatformID\":-1", "CurrentPlatformID", 0)]
    [InlineData("\"CurrentLevel\":-3", "CurrentLevel", 0)]
    [InlineData("\"CurrentLevel\":5000", "CurrentLevel", 99)]
    [InlineData("\"Gold\":-5", "Gold", 0)]
    [InlineData("\"CurrentKeys\":7", "CurrentKeys", 3)]
    [InlineData("\"CurrentKeys\":-2", "CurrentKeys", 0)]
    [InlineData("\"Attack\":-4", "Attack", 0)]
    [InlineData("\"Defend\":-1", "Defend", 0)]
    [InlineData("\"GoldIncrease\":-9", "GoldIncrease", 0)]
    [InlineData("\"Attack\":2,\"AttackRequired\":-100", "AttackRequired", 450)]
    [InlineData("\"GoldRequired\":-100", "GoldRequired", 150)]
    [InlineData("\"Defend\":1,\"DefendRequired\":0", "DefendRequired", 300)]
    [InlineData("\"CurrentCountEnemies\":-3", "CurrentCountEnemies", 0)]
    [InlineData("\"CurrentBossArmor\":-9", "CurrentBossArmor", 0)]
    [InlineData("\"SwordIndex\":-7", "SwordIndex", -1)]
    [InlineData("\"ShieldIndex\":-2", "ShieldIndex", -1)]
    [InlineData("\"HatIndex\":-5", "HatIndex", -1)]
    [InlineData("\"CurrentSkinId\":40,\"UnlockedSkinIds\":[0]", "CurrentSkinId", 12)]
    [InlineData("\"CurrentSkinProcessId\":0", "CurrentSkinProcessId", 1)]
    [InlineData("\"CurrentSkinProcessId\":99", "CurrentSkinProcessId", 13)]
    [InlineData("\"CurrentCollection\":99", "CurrentCollection", 14)]
    [InlineData("\"CurrentCollection\":-1", "CurrentCollection", 0)]
    public void AFieldOutOfRangeIsBroughtIntoRangeWithOneWarningNamingItAndSaved(string stored, string field, int expected)
    {
        using var engine = new Engine();
        var config = Config();
        // The last platform depends on the authored map and can't be written in an attribute, so
        // -99 is replaced here; a map with 4 platforms gives 3.
        if (expected == -99) expected = Platforms(config, 1) - 1;
        engine.Store.SetString(DataManager.UserDataKey, "{" + stored + "}");
        // The space after the name keeps a watch for Attack from also counting a warning about
        // AttackRequired.
        using var watch = new DataManagerTests.LogWatch("saved profile's " + field + " ");
        var dm = Wake(config);

        Assert.Equal(expected, Field(dm.userData, field));
        Assert.Contains(field, Assert.Single(watch.Lines));
        // The corrected profile must already be back in the store, so the next start finds it in
        // range and has nothing to warn about.
        Assert.Equal(dm.userData.ToJson(), engine.Store.GetString(DataManager.UserDataKey));
    }

    /// <summary>
    /// In the first row the second 0 is a repeat, and 99 and -1 are no skins, which leaves 0 and 3.
    /// In the second, 13 is one past the last id.
    /// </summary>
    [Theory]
    [InlineData("UnlockedSkinIds", "[0,0,99,-1,3]", new[] { 0, 3 })]
    [InlineData("CanUnlockSkinIds", "[13,5,5]", new[] { 5 })]
    public void SkinListsKeepOnlyRealSkinsOnce(string field, string stored, int[] expected)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, $"{{\"{field}\":{stored}}}");
        using var watch = new DataManagerTests.LogWatch("saved profile's " + field + " ");
        var dm = Wake(Config());
        Assert.Equal(expected, field == "UnlockedSkinIds" ? dm.userData.UnlockedSkinIds : dm.userData.CanUnlockSkinIds);
        // One warning covers the whole list, even though the first row loses three entries.
        Assert.Single(watch.Lines);
    }

    [Fact]
    public void AProfileInRangeIsNeitherWarnedAboutNorRewritten()
    {
        using var engine = new Engine();
        var config = Config();
        // Moves several fields to the very top of their range: last endgame, its last platform, 3
        // keys and skin 12, which is also added to the unlocked list. A limit that is one too
        // strict would show up as a warning.
        string stored = DataManagerTests.NewProfileJson.Replace("\"CurrentEndgameID\":0,\"CurrentPlatformID\":0", $"\"CurrentEndgameID\":2,\"CurrentPlatformID\":{Platforms(config, 2) - 1}")
            .Replace("\"CurrentKeys\":0", "\"CurrentKeys\":3").Replace("\"CurrentSkinId\":0", "\"CurrentSkinId\":12").Replace("\"UnlockedSkinIds\":[0]", "\"UnlockedSkinIds\":[0,12]")
            .Replace("\"CurrentLevel\":0", "\"CurrentLevel\":35");
        engine.Store.SetString(DataManager.UserDataKey, stored);
        using var watch = new DataManagerTests.LogWatch("saved profile's");
        Wake(config);
        Assert.Empty(watch.Lines);
        // The stored text has to be the same to the character, so a profile in range is not even
        // written back in another form.
        Assert.Equal(stored, engine.Store.GetString(DataManager.UserDataKey));
    }

    [Theory]
    [InlineData("{\"USER_DATA\": 5}", "holds the number 5")]
    [InlineData("{\"USER_DATA\": 5, \"SOUND\": 0}", "holds the number 5")]
    public void AProfileThatIsNotATextIsKeptInACopyOfTheFileWithOneWarning(string content, string reason)
    {
        Directory.CreateDirectory(dir);
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(Path.Combine(dir, KeyValueStore.FileName), bytes);
        var lines = new List<string>();
        // Matching on the random folder name leaves out warnings that other tests log meanwhile.
        Action<LogLevel, string> listen = (level, m) => { if (level == LogLevel.Warning && m.Contains(dir)) lock (lines) lines.Add(m); };
        // Listening starts before the store is opened, so the warning is heard whether opening the
        // file or waking the manager raises it.
        Log.AddListener(listen);
        DataManager dm;
        Engine engine;
        try
        {
            engine = new Engine(0, KeyValueStore.Open(dir));
            dm = Wake(Config());
        }
        finally { Log.RemoveListener(listen); }
        using (engine)
        {
            var line = Assert.Single(lines);
            Assert.Contains(reason, line);
            // The copy must hold the bytes exactly as they were, so that nothing the player had is
            // lost when the new profile is saved.
            var aside = Assert.Single(Directory.GetFiles(dir, KeyValueStore.FileName + ".corrupt-*"));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            // The stored number is not used as a profile: the player starts anew, with 100 gold.
            Assert.Equal(100, dm.userData.Gold);
            // The next check opens the folder as a second store, which sees only what has reached
            // the disk.
            engine.Store.Flush();
            Assert.Equal(dm.userData.ToJson(), KeyValueStore.Open(dir).GetString(DataManager.UserDataKey));
        }
    }
}
