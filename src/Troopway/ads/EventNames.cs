using System.Globalization;
using Troopway.Platform;

/// <summary>
/// Analytics event names made of a prefix and a number ("win_map_3"), each made once per engine: a level's start
/// makes the ones its end will send, so a win logs without building a string.
/// </summary>
public sealed class EventNames
{
    public const string WinLevel = "win_level_";
    public const string LoseLevel = "lose_level_";
    public const string StartLevel = "start_level_";
    public const string WinMap = "win_map_";

    readonly Dictionary<(string Prefix, int Number), string> names = new();

    /// <summary>The name of <paramref name="prefix"/> and <paramref name="number"/>, made the first time it is asked for.</summary>
    public static string Of(string prefix, int number) =>
        Engine.HasCurrent ? Engine.State<EventNames>().Get(prefix, number) : Make(prefix, number);

    string Get(string prefix, int number)
    {
        if (names.TryGetValue((prefix, number), out var name)) return name;
        name = Make(prefix, number);
        names[(prefix, number)] = name;
        return name;
    }

    static string Make(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
