using Troopway.Platform;

namespace troopway.managers;

/// <summary>Hands out units that do not come with the track: the first runner, reinforcements, defenders.</summary>
public sealed class CharacterSpawner : Component
{
    public void SpawnChacracter(int id, bool runmode) { }
}
