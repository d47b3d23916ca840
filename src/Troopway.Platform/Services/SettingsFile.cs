using System.Text.Json;

namespace Troopway.Platform.Services;

/// <summary>Reads one object section of the JSON settings file the services share (settings.json in the data folder).</summary>
public static class SettingsFile
{
    /// <summary>The section, or none when the file or the section is missing; a file that is not a JSON object is a <see cref="FormatException"/>.</summary>
    public static JsonElement? ReadSection(string file, string section)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{file}: the settings must be one JSON object");
            if (!doc.RootElement.TryGetProperty(section, out var value)) return null;
            return value.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{file}: cannot be read: {e.Message}", e);
        }
    }
}
