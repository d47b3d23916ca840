using System.Buffers;
using System.Text.Json;

namespace Troopway.Platform.Services.Analytics;

/// <summary>
/// An append-only JSON-lines file of events plus the latest events in memory. Each line is written whole and flushed;
/// the file is never rewritten. A file that cannot be opened or written is logged once; events then stay in memory
/// only and the game goes on.
/// </summary>
internal sealed class JsonLinesLog : IDisposable
{
    readonly object gate = new();
    readonly Clock clock;
    readonly TimeProvider time;
    readonly int keep;
    // The latest events as plain entries in a ring, their parameters side by side in a second ring: writing one reuses
    // the oldest room instead of making objects, and the events are made only when someone reads them.
    readonly Entry[] kept;
    int keptStart, keptCount;
    AnalyticsParameter[] keptParameters;
    long parametersWritten;
    readonly ArrayBufferWriter<byte> buffer = new(512);
    readonly Utf8JsonWriter writer;
    FileStream? stream;

    public JsonLinesLog(string? folder, string fileName, Clock clock, TimeProvider? time, int keptEvents)
    {
        this.clock = clock;
        this.time = time ?? TimeProvider.System;
        keep = Math.Max(0, keptEvents);
        kept = new Entry[keep];
        keptParameters = new AnalyticsParameter[Math.Max(8, keep * ParametersPerEvent)];
        writer = new Utf8JsonWriter(buffer);
        if (string.IsNullOrEmpty(folder)) return;
        FilePath = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            bool needsNewline = EndsMidLine(FilePath);
            stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
            // A line cut short by a crash is closed first, so the next line stays valid on its own.
            if (needsNewline) { stream.WriteByte((byte)'\n'); stream.Flush(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e);
        }
    }

    /// <summary>The file written, or none when the log is in memory only.</summary>
    public string? FilePath { get; }
    /// <summary>The file could not be written; events are kept in memory only.</summary>
    public bool FileFailed { get; private set; }
    public int LinesWritten { get; private set; }

    /// <summary>Room for this many parameters per kept event on average; events with more keep fewer of the oldest.</summary>
    const int ParametersPerEvent = 2;

    struct Entry
    {
        public string Name;
        public long FirstParameter;
        public int ParameterCount;
        public double GameTime;
        public DateTime Utc;
    }

    public AnalyticsEvent[] Events
    {
        get
        {
            lock (gate)
            {
                var events = new AnalyticsEvent[keptCount];
                for (int i = 0; i < keptCount; i++)
                {
                    ref var e = ref kept[(keptStart + i) % keep];
                    var parameters = new AnalyticsParameter[e.ParameterCount];
                    for (int k = 0; k < parameters.Length; k++) parameters[k] = keptParameters[(e.FirstParameter + k) % keptParameters.Length];
                    events[i] = new AnalyticsEvent(e.Name, parameters, e.GameTime, e.Utc);
                }
                return events;
            }
        }
    }

    public void Clear()
    {
        lock (gate) keptStart = keptCount = 0;
    }

    void Keep(string name, ReadOnlySpan<AnalyticsParameter> parameters, double gameTime, DateTime utc)
    {
        // An event with more parameters than the ring holds (none of the game's) widens it, forgetting the older events.
        if (parameters.Length > keptParameters.Length)
        {
            keptParameters = new AnalyticsParameter[parameters.Length * 2];
            keptStart = keptCount = 0;
        }
        if (keptCount == keep) Drop();
        // The oldest events go while their parameters would be written over.
        while (keptCount > 0 && parametersWritten + parameters.Length - kept[keptStart].FirstParameter > keptParameters.Length) Drop();
        ref var e = ref kept[(keptStart + keptCount++) % keep];
        e.Name = name;
        e.FirstParameter = parametersWritten;
        e.ParameterCount = parameters.Length;
        e.GameTime = gameTime;
        e.Utc = utc;
        for (int k = 0; k < parameters.Length; k++) keptParameters[(parametersWritten + k) % keptParameters.Length] = parameters[k];
        parametersWritten += parameters.Length;
    }

    void Drop()
    {
        kept[keptStart] = default;
        keptStart = (keptStart + 1) % keep;
        keptCount--;
    }

    static bool EndsMidLine(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return false;
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() != '\n';
    }

    /// <summary>Safe from any thread.</summary>
    public void Write(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an event needs a name", nameof(name));
        double gameTime = Math.Round(clock.Time, 3);
        var utc = time.GetUtcNow().UtcDateTime;
        lock (gate)
        {
            if (keep > 0) Keep(name, parameters, gameTime, utc);
            if (stream == null) return;
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteStartObject("params");
            for (int i = 0; i < parameters.Length; i++) parameters[i].WriteTo(writer);
            writer.WriteEndObject();
            writer.WriteNumber("game_time", gameTime);
            writer.WriteString("utc", utc);
            writer.WriteEndObject();
            writer.Flush();
            buffer.GetSpan(1)[0] = (byte)'\n';
            buffer.Advance(1);
            try
            {
                stream.Write(buffer.WrittenSpan);
                stream.Flush();
                LinesWritten++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    void Fail(Exception e)
    {
        if (!FileFailed) Log.Warning($"{FilePath}: cannot be written ({e.Message}); events are kept in memory only from now on");
        FileFailed = true;
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { stream?.Dispose(); }
            catch (IOException) { }
            stream = null;
            writer.Dispose();
        }
    }
}
