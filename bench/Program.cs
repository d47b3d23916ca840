namespace Troopway.Bench;

/// <summary>Runs every benchmark; each prints its own summary line. Physics runs last so its line closes the output.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        PhysicsBenchmark.Run(args);
        return 0;
    }
}
