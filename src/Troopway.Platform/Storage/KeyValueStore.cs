using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Troopway.Platform.Storage;

/// <summary>
/// The persistent store of ints and texts: one JSON object in prefs.json. A set changes the value at once and marks
/// the store changed; <see cref="Flush"/> writes the whole store in one atomic write (a new temp file in the same
/// folder, flushed, renamed over the old one), so a crash leaves the old or the new content, never a broken file. The
/// engine flushes at the end of every frame that changed the store, before a scene change and on quit; the writes
/// of one change made inside a <see cref="BeginBatch"/> scope never reach the file apart. Only a regular file of at
/// most <see cref="MaxFileBytes"/> is read; anything else found under the name (a broken or oversized file, a folder,
/// a link, a pipe) is renamed aside, never followed, and the store starts empty. Nothing is written outside the
/// store's folder.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    /// <summary>A real profile is a few kilobytes; anything past this is not one and is not read into memory.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    /// <summary>Temp files are this followed by random hex; a crash may leave one, which the next open removes.</summary>
    const string TempPrefix = FileName + ".tmp-";
    const string AsidePrefix = FileName + ".corrupt-";

    static readonly JsonWriterOptions fileOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    readonly string? path;
    // Reused for every write: the file's bytes, and a value's text serialised by SetJson.
    readonly ArrayBufferWriter<byte> fileBytes = new(4096);
    readonly ArrayBufferWriter<byte> valueBytes = new(1024);
    readonly Utf8JsonWriter fileWriter;
    readonly Utf8JsonWriter valueWriter;
    // The file as it was found, so a copy of it can still be kept once parts of it were found unusable.
    byte[]? found;
    string? keptCopy;
    bool saveFailing;
    bool changed;
    // A write that failed is tried again after the next change, not at every frame's end.
    bool waitForChange;
    int openBatches;

    KeyValueStore(string? path)
    {
        this.path = path;
        fileWriter = new Utf8JsonWriter(fileBytes, fileOptions);
        // Written as the serialiser writes a text of its own, so a value reads the same however it was set.
        valueWriter = new Utf8JsonWriter(valueBytes);
    }

    public static KeyValueStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store inside <paramref name="folder"/>, creating the folder when needed.</summary>
    public static KeyValueStore Open(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("the data folder name is empty", nameof(folder));
        Directory.CreateDirectory(folder);
        var store = new KeyValueStore(Path.Combine(Path.GetFullPath(folder), FileName));
        store.RemoveLeftoverTemps();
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

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.IsNumber ? v.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && !v.IsNumber ? v.Text : defaultValue;

    /// <summary>True when <paramref name="key"/> holds a text (false when it is missing or holds a number).</summary>
    public bool HasString(string key) => values.TryGetValue(key, out var v) && !v.IsNumber;

    public void SetInt(string key, int value)
    {
        Entry(key).SetNumber(value);
        MarkChanged();
    }

    public void SetString(string key, string value)
    {
        Entry(key).SetText(value ?? "");
        MarkChanged();
    }

    /// <summary>
    /// Stores the compact JSON of <paramref name="value"/> as the text under <paramref name="key"/>, serialised
    /// straight into the value's own buffer: a record saved again and again costs no new text each time.
    /// </summary>
    public void SetJson<T>(string key, T value, JsonTypeInfo<T> typeInfo)
    {
        valueBytes.ResetWrittenCount();
        valueWriter.Reset(valueBytes);
        JsonSerializer.Serialize(valueWriter, value, typeInfo);
        valueWriter.Flush();
        Entry(key).SetUtf8(valueBytes.WrittenSpan);
        MarkChanged();
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) MarkChanged(); }
    public void DeleteAll() { values.Clear(); MarkChanged(); }
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Values were changed since the file was last written (or a write failed).</summary>
    public bool HasUnsavedChanges => changed;
    /// <summary>Whole-file writes done since the store was opened.</summary>
    public int FileWrites { get; private set; }
    /// <summary>Raised after every set or delete, once the value has changed: who watches writes (tests) sees each one.</summary>
    public event Action? Changed;

    /// <summary>
    /// Opens a change made of several writes: until the scope ends no flush writes the file, so the change lands
    /// whole at the next flush or not at all. Scopes nest; end each exactly once.
    /// </summary>
    public StoreBatch BeginBatch()
    {
        openBatches++;
        return new StoreBatch(this);
    }

    internal void EndBatch()
    {
        if (openBatches > 0) openBatches--;
    }

    /// <summary>
    /// Writes the store to its file if it changed: one atomic write. Does nothing while a batch is open (the change
    /// is not whole yet), after a failed write until the next change, and for an in-memory store.
    /// </summary>
    public void Flush()
    {
        if (!changed || openBatches > 0 || waitForChange) return;
        if (path == null)
        {
            changed = false;
            return;
        }
        Save();
    }

    StoredValue Entry(string key)
    {
        if (!values.TryGetValue(key, out var v)) values[key] = v = new StoredValue();
        return v;
    }

    void MarkChanged()
    {
        changed = true;
        waitForChange = false;
        Changed?.Invoke();
    }

    /// <summary>
    /// Keeps the file as it was found at open, byte for byte, as prefs.json.corrupt-&lt;UTC time&gt; beside it (once per
    /// open), for a value the store could read but its owner cannot use. The copy's path, or null when there is none.
    /// </summary>
    public string? KeepCopyOfFile()
    {
        if (keptCopy != null || found == null || path == null) return keptCopy;
        try { keptCopy = WriteNew(AsideName(), found); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"A copy of {path} could not be kept ({e.Message}).");
        }
        return keptCopy;
    }

    void Load()
    {
        if (path == null) return;
        var kind = FileEntry.Inspect(path, out long size);
        if (kind == FileEntryKind.Missing) return;
        string? fault = kind switch
        {
            FileEntryKind.Folder => "it is a folder",
            FileEntryKind.Link => "it is a symbolic link, which the game does not follow",
            FileEntryKind.Special => "it is not a regular file (a pipe, socket or device)",
            _ when size > MaxFileBytes => $"it is larger than {MaxFileBytes / (1024 * 1024)} MB",
            _ => null,
        };
        if (fault == null && TryRead(out var bytes, out fault)) fault = Parse(bytes);
        if (fault == null) return;
        values.Clear();
        found = null;
        MoveAside(kind, fault);
    }

    bool TryRead(out byte[] bytes, out string? fault)
    {
        bytes = Array.Empty<byte>();
        fault = null;
        try
        {
            // Bounded even if the file grew or was swapped since it was looked at.
            using var fs = new FileStream(path!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(fs.Length, MaxFileBytes) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) { fault = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB"; return false; }
            bytes = buffer.AsSpan(0, total).ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return false;
        }
    }

    /// <summary>Fills the values from the file's bytes; the reason when the file as a whole is unusable.</summary>
    string? Parse(byte[] bytes)
    {
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "it is not valid UTF-8 text";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the top level is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
            found = bytes;
            var unusable = new List<string>();
            foreach (var property in root.EnumerateObject())
            {
                if (values.ContainsKey(property.Name)) unusable.Add($"\"{property.Name}\" is there twice (the last one is used)");
                if (property.Value.ValueKind == JsonValueKind.String)
                    Entry(property.Name).SetText(property.Value.GetString()!);
                else if (property.Value.ValueKind == JsonValueKind.Number)
                    Entry(property.Name).SetStoredNumber(property.Value);
                else
                {
                    values.Remove(property.Name);
                    unusable.Add($"\"{property.Name}\" holds a {property.Value.ValueKind.ToString().ToLowerInvariant()}, not a number or text");
                }
            }
            if (unusable.Count == 0) return null;
            var copy = KeepCopyOfFile() ?? "(no copy could be kept)";
            Log.Warning($"Saved settings in {path}: {string.Join("; ", unusable)}; kept the file as {copy} and went on with the rest.");
            return null;
        }
    }

    void MoveAside(FileEntryKind kind, string fault)
    {
        string aside = AsideName();
        try
        {
            // A rename moves the name itself: a link, a pipe or a device is never opened or followed.
            if (kind == FileEntryKind.Folder) Directory.Move(path!, aside);
            else File.Move(path!, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = $"(could not move it aside: {e.Message})";
        }
        Log.Warning($"Saved settings in {path} could not be read ({fault}); kept it as {aside} and started fresh.");
    }

    string AsideName()
    {
        var stamp = path + AsidePrefix[FileName.Length..] + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var name = stamp;
        for (int n = 2; FileEntry.Inspect(name, out _) != FileEntryKind.Missing; n++) name = $"{stamp}-{n}";
        return name;
    }

    void Save()
    {
        fileBytes.ResetWrittenCount();
        fileWriter.Reset(fileBytes);
        fileWriter.WriteStartObject();
        foreach (var (key, value) in values) value.Write(fileWriter, key);
        fileWriter.WriteEndObject();
        fileWriter.Flush();
        string? temp = null;
        try
        {
            temp = WriteNew(null, fileBytes.WrittenSpan);
            // rename(2) replaces the name prefs.json itself; whatever a link there pointed to is left alone.
            File.Move(temp, path!, overwrite: true);
            temp = null;
            saveFailing = false;
            changed = false;
            FileWrites++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp != null) try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (!saveFailing) Log.Error($"Settings could not be saved to {path} ({e.Message}); the game goes on and saves again at the next change.");
            saveFailing = true;
            waitForChange = true;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a file that did not exist before (O_CREAT|O_EXCL: a link or file already
    /// under the name is never written through), flushed to disk; a fresh temp name when <paramref name="name"/> is null.
    /// </summary>
    string WriteNew(string? name, ReadOnlySpan<byte> bytes)
    {
        for (int attempt = 0; ; attempt++)
        {
            var target = name ?? path + TempPrefix[FileName.Length..] + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            FileStream fs;
            try { fs = new FileStream(target, options); }
            catch (IOException) when (attempt < 8 && FileEntry.Inspect(target, out _) != FileEntryKind.Missing)
            {
                // Taken since the name was picked: pick again, never open what is there.
                if (name != null) name = AsideName();
                continue;
            }
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            return target;
        }
    }

    // Temp files of a run that was killed mid-write; unlinking a name never touches what a link points to.
    void RemoveLeftoverTemps()
    {
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, TempPrefix + "*"))
            {
                var kind = FileEntry.Inspect(leftover, out _);
                if (kind is FileEntryKind.File or FileEntryKind.Link && Path.GetFileName(leftover).Length == TempPrefix.Length + 16)
                    File.Delete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
