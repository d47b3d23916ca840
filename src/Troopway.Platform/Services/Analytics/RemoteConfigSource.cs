/*
 * Keeps a table of defined keys and overlays it with values read from a JSON file. Keys are
 * defined first, then FetchAndActivate starts the file read on a pool thread and schedules
 * Complete, which parses the bytes, refills the table and hands one result to the callbacks that
 * joined. The getters read the table at any moment and return the default until a fetch has put in
 * something else. The table, the status, the waiting callbacks and the running read are shared
 * between threads and guarded by one lock.
 */
using System.Globalization;
using System.Text.Json;

namespace Troopway.Platform.Services.Analytics;

/// <summary>
/// Stand-in for the remote-configuration service: <c>remote_config.json</c> in a folder, read off the main thread and
/// answered after a short simulated latency on the service thread. The caller defines each key with its type, its
/// default and its valid range; a malformed file fails the whole fetch, a value of the wrong type or out of range
/// fails that key only (logged, default kept). No file means a successful fetch with nothing to change.
/// </summary>
public sealed class RemoteConfigSource
{
    public const string FileName = "remote_config.json";
    public const float DefaultLatencySeconds = 0.4f;
    /// <summary>A configuration is a handful of values; anything bigger is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    sealed class Entry
    {
        public RemoteValueKind Kind;
        /// <summary>
        /// Inclusive bounds for the two numeric kinds; for text only Max counts, as the longest
        /// length, and a bool uses neither.
        /// </summary>
        public double Min, Max;
        public object Fallback = null!;
        /// <summary>
        /// Boxed as exactly bool, double, long or string to match Kind, because the getters unbox
        /// with a plain cast and a long unboxed as double would throw.
        /// </summary>
        public object Value = null!;
        public bool FromRemote;
    }

    readonly ServiceThread thread;
    readonly TimeProvider time;
    readonly object gate = new();
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<Action<RemoteFetchResult>> waiting = new();
    /// <summary>
    /// Set together with the Pending status and cleared when Complete publishes its result.
    /// </summary>
    Task<(byte[]? Bytes, string? Error)>? reading;

    /// <summary><paramref name="folder"/> none: every fetch succeeds with the defaults.</summary>
    public RemoteConfigSource(ServiceThread thread, string? folder, float latencySeconds = DefaultLatencySeconds, TimeProvider? time = null)
    {
        this.thread = thread;
        this.time = time ?? TimeProvider.System;
        FilePath = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
        LatencySeconds = MathF.Max(0f, latencySeconds);
    }

    public string? FilePath { get; }
    public float LatencySeconds { get; }

    public RemoteFetchStatus LastFetchStatus { get { lock (gate) return status; } }
    /// <summary>
    /// Starts as NoFetchYet, the enum's zero value.
    /// </summary>
    RemoteFetchStatus status;

    /// <summary>UTC time the last fetch ended (default before any).</summary>
    public DateTime LastFetchTime { get { lock (gate) return lastFetchTime; } }
    DateTime lastFetchTime;

    public void DefineBool(string key, bool fallback) => Define(key, RemoteValueKind.Bool, fallback, 0, 0);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public void DefineNumber(string key, double fallback, double min, double max) => Define(key, RemoteValueKind.Number, fallback, min, max);

    public void DefineInteger(string key, long fallback, long min, long max) => Define(key, RemoteValueKind.Integer, fallback, min, max);

    /// <summary>
    /// A null default becomes an empty string, so GetText has a string to return before any fetch.
    /// </summary>
    public void DefineText(string key, string fallback, int maxLength = 1024) => Define(key, RemoteValueKind.Text, fallback ?? "", 0, maxLength);

