[assembly: AssemblyFixture(typeof(Troopway.Tests.Window.ScreenFolder))]

namespace Troopway.Tests.Window;

/// <summary>
/// Where the window tests keep their pictures: a folder of this test run's own, so two runs at once never write over
/// each other's, removed when the run ends. A folder named in TROOPWAY_KEEP_SCREENS keeps the pictures for a look.
/// </summary>
public sealed class ScreenFolder : IDisposable
{
    public const string KeepVariable = "TROOPWAY_KEEP_SCREENS";

    static readonly string? Kept = Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } dir ? System.IO.Path.GetFullPath(dir) : null;

    /// <summary>The run's folder (created on first use by the tests that write into it).</summary>
    public static readonly string Path = Kept
        ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"troopway-screens-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Kept != null || !Directory.Exists(Path)) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
