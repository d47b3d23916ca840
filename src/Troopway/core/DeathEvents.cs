using troopway.controller;

namespace troopway.managers;

/// <summary>Who listens for enemy and boss deaths (the endgame's platforms); one set per engine, made on first use.</summary>
public sealed class DeathEvents
{
    public Action<EnemyController>? Enemy;
    public Action<BossController>? Boss;

    public void Clear()
    {
        Enemy = null;
        Boss = null;
    }
}