    void Define(string key, RemoteValueKind kind, object fallback, double min, double max)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (min > max) throw new ArgumentException($"remote key '{key}': the range {min}..{max} is empty");
        // The kind is tested first, so a text default never reaches the conversion to double,
        // which would throw on ordinary words.
        if (kind is RemoteValueKind.Number or RemoteValueKind.Integer && !InRange(Convert.ToDouble(fallback, CultureInfo.InvariantCulture), min, max))
            throw new ArgumentException($"remote key '{key}': the default {fallback} is outside {min}..{max}");
        // Defining a key again replaces its entry: a fetched value is dropped and the new default
        // holds until the next fetch.
        lock (gate) entries[key] = new Entry { Kind = kind, Min = min, Max = max, Fallback = fallback, Value = fallback };
    }

    static bool InRange(double v, double min, double max) => v >= min && v <= max;

    public bool GetBool(string key) => (bool)Get(key, RemoteValueKind.Bool);
    public double GetNumber(string key) => (double)Get(key, RemoteValueKind.Number);
    public long GetInteger(string key) => (long)Get(key, RemoteValueKind.Integer);
    public string GetText(string key) => (string)Get(key, RemoteValueKind.Text);

    /// <summary>The key's value came from the last successful fetch rather than its default.</summary>
    public bool IsFromRemote(string key)
    {
        // An undefined key answers false here, whereas the typed getters throw for it.
        lock (gate) return entries.TryGetValue(key, out var e) && e.FromRemote;
    }

    object Get(string key, RemoteValueKind kind)
    {
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var e)) throw new KeyNotFoundException($"remote key '{key}' is not defined");
            if (e.Kind != kind) throw new InvalidOperationException($"remote key '{key}' is a {e.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}");
            return e.Value;
        }
    }

    /// <summary>
    /// Reads the file and, after the latency, activates what it holds; <paramref name="onComplete"/> runs on the
    /// service thread. A fetch asked for while one is pending joins it. Safe from any thread.
    /// </summary>
    public void FetchAndActivate(Action<RemoteFetchResult>? onComplete)
    {
        lock (gate)
        {
            if (onComplete != null) waiting.Add(onComplete);
            // A joining caller only adds its callback and schedules no second Complete. With a
            // latency of 0.4 s, a call made 0.3 s after the first is answered about 0.1 s later.
            if (status == RemoteFetchStatus.Pending) return;
            status = RemoteFetchStatus.Pending;
            var path = FilePath;
            reading = Task.Run(() => Read(path));
        }
        thread.After(LatencySeconds, Complete);
    }

    static (byte[]? Bytes, string? Error) Read(string? path)
    {
        // Neither bytes nor error means there is nothing to read, which Complete treats as a
        // success.
        if (path == null || !File.Exists(path)) return (null, null);
        try
        {
            var info = new FileInfo(path);
            // The size is checked before any bytes are loaded: 262144 bytes still pass, 262145 are
            // refused.
            if (info.Length > MaxFileBytes) return (null, $"{path} is {info.Length} bytes, more than {MaxFileBytes}");
            return (File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{path} cannot be read: {e.Message}");
        }
    }

    void Complete()
    {
        Task<(byte[]? Bytes, string? Error)>? task;
        // Only the reference is taken under the lock; waiting while holding it would block the
        // getters on other threads for as long as the read takes.
        lock (gate) task = reading;
        // A local file: the read is long done by now; the bound only keeps a stuck disk from hanging the frame.
        (byte[]? bytes, string? error) = task != null && task.Wait(TimeSpan.FromSeconds(2)) ? task.Result : (null, $"{FilePath} took too long to read");
        var failed = new List<string>();
        JsonDocument? doc = null;
        if (error == null && bytes != null)
        {
            try
            {
                doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) error = $"{FilePath}: the configuration must be one JSON object";
            }
            catch (JsonException e)
            {
                error = $"{FilePath}: not valid JSON (line {e.LineNumber + 1}): {e.Message}";
            }
        }
        RemoteFetchResult result;
        Action<RemoteFetchResult>[] callbacks;
        lock (gate)
        {
            foreach (var (key, e) in entries)
            {
                // Each key goes back to its default first, so a key since removed from the file,
                // or a failed fetch, undoes an earlier remote value. With default 5 and 8 fetched
                // before, a file without the key gives 5 again.
                e.Value = e.Fallback;
                e.FromRemote = false;
                // The error test must come first: a root that is an array also leaves doc set, and
                // TryGetProperty throws on anything but an object.
                if (error != null || doc == null || !doc.RootElement.TryGetProperty(key, out var v)) continue;
                if (TryRead(e, v, out var value, out var why))
                {
                    e.Value = value;
                    e.FromRemote = true;
                }
                else
                {
                    // A refused value leaves error null, so the fetch still ends as Success and
                    // the key is listed in the result.
                    failed.Add(key);
                    Log.Warning($"remote config: {FilePath}: \"{key}\" {why}; its default {Show(e.Fallback)} stays");
                }
            }
            // Disposed only after the loop, since the elements read from the document's memory;
            // the values kept are already copies.
            doc?.Dispose();
            status = error == null ? RemoteFetchStatus.Success : RemoteFetchStatus.Failure;
            lastFetchTime = time.GetUtcNow().UtcDateTime;
            result = new RemoteFetchResult(error == null, error, failed, lastFetchTime);
            // Taken and cleared in the same lock that ends Pending, so a callback added later
            // belongs to a new fetch and is not lost or answered twice.
            callbacks = waiting.ToArray();
            waiting.Clear();
            reading = null;
        }
        if (error != null) Log.Warning($"remote config: fetch failed, every key keeps its default: {error}");
        else if (bytes == null) Log.Info($"remote config: no {FileName}{(FilePath == null ? "" : " in " + Path.GetDirectoryName(FilePath))}; every key keeps its default");
        foreach (var c in callbacks) thread.Raise(() => c(result));
    }

    /// <summary>
    /// On refusal, value holds the default and why completes the warning sentence that Complete
    /// logs after the key.
    /// </summary>
    static bool TryRead(Entry e, JsonElement v, out object value, out string why)
    {
        value = e.Fallback;
        why = "";
        switch (e.Kind)
        {
            case RemoteValueKind.Bool:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
                why = $"must be true or false, not {Kind(v)}";
                return false;
            case RemoteValueKind.Number:
                // A number too large for a double, such as 1e999, can parse as infinity; the
                // finite test refuses it before the range is looked at.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) { why = $"must be a number, not {Kind(v)}"; return false; }
                if (!InRange(d, e.Min, e.Max)) { why = $"must be from {Show(e.Min)} to {Show(e.Max)}, not {Show(d)}"; return false; }
                value = d;
                return true;
            case RemoteValueKind.Integer:
                // A fraction such as 2.5, or a number beyond the range of long, fails here and is
                // not rounded.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n)) { why = $"must be a whole number, not {Kind(v)}"; return false; }
                if (!InRange(n, e.Min, e.Max)) { why = $"must be from {Show(e.Min)} to {Show(e.Max)}, not {n}"; return false; }
                value = n;
                return true;
            default:
                if (v.ValueKind != JsonValueKind.String) { why = $"must be a string, not {Kind(v)}"; return false; }
                var s = v.GetString()!;
                // Length counts UTF-16 units, so a character outside the basic plane, such as most
                // emoji, uses two of the allowance.
                if (s.Length > e.Max) { why = $"must be at most {Show(e.Max)} characters long, not {s.Length}"; return false; }
                value = s;
                return true;
        }
    }

    /// <summary>
    /// Scalars are quoted as written in the file; an object, array or null is only named, which
    /// keeps nested content out of the log.
    /// </summary>
    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.String => $"the string {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {v.GetRawText()}",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The invariant culture prints 0.5 with a point on every device, as the JSON file writes it.
    /// </summary>
    static string Show(object v) => v switch
    {
        bool b => b ? "true" : "false",
        string s => $"\"{s}\"",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}
