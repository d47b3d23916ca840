namespace Troopway.Tests.Host;

/// <summary>Tests that swap the process's Console.Out or Console.Error run one at a time, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
