using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored JSON files of modules and maps strictly (no unknown fields, no comments, no trailing commas);
/// every fault becomes a <see cref="TableLoadException"/> naming the file, and the line and byte when JSON is broken.
/// </summary>
internal static class AuthoredJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The text of a catalogue entry's file; <paramref name="kind"/> names it in messages ("module", "endgame map").</summary>
    public static string ReadFile(string path, string missing, string kind)
    {
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? missing : $"cannot read the {kind} file ({e.Message})";
            throw new TableLoadException(path, reason, e);
        }
    }

    /// <summary>One JSON object of type <typeparamref name="T"/>; <paramref name="formatHelp"/> says where the fields are described.</summary>
    public static T Parse<T>(TextAsset asset, string kind, string formatHelp) where T : class
    {
        var text = asset.Text.Length > 0 && asset.Text[0] == '\uFEFF' ? asset.Text[1..] : asset.Text;
        string article = "aeiou".Contains(kind[0]) ? "an" : "a";
        if (string.IsNullOrWhiteSpace(text)) throw new TableLoadException(asset.Name, $"the file is empty; {article} {kind} is one JSON object");
        T? data;
        try
        {
            data = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int bytePos = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new TableLoadException(asset.Name, line, bytePos, Describe(e, kind, formatHelp), e);
        }
        return data ?? throw new TableLoadException(asset.Name, $"the file holds null; {article} {kind} is one JSON object");
    }

    /// <summary>The file's id, name and half-length must be the catalogue entry's.</summary>
    public static void CheckAgainstCatalogue(ModuleEntry entry, int id, string? name, float length, string source, string entryLabel)
    {
        if (id != entry.id) throw new TableLoadException(source, $"\"id\" is {id} but the file stands for {entryLabel} {entry.id}");
        if (name != entry.name) throw new TableLoadException(source, $"\"name\" is \"{name}\" but {entryLabel} {entry.id} is \"{entry.name}\"");
        if (MathF.Abs(length - entry.length) > 1e-3f)
            throw new TableLoadException(source, $"\"length\" is {F(length)} but the catalogue gives '{entry.name}' a half-length of {F(entry.length)}");
    }

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Describe(JsonException e, string kind, string formatHelp)
    {
        var path = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
            return $"unknown field{path}; see {formatHelp}";
        return $"not a valid {kind}{path}: {message.TrimEnd()}";
    }
}
