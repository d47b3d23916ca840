using System.Text.Json;
using System.Text.Json.Nodes;

namespace Troopway.Platform.Storage;

/// <summary>
/// The persistent store of ints and texts: one JSON object in prefs.json. Every set is written through at once,
/// atomically (temp file in the same folder, flushed, renamed over the old one), so a crash leaves the old or the
/// new content, never a broken file. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    readonly string? path;

    KeyValueStore(string? path) => this.path = path;

    public static KeyValueStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store inside <paramref name="folder"/>, creating the folder when needed.</summary>
    public static KeyValueStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new KeyValueStore(Path.Combine(folder, FileName));
        store.Load();
        return store;
    }

    /// <summary>$XDG_DATA_HOME/troopway, else ~/.local/share/troopway.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "troopway");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "troopway");
    }

    public string? FilePath => path;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var node) || node is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out long l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.TryGetValue(out double d) && double.IsFinite(d)) return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var node) || node is not JsonValue v) return defaultValue;
        return v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) { values[key] = JsonValue.Create(value); Save(); }
    public void SetString(string key, string value) { values[key] = JsonValue.Create(value ?? "")!; Save(); }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) Save(); }
    public void DeleteAll() { values.Clear(); Save(); }
    public IEnumerable<string> Keys => values.Keys;

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (k, v) in obj)
                if (v is JsonValue jv) values[k] = jv.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            values.Clear();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
            try { File.Move(path, aside); }
            catch (IOException) { aside = "(could not move it aside)"; }
            Log.Warning($"Saved settings in {path} could not be read ({e.Message}); kept it as {aside} and started fresh.");
        }
    }

    void Save()
    {
        if (path == null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = v.DeepClone();
        var bytes = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
