using troopway.util;

namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>
    /// A row of the level table: up to eight module ids in track order (a negative id leaves its slot empty), and the
    /// castle that ends the level in place of the current endgame, -1 for none.
    /// </summary>
    public sealed class LevelConfig
    {
        public const int Slots = 8;

        public int Level = -1;
        public int Module_1 = -1;
        public int Module_2 = -1;
        public int Module_3 = -1;
        public int Module_4 = -1;
        public int Module_5 = -1;
        public int Module_6 = -1;
        public int Module_7 = -1;
        public int Module_8 = -1;
        public int Enemy_count = 0;
        /// <summary>Id of the castle module of the catalogue that closes the track; -1: the level runs into its endgame.</summary>
        public int Castle = -1;
        /// <summary>Attack and health of the level's enemies (on the track, in the castle, on the platforms) in percent of the enemy table's.</summary>
        public int Strength = 100;
        /// <summary>Attack and health of the bosses the level meets in percent of the boss table's.</summary>
        public int Boss_strength = 100;
        /// <summary>Percent both strengths grow by with each lap of the endgame maps already played.</summary>
        public int Lap_strength = 0;

        /// <summary>The module id of slot 1 to 8.</summary>
        public int GetModuleSlot(int slot) => slot switch
        {
            1 => Module_1, 2 => Module_2, 3 => Module_3, 4 => Module_4,
            5 => Module_5, 6 => Module_6, 7 => Module_7, 8 => Module_8,
            _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "module slots run 1 to 8"),
        };

        public static LevelConfig FromRow(TableRow row) => TableLoader.ReadRecord(row, PersistedJson.Default.LevelConfig);
    }
}
