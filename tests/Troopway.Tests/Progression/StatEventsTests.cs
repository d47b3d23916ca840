/*
 * Checks two DataManager events, UpdateStatCallback and PowerUpStatCallback, for allocation and
 * for delegate semantics. One test churns subscriptions in a list of 300 and requires zero
 * allocation, then raises both events to show that no handler was lost or doubled. The other runs
 * small scripts of subscribe, unsubscribe and raise against UpdateStatCallback and compares the
 * order in which handlers ran. Both get their DataManager from Wake, which needs a live Engine
 * first.
 */
using Troopway.Content;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Progression;

/// <summary>
/// The profile's stat events: every player unit subscribes while enabled, so a crowd's units coming and going must
/// not copy the others' subscriptions each time, and the events behave as multicast delegates do.
/// </summary>
public sealed class StatEventsTests
{
    static DataManager Wake(Engine engine)
    {
        // The object stays inactive while it is put together, so gameConfig is already set when
        // activation wakes the component.
        var go = new GameObject("DataManager");
        go.SetActive(false);
        var dm = go.AddComponent<DataManager>();
        dm.gameConfig = GameConfigBuilder.Build();
        go.SetActive(true);
        return dm;
    }

    [Fact]
    public void UnitsComingAndGoingInABigCrowdAllocateNothing()
    {
        using var engine = new Engine();
        var dm = Wake(engine);
        var handlers = new Action[300];
        int calls = 0;
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i] = () => calls++;
            dm.UpdateStatCallback += handlers[i];
            dm.PowerUpStatCallback += handlers[i];
        }

        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            // Each pass takes out every seventh handler and puts it back at the end, so the lists
            // are cut at the front, middle and back. The body leaves every handler subscribed
            // once, so it can be repeated without changing the count checked below.
            for (int round = 0; round < 50; round++)
                for (int i = 0; i < handlers.Length; i += 7)
                {
                    dm.UpdateStatCallback -= handlers[i];
                    dm.PowerUpStatCallback -= handlers[i];
                    dm.UpdateStatCallback += handlers[i];
                    dm.PowerUpStatCallback += handlers[i];
                }
        }));

        dm.RaiseUpdateStat();
        dm.RaisePowerUpStat();
        // 300 handlers on two events, one call each.
        Assert.Equal(600, calls);
    }

    // Each step: +X subscribes X, -X unsubscribes it; "!" raises; "X-Y" makes X unsubscribe Y when it runs.
    [Theory]
    [InlineData("+a +b +c !", "abc")]
    [InlineData("+a +b +a -a !", "ab")]
    [InlineData("+a +b +a -b !", "aa")]
    [InlineData("-a +b !", "b")]
    [InlineData("+a-b +b ! !", "aba")]
    public void StatEventsKeepDelegateOrderAndRemoval(string script, string expected)
    {
        using var engine = new Engine();
        var dm = Wake(engine);
        var ran = new System.Text.StringBuilder();
        var handlers = new Dictionary<string, Action>();
        Action Handler(string name)
        {
            // One delegate is kept per name, because "-a" removes only a delegate equal to the one
            // "+a" added.
            if (handlers.TryGetValue(name, out var h)) return h;
            string self = name[..1];
            string? drops = name.Length > 2 ? name[2..] : null;
            h = () =>
            {
                ran.Append(self);
                // Y is looked up when X runs, so a script must have named Y by then. In "+a-b +b !
                // !" the first raise still runs b after a has dropped it, giving "ab"; the second
                // runs a alone, giving "aba".
                if (drops != null) dm.UpdateStatCallback -= handlers[drops];
            };
            return handlers[name] = h;
        }
        foreach (var step in script.Split(' '))
        {
            if (step == "!") dm.RaiseUpdateStat();
            else if (step[0] == '+') dm.UpdateStatCallback += Handler(step[1..]);
            else dm.UpdateStatCallback -= Handler(step[1..]);
        }
        Assert.Equal(expected, ran.ToString());
    }
}
