namespace troopway.managers;

/// <summary>Kind of level of a gameplay scene.</summary>
public enum Mode
{
    Run = 0,
    Canon = 1,
}
