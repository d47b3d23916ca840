using System.Text.Json;

namespace Troopway.Platform.Services;

/// <summary>
/// Where the connection check asks: the environment variable TROOPWAY_CONNECTION_CHECK_URL, else
/// "connection_check_url" in settings.json beside the store's file, else a well-known address that answers HEAD with 200.
/// </summary>
public static class ConnectionCheckSettings
{
    public const string DefaultAddress = "https://www.google.com/";
    public const string EnvironmentVariable = "TROOPWAY_CONNECTION_CHECK_URL";
    public const string SettingsFile = "settings.json";
    public const string SettingsKey = "connection_check_url";

    /// <summary>The address to check; <paramref name="dataFolder"/> is the folder of the store's file, or none for an in-memory store.</summary>
    public static Uri Resolve(string? dataFolder)
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (TryAddress(fromEnv, EnvironmentVariable, out var uri)) return uri;
        if (!string.IsNullOrEmpty(dataFolder) && TryAddress(ReadSetting(Path.Combine(dataFolder, SettingsFile)), SettingsFile, out uri)) return uri;
        return new Uri(DefaultAddress);
    }

    static string? ReadSetting(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(SettingsKey, out var v) && v.ValueKind == JsonValueKind.String)
                return v.GetString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{file} could not be read ({e.Message}); the connection check uses its default address.");
        }
        return null;
    }

    static bool TryAddress(string? text, string source, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        Log.Warning($"{source}: \"{text}\" is not an http or https address; ignored.");
        return false;
    }
}
