/*
 * Checks that the game's static names, such as GameplayManager.Instance, PlayerInput.canControl
 * and ObjectPool, answer for one engine at a time and leak nothing between games. Disturb moves
 * that state away from its fresh values in one game, Look takes a snapshot of what the names
 * answer, and AssertUntouched compares an undisturbed game with the disturbed one. Two games on
 * one thread take turns, so a game has to be stepped before its statics are touched. The other
 * tests run two games on separate threads, and one game after another has ended.
 */
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;

namespace Troopway.Tests.Core;

/// <summary>Everything a game keeps is its engine's: two games side by side share no manager, flag, event or pool.</summary>
public sealed class EngineIsolationTests
{
    /// <summary>What one game's static names answer while its engine runs.</summary>
    sealed record Seen(
        GameplayManager? Manager, DataManager Data, UIManager? Ui, EffectManager? Effects, AdsController? Ads,
        Dictionary<string, Stack<object>> TextPools, bool MainMenu, bool Run, bool CanControl, bool IsWin, int SoundPriority,
        int Heard, bool HasProbe);

    /// <summary>
    /// Only Disturb adds a pool under this key, so finding it in another game means that the pools
    /// are shared.
    /// </summary>
    const string ProbePool = "isolation_probe";

    sealed class Probe : Component { }

    /// <summary>
    /// Changes every piece of static game state in the running game away from what a fresh level has: the level
    /// starts, steering is switched off, the end screen holds a win, the sound counter is up, a pool holds an entry and
    /// <paramref name="listener"/> hears an enemy's death.
    /// </summary>
    static void Disturb(GameHost game, Action<EnemyController> listener)
    {
        game.TapToStart();
        PlayerInput.canControl = false;
        EndGameScreen.isWin = true;
        Sound.priority = 200;
        // Puts in an entry of the test's own, so the check does not depend on what the level
        // itself pools.
        ObjectPool.Set(ProbePool, new GameObject("probe").AddComponent<Probe>());
        GameplayManager.ChangedEnemyCallback += listener;
        // Raised once, after the listener is attached, so the busy game must count exactly 1. The
        // enemy is null, so listeners passed in here must not use their argument.
        GameplayManager.RaiseEnemyDeath(null!);
    }

    /// <summary>
    /// Reads the statics of whichever game is current on the calling thread, so call it right after
    /// stepping that game. The pool map is kept by reference and can change later, which is why
    /// HasProbe is worked out at once.
    /// </summary>
    static Seen Look(int heard) => new(
        GameplayManager.Instance, DataManager.Instance, UIManager.Instance, EffectManager.Instance, AdsController.instance,
        ObjectPool.poolingMapStr, GameplayManager.MainMenu, GameplayManager.Run, PlayerInput.canControl, EndGameScreen.isWin,
        Sound.priority, heard, ObjectPool.poolingMapStr.ContainsKey(ProbePool));

    /// <summary>
    /// The managers must be different objects, and two nulls would count as the same and fail. The
    /// remaining checks are the fresh-level values that Disturb overturns.
    /// </summary>
    static void AssertUntouched(Seen calm, Seen busy)
    {
        Assert.NotSame(busy.Manager, calm.Manager);
        Assert.NotSame(busy.Data, calm.Data);
        Assert.NotSame(busy.Ui, calm.Ui);
        Assert.NotSame(busy.Effects, calm.Effects);
        Assert.NotSame(busy.Ads, calm.Ads);
        Assert.NotSame(busy.TextPools, calm.TextPools);
        Assert.True(calm.MainMenu);
        Assert.False(calm.Run);
        Assert.True(calm.CanControl);
        Assert.False(calm.IsWin);
        Assert.Equal(0, calm.SoundPriority);
        Assert.False(calm.HasProbe);
        Assert.Equal(0, calm.Heard);
    }

