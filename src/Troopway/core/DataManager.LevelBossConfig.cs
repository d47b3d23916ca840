using troopway.util;

namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>A row of the boss-level table: the castle of a level, its boss (id_boss, -1 for none) and its defenders.</summary>
    public sealed class LevelBossConfig
    {
        public int level = -1;
        public int type = -1;
        public int id_boss = -1;
        public int level_boss = -1;
        public int sum_boss = -1;
        public int id_crept = -1;
        public int level_crept = -1;
        public int sum_crept = -1;

        public static LevelBossConfig FromRow(TableRow row) => TableLoader.ReadRecord(row, PersistedJson.Default.LevelBossConfig);
    }
}
