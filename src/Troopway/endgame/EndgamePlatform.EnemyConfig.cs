public sealed partial class EndgamePlatform
{
    /// <summary>How many defenders of one kind remain on the platform.</summary>
    public sealed class EnemyConfig
    {
        /// <summary>Enemy id (for enemieConfigs) or boss id (for bossConfigs).</summary>
        public int id;
        public int count;

        public EnemyConfig() { }

        public EnemyConfig(int id, int count)
        {
            this.id = id;
            this.count = count;
        }
    }
}
