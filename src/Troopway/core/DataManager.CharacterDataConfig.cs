using troopway.util;

namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>A row of a statistics table: the damage of one hit and the starting hit points of a unit kind.</summary>
    public sealed class CharacterDataConfig
    {
        /// <summary>Hero level, enemy id or endgame id, by table.</summary>
        public int Id = -1;
        public long Attack = -1;
        public long Hp = -1;
        public string? Name;

        public static CharacterDataConfig FromRow(TableRow row) => TableLoader.ReadRecord(row, PersistedJson.Default.CharacterDataConfig);
    }
}
