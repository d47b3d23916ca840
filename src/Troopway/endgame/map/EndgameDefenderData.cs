namespace troopway.controller;

/// <summary>How many defenders of one kind (enemy or boss table id) a platform holds when the map is fresh.</summary>
public sealed class EndgameDefenderData
{
    public int Id { get; set; }
    public int Count { get; set; }
}
