using System.Globalization;
using System.Text;
using Troopway.Platform;

/// <summary>
/// The game's gateway to analytics: every event is written as one log line and the latest ones are kept in memory,
/// where tests and diagnostics read them.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>One logged event: its name and its parameters in the order given.</summary>
    public readonly record struct LoggedEvent(string Name, (string key, object value)[] Parameters);

    /// <summary>How many of the latest events stay readable in <see cref="Events"/>.</summary>
    public const int KeptEvents = 1000;

    static readonly (string key, object value)[] NoParameters = Array.Empty<(string, object)>();

    readonly List<LoggedEvent> events = new();

    /// <summary>The manager of the running engine, or none before one wakes.</summary>
    public static AnalyticsManager? Instance => Engine.Service<AnalyticsManager>();

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<LoggedEvent> Events => events;

    protected internal override void Awake()
    {
        // A second manager stays inert: the first keeps its events across scene loads.
        if (!Engine.Services.Claim(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    public void LogEvent(string name, params (string key, object value)[] parameters)
    {
        parameters ??= NoParameters;
        if (events.Count >= KeptEvents) events.RemoveAt(0);
        events.Add(new LoggedEvent(name, parameters));
        Log.Info(FormatLine(name, parameters));
    }

    /// <summary>Logs through the live manager; with none awake the event still gets its log line and is otherwise dropped.</summary>
    public static void Send(string name, params (string key, object value)[] parameters)
    {
        var manager = Instance;
        if (manager != null) manager.LogEvent(name, parameters);
        else Log.Info(FormatLine(name, parameters ?? NoParameters) + " (no analytics manager awake)");
    }

    public void ClearEvents() => events.Clear();

    static string FormatLine(string name, (string key, object value)[] parameters)
    {
        var line = new StringBuilder("analytics: ").Append(name).Append(" {");
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(parameters[i].key).Append('=').Append(Convert.ToString(parameters[i].value, CultureInfo.InvariantCulture));
        }
        return line.Append('}').ToString();
    }
}
