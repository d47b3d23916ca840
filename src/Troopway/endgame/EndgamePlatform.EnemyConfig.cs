using System.Text.Json.Serialization;

public sealed partial class EndgamePlatform
{
    /// <summary>How many defenders of one kind remain on the platform; stored as {"id":1,"count":2}, both always given.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class EnemyConfig
    {
        /// <summary>Enemy id (for enemieConfigs) or boss id (for bossConfigs).</summary>
        [JsonRequired] public int id;
        [JsonRequired] public int count;

        public EnemyConfig() { }

        public EnemyConfig(int id, int count)
        {
            this.id = id;
            this.count = count;
        }
    }
}