    [Fact]
    public void TwoGamesSteppedInTurnOnOneThreadEachSeeOnlyTheirOwnState()
    {
        using var busy = GameHost.AtLevel(0);
        using var calm = GameHost.AtLevel(0);
        int busyHeard = 0, calmHeard = 0;

        // Building busy and then calm is not relied on for which is current: this step makes calm
        // the current game, so the subscription lands on its event.
        calm.Step();
        GameplayManager.ChangedEnemyCallback += _ => calmHeard++;
        busy.Step();
        Disturb(busy, _ => busyHeard++);
        busy.Step(30);
        // Taken before calm is stepped again, since from then on the same names answer for calm.
        var busySeen = Look(busyHeard);

        calm.Step(30);
        var calmSeen = Look(calmHeard);
        Assert.Same(calm.Manager, calmSeen.Manager);
        Assert.Same(busy.Manager, busySeen.Manager);
        Assert.False(busySeen.MainMenu);
        Assert.True(busySeen.Run);
        Assert.False(busySeen.CanControl);
        Assert.Equal(1, busySeen.Heard);
        Assert.True(busySeen.HasProbe);
        AssertUntouched(calmSeen, busySeen);
    }

    [Fact]
    public void TwoGamesPlayingAtOnceOnTwoThreadsShareNothing()
    {
        // Used twice: once when both games are built, and again after both snapshots, so that
        // neither game is disposed while the other is still being examined.
        using var started = new Barrier(2);
        using var disturbed = new Barrier(2);
        Seen? busySeen = null, calmSeen = null;
        Exception? failure = null;

        void Play(bool disturb)
        {
            try
            {
                // Built on the thread that plays it, since the static names are read there.
                using var game = GameHost.AtLevel(0);
                int heard = 0;
                started.SignalAndWait();
                if (disturb) Disturb(game, _ => heard++);
                else GameplayManager.ChangedEnemyCallback += _ => heard++;
                // Both games step at the same time, the busy one with its changes made.
                disturbed.SignalAndWait();
                game.Step(60);
                var seen = Look(heard);
                if (disturb) busySeen = seen; else calmSeen = seen;
                started.SignalAndWait();
            }
            catch (Exception e)
            {
                // Catching here keeps an exception from ending the test process. Leaving both
                // barriers frees the other thread, which would otherwise wait for a partner that
                // never comes.
                failure ??= e;
                started.RemoveParticipant();
                disturbed.RemoveParticipant();
            }
        }

        var busyThread = new Thread(() => Play(disturb: true));
        var calmThread = new Thread(() => Play(disturb: false));
        busyThread.Start();
        calmThread.Start();
        // The time limit turns a hang into a failed test. Joining also guarantees that the
        // snapshots written by the threads are visible below.
        Assert.True(busyThread.Join(TimeSpan.FromMinutes(2)) && calmThread.Join(TimeSpan.FromMinutes(2)), "a game never finished");
        // Must come before the snapshots are read, because a failed game may have left its own
        // null.
        if (failure != null) throw new InvalidOperationException("a game failed", failure);

        Assert.False(busySeen!.MainMenu);
        Assert.True(busySeen.Run);
        Assert.False(busySeen.CanControl);
        Assert.Equal(1, busySeen.Heard);
        Assert.True(busySeen.HasProbe);
        AssertUntouched(calmSeen!, busySeen);
    }

    [Fact]
    public void AGameStartedAfterAnotherEndedFindsNoneOfItsStateAndItsPoolsGoneWithIt()
    {
        // Declared outside the using, so the first game's map can be inspected after that game has
        // ended.
        Dictionary<string, Stack<object>> oldPools;
        using (var first = GameHost.AtLevel(0))
        {
            Disturb(first, _ => { });
            oldPools = ObjectPool.poolingMapStr;
            Assert.NotEmpty(oldPools);
        }
        // The ended game empties its own map, so a reference kept by mistake does not hold its
        // objects.
        Assert.Empty(oldPools);

        using var second = GameHost.AtLevel(0);
        // No listener is attached in this game, so the heard count is just a filler and is not
        // checked.
        var seen = Look(0);
        Assert.NotSame(oldPools, seen.TextPools);
        Assert.False(seen.HasProbe);
        Assert.True(seen.MainMenu);
        Assert.False(seen.Run);
        Assert.True(seen.CanControl);
        Assert.False(seen.IsWin);
        Assert.Equal(0, seen.SoundPriority);
    }
}
