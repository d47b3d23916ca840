namespace Troopway.Bot;

/// <summary>What one ended level came to: one line of the level report.</summary>
public sealed record LevelRecord
{
    /// <summary>Index of the level played (the profile's level when it began).</summary>
    public int Level { get; init; }
    /// <summary>"win" or "lose".</summary>
    public string Outcome { get; init; } = "";
    /// <summary>Gold the outcome offered.</summary>
    public int Reward { get; init; }
    /// <summary>Gold paid when the end-of-level screen was left (the reward, or more after a video).</summary>
    public int Paid { get; init; }
    /// <summary>The profile's gold after the payment.</summary>
    public int Gold { get; init; }
    /// <summary>Most player units registered at once on the run (before the endgame).</summary>
    public int CrowdMax { get; init; }
    /// <summary>Player units that reached the endgame map; 0 when the crowd never got there.</summary>
    public int UnitsAtEndgame { get; init; }
    public int PlatformsWon { get; init; }
    /// <summary>Gift boxes opened during the level (before its outcome).</summary>
    public int GiftBoxes { get; init; }
    /// <summary>The profile's endgame and platform after the level.</summary>
    public int EndgameId { get; init; }
    public int PlatformId { get; init; }
    /// <summary>Keys held when the level ended, before a key chest opened by three of them.</summary>
    public int Keys { get; init; }
    /// <summary>Keys the key chest took between this level and the next.</summary>
    public int KeysSpent { get; init; }
    /// <summary>Game time from the first touch to the outcome.</summary>
    public float Seconds { get; init; }
    /// <summary>The scene the level was played in.</summary>
    public string Scene { get; init; } = "";
    /// <summary>How the level ended: "endgame", "castle", "boss_castle" or "cannon".</summary>
    public string Form { get; init; } = "";

    public bool IsWin => Outcome == "win";
}
