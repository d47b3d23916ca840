using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored JSON files (catalogue, piece kinds, modules, maps, themes, effects) strictly: no unknown or
/// repeated fields, no comments, no trailing commas, numbers as numbers. Every fault becomes a
/// <see cref="TableLoadException"/> naming the file and, wherever the fault has a place, its line and byte.
/// </summary>
internal static class AuthoredJson
{
    /// <summary>The text of an authored file; <paramref name="kind"/> names it in messages ("module", "endgame map").</summary>
    public static TextAsset ReadFile(string path, string missing, string kind)
    {
        try
        {
            return new TextAsset(path, File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? missing : $"cannot read the {kind} file ({e.Message})";
            throw new TableLoadException(path, reason, e);
        }
    }

    /// <summary>The file's one JSON value as <typeparamref name="T"/>; <paramref name="formatHelp"/> says where the fields are described.</summary>
    public static T Parse<T>(TextAsset asset, JsonTypeInfo<T> info, string kind, string formatHelp) where T : class
    {
        var text = Text(asset);
        string article = "aeiou".Contains(kind[0]) ? "an" : "a";
        if (string.IsNullOrWhiteSpace(text)) throw new TableLoadException(asset.Name, $"the file is empty; {article} {kind} file holds one JSON value");
        T? data;
        try
        {
            data = JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int bytePos = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new TableLoadException(asset.Name, line, bytePos, Describe(e, e.Path, kind, formatHelp), e);
        }
        return data ?? throw new TableLoadException(asset.Name, $"the file holds null; {article} {kind} file holds one JSON value");
    }

    /// <summary>
    /// A part of a file already read, as <typeparamref name="T"/>: <paramref name="node"/> stands at <paramref name="path"/>
    /// of <paramref name="asset"/>, so a fault is reported at its place in the file.
    /// </summary>
    public static T ParsePart<T>(JsonNode node, JsonTypeInfo<T> info, TextAsset asset, string path, string kind, string formatHelp) where T : class
    {
        try
        {
            return node.Deserialize(info) ?? throw Fail(asset, path, $"{path[2..]} is null");
        }
        catch (JsonException e)
        {
            var at = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? path : path + e.Path[1..];
            throw Fail(asset, at, Describe(e, at, kind, formatHelp), e);
        }
    }

    /// <summary>A fault at <paramref name="path"/> (such as "$.pieces[2].gap") of a file, with the line and byte of that value.</summary>
    public static TableLoadException Fail(TextAsset asset, string path, string reason, Exception? inner = null)
    {
        var bytes = Encoding.UTF8.GetBytes(Text(asset));
        var place = Locate(bytes, path);
        if (place < 0) return new TableLoadException(asset.Name, reason, inner);
        return new TableSource(asset.Name, bytes).Fail(place, reason, inner);
    }

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Text(TextAsset asset) => asset.Text.Length > 0 && asset.Text[0] == '\uFEFF' ? asset.Text[1..] : asset.Text;

    /// <summary>Byte offset of the value at <paramref name="path"/>, or of the nearest enclosing value found; -1 when the text cannot be walked.</summary>
    static long Locate(byte[] utf8, string path)
    {
        var reader = new Utf8JsonReader(utf8);
        var at = new List<string>();
        var index = new List<int>();
        long best = -1;
        int bestLength = -1;
        string? property = null;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    at.RemoveAt(at.Count - 1);
                    index.RemoveAt(index.Count - 1);
                    continue;
                }
                // A value starts: its path is the parent's plus the property name or the array index.
                string parent = at.Count == 0 ? "" : at[^1];
                string here = at.Count == 0 ? "$" : index[^1] >= 0 ? $"{parent}[{index[^1]++}]" : $"{parent}.{property}";
                if (path == here) return reader.TokenStartIndex;
                if (path.StartsWith(here, StringComparison.Ordinal) && here.Length > bestLength)
                {
                    best = reader.TokenStartIndex;
                    bestLength = here.Length;
                }
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    at.Add(here);
                    index.Add(reader.TokenType == JsonTokenType.StartArray ? 0 : -1);
                }
            }
        }
        catch (JsonException)
        {
        }
        return best;
    }

    static string Describe(JsonException e, string? path, string kind, string formatHelp)
    {
        var where = string.IsNullOrEmpty(path) ? "" : $" at {path}";
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
            return $"unknown field{where}; see {formatHelp}";
        return $"not a valid {kind}{where}: {message.TrimEnd()}";
    }
}
