namespace troopway.managers;

/// <summary>
/// The flags every part of a level reads through static names (the gameplay manager's menu, run and end flags, the
/// steering switch, the outcome on the end screen); one set per engine, made on first use.
/// </summary>
public sealed class LevelFlags
{
    /// <summary>The main menu is up and the level has not started (true until the first touch).</summary>
    public bool MainMenu = true;
    public bool EndGame;
    public bool Run;
    /// <summary>Steering is accepted; the castle battle turns it off and every newly enabled input turns it on.</summary>
    public bool CanControl = true;
    /// <summary>Outcome of the level on the end screen.</summary>
    public bool IsWin;
}
