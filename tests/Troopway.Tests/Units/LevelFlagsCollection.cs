namespace Troopway.Tests.Units;

/// <summary>
/// Scenarios that run a level's flags (the gameplay manager's static run and menu flags): every manager that wakes
/// resets them, so these tests run on their own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelFlagsCollection
{
    public const string Name = "Level flags";
}
