/*
 * Turns finished level records into JSON lines on disk and parses such lines back into records.
 * AutoplaySession opens the report before it attaches the watcher, LevelWatcher passes in a record
 * as it finishes a level, and the session closes the file when it is disposed. Problems while
 * opening surface as IOException, which the session turns into a failed start, whereas problems
 * while writing only switch the report off.
 */
using System.Text;
using System.Text.Json;
using Troopway.Platform;

namespace Troopway.Bot;

/// <summary>
/// The level report: one JSON object per line, one line per ended level, each flushed as it is written so a run that
/// is stopped keeps every line it got to. A write that fails is logged once and the game goes on without the report.
/// </summary>
public sealed class LevelReport : IDisposable
{
    readonly StreamWriter writer;
    /// <summary>
    /// Goes from false to true on the first failed write and is not reset, so later writes return
    /// at once.
    /// </summary>
    bool failed;

    /// <summary>
    /// The report owns the writer it is given and closes it, with the stream beneath, in Dispose.
    /// </summary>
    LevelReport(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    /// <summary>The full path written to.</summary>
    public string Path { get; }
    public int LinesWritten { get; private set; }
    public bool Failed => failed;

    /// <summary>Creates (or empties) the file, making its folder; <see cref="IOException"/> with a plain reason when that cannot be done.</summary>
    public static LevelReport Open(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new IOException("the report needs a file name");
        string full;
        // A relative path is resolved against the current directory here, so Path stays valid if
        // that directory changes later.
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Path errors are rethrown as IOException because that is the one type
            // AutoplaySession.Start catches.
            throw new IOException($"'{path}' is not a usable file path ({e.Message})", e);
        }
        if (Directory.Exists(full)) throw new IOException($"'{path}' is a folder, not a file");
        // GetFullPath keeps a trailing separator. Without this check, "out/" would have the folder
        // "out" created below before the open failed.
        if (full.EndsWith(System.IO.Path.DirectorySeparatorChar) || full.EndsWith(System.IO.Path.AltDirectorySeparatorChar))
            throw new IOException($"'{path}' names a folder, not a file");
        try
        {
            var folder = System.IO.Path.GetDirectoryName(full);
            // CreateDirectory makes missing parent folders too and does nothing when the folder
            // already exists.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // FileShare.Read lets another program follow the report while the game still writes
            // it.
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            // No byte order mark and a fixed "\n" keep the bytes the same on every platform, and
            // the first line starts directly with its brace.
            return new LevelReport(full, new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" });
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"no permission to write '{path}' ({e.Message})", e);
        }
        catch (IOException e)
        {
            throw new IOException($"'{path}' cannot be written ({e.Message})", e);
        }
    }

    public void Write(LevelRecord record)
    {
        if (failed) return;
        try
        {
            writer.WriteLine(ToJson(record));
            writer.Flush();
            // Counted only after the flush, so a line that failed on the way out is not included.
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            Log.Error($"the level report '{Path}' could not be written ({e.Message}); no further lines will be.");
        }
    }

    /// <summary>One report line (no line break).</summary>
    public static string ToJson(LevelRecord r)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the JSON writer first, which flushes its pending bytes into the
        // buffer before they are read below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", r.Level);
            json.WriteString("outcome", r.Outcome);
            json.WriteNumber("reward", r.Reward);
            json.WriteNumber("paid", r.Paid);
            json.WriteNumber("gold", r.Gold);
            json.WriteNumber("crowd_max", r.CrowdMax);
            json.WriteNumber("units_at_endgame", r.UnitsAtEndgame);
            json.WriteNumber("platforms_won", r.PlatformsWon);
            json.WriteNumber("gift_boxes", r.GiftBoxes);
            json.WriteNumber("endgame_id", r.EndgameId);
            json.WriteNumber("platform_id", r.PlatformId);
            json.WriteNumber("keys", r.Keys);
            json.WriteNumber("keys_spent", r.KeysSpent);
            // Rounded to hundredths, so 12.346 seconds is written as 12.35.
            json.WriteNumber("seconds", MathF.Round(r.Seconds, 2));
            json.WriteString("scene", r.Scene);
            json.WriteString("form", r.Form);
            json.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than the text, so Length
        // marks where the JSON ends.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>One report line read back; <see cref="FormatException"/> naming what is wrong when it is not one.</summary>
    public static LevelRecord FromJson(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            // A line without keys_spent reads as 0, while the other properties fetched here must
            // be present. A JSON null in a text property becomes an empty string.
            return new LevelRecord
            {
                Level = o.GetProperty("level").GetInt32(),
                Outcome = o.GetProperty("outcome").GetString() ?? "",
                Reward = o.GetProperty("reward").GetInt32(),
                Paid = o.GetProperty("paid").GetInt32(),
                Gold = o.GetProperty("gold").GetInt32(),
                CrowdMax = o.GetProperty("crowd_max").GetInt32(),
                UnitsAtEndgame = o.GetProperty("units_at_endgame").GetInt32(),
                PlatformsWon = o.GetProperty("platforms_won").GetInt32(),
                EndgameId = o.GetProperty("endgame_id").GetInt32(),
                PlatformId = o.GetProperty("platform_id").GetInt32(),
                Keys = o.GetProperty("keys").GetInt32(),
                KeysSpent = o.TryGetProperty("keys_spent", out var spent) ? spent.GetInt32() : 0,
                Seconds = o.GetProperty("seconds").GetSingle(),
                Scene = o.GetProperty("scene").GetString() ?? "",
                Form = o.GetProperty("form").GetString() ?? "",
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Covers broken JSON, a missing property, a value of the wrong kind and a number that
            // does not fit, such as 1.5 for level.
            throw new FormatException($"not a level report line ({e.Message})", e);
        }
    }

    public void Dispose()
    {
        // Closing can still fail on a last flush. That is logged only if no write failed earlier,
        // so one broken file is not reported twice.
        try { writer.Dispose(); }
        catch (IOException e) { if (!failed) Log.Error($"the level report '{Path}' could not be closed ({e.Message})."); }
    }
}
