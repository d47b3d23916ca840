namespace troopway.controller;

/// <summary>Roughly how many one-shot sounds play now in one engine; made on first use.</summary>
public sealed class PlayingSounds
{
    /// <summary>0 to 255: handed out as each new sound's priority, so late sounds in a crowd are dropped first.</summary>
    public int Count;
}
