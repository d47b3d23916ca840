/*
 * Checks which address ConnectionCheckSettings.Resolve picks from the environment variable, the
 * settings file in a folder, and the built-in default, in that order. xUnit builds a new instance
 * for each test, so each starts with an empty temporary folder and no variable set. Dispose then
 * puts back the value the process had before.
 */
using Troopway.Platform.Services;

namespace Troopway.Tests.Services;

/// <summary>One class, so the tests that set the process's environment variable never run side by side.</summary>
public sealed class ConnectionCheckSettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "troopway-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before it
    /// is cleared. Null means it was unset, and setting null again removes it.
    /// </summary>
    readonly string? savedEnv = Environment.GetEnvironmentVariable(ConnectionCheckSettings.EnvironmentVariable);

    public ConnectionCheckSettingsTests()
    {
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(ConnectionCheckSettings.EnvironmentVariable, null);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ConnectionCheckSettings.EnvironmentVariable, savedEnv);
        // A file still held open must not turn a passing test into a failure; other exceptions
        // still surface.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    void WriteSettings(string json) => File.WriteAllText(Path.Combine(folder, ConnectionCheckSettings.SettingsFile), json);

    [Fact]
    public void WithoutSettingsTheWellKnownAddressIsUsed()
    {
        Assert.Equal(new Uri(ConnectionCheckSettings.DefaultAddress), ConnectionCheckSettings.Resolve(folder));
        Assert.Equal(new Uri(ConnectionCheckSettings.DefaultAddress), ConnectionCheckSettings.Resolve(null));
    }

    [Fact]
    public void TheSettingsFileNamesTheAddressAndTheEnvironmentOverridesIt()
    {
        WriteSettings("{\"connection_check_url\": \"http://10.0.0.7/ping\", \"other\": 1}");
        Assert.Equal(new Uri("http://10.0.0.7/ping"), ConnectionCheckSettings.Resolve(folder));
        // The file written above stays in place, so the changed answer can only come from the
        // variable.
        Environment.SetEnvironmentVariable(ConnectionCheckSettings.EnvironmentVariable, "https://probe.example/health");
        Assert.Equal(new Uri("https://probe.example/health"), ConnectionCheckSettings.Resolve(folder));
    }

    [Theory]
    [InlineData("{\"connection_check_url\": \"ftp://files.example/\"}")]
    [InlineData("{\"connection_check_url\": \"not an address\"}")]
    [InlineData("{\"connection_check_url\": 42}")]
    [InlineData("[1, 2]")]
    [InlineData("{ broken")]
    public void AnUnusableSettingFallsBackToTheDefault(string json)
    {
        // Wrong scheme, no URI, a number, an array as root and cut-off JSON must each give the
        // default instead of an exception.
        WriteSettings(json);
        Assert.Equal(new Uri(ConnectionCheckSettings.DefaultAddress), ConnectionCheckSettings.Resolve(folder));
    }
}
