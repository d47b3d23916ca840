namespace Troopway.Tests.Window;

/// <summary>
/// Tests that open a window inside the test process. The window, its GL context and the audio device are one per
/// process, so these run one at a time, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
