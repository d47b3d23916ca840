namespace troopway.controller;

public partial class BossController
{
    /// <summary>How a boss's blows reach its victims.</summary>
    public enum BossType
    {
        /// <summary>The blow lands at once.</summary>
        Hammer = 0,
        /// <summary>A missile falls on each victim.</summary>
        Magic = 1,
    }
}
