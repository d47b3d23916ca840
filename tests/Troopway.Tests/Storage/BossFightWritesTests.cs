/*
 * Runs a long fight between a 300-unit army and a single boss on a store in a temporary folder,
 * and compares two counters of that store: how often Changed fired and how far FileWrites moved.
 * Army builds the formation before the battle begins, then the test raises the armour on both
 * sides and steps until the first blow lands. Only then are frames measured one at a time, so the
 * approach does not dilute the figures.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using Troopway.Platform.Storage;
using Troopway.Tests.Endgame;

namespace Troopway.Tests.Storage;

/// <summary>
/// A boss keeps its armour in the profile after every blow, and a big army lands many blows a frame: the profile is
/// changed at each, and written once at the end of the frame.
/// </summary>
public sealed class BossFightWritesTests : IDisposable
{
    const int ArmySize = 300;
    const int MeasuredFrames = 600;
    /// <summary>
    /// Large enough that 600 frames of blows should not use it up, as that would take over 1.6
    /// billion damage a frame.
    /// </summary>
    const long EndlessArmour = 1_000_000_000_000L;
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-bossfight-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void AThreeHundredUnitBossFightWritesTheProfileAtMostOncePerFrame()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.Open(dir), author: m => EndgameLevel.Hold(m, 0, Array.Empty<(int, int)>(), new[] { (0, 1) }));
        var platform = w.Platform(0);
        var boss = Assert.Single(platform.boss);
        var army = Army(w);
        foreach (var u in army) u.armor = EndlessArmour;
        boss.armor = EndlessArmour;
        platform.BeginBattle();

        var store = w.Store;
        int changes = 0;
        store.Changed += () => changes++;
        Assert.True(w.Host.StepUntil(() => boss.armor < EndlessArmour, 30f), "the army never reached the boss");
        int mostChangesInAFrame = 0, mostWritesInAFrame = 0, totalChanges = 0, totalWrites = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            changes = 0;
            // Holds the running total first, then the difference after the step, so a total going
            // from 7 to 8 counts as 1.
            int writes = store.FileWrites;
            w.Step();
            writes = store.FileWrites - writes;
            mostChangesInAFrame = Math.Max(mostChangesInAFrame, changes);
            mostWritesInAFrame = Math.Max(mostWritesInAFrame, writes);
            totalChanges += changes;
            totalWrites += writes;
        }

        // Once the boss is dead the blows stop, and quiet frames would let the write limits pass
        // without testing them.
        Assert.True(platform.inBattle && !boss.death, "the fight ended inside the measured frames");
        Assert.True(mostChangesInAFrame > 1, $"at most {mostChangesInAFrame} blow a frame: the army is too small to show anything");
        // An exact 1 also fails when no frame wrote at all, which a plain upper limit would
        // accept.
        Assert.Equal(1, mostWritesInAFrame);
        Assert.True(totalWrites <= MeasuredFrames && totalWrites < totalChanges, $"{totalWrites} writes for {totalChanges} changes");
        Assert.False(store.HasUnsavedChanges);
        TestContext.Current.TestOutputHelper?.WriteLine($"boss fight of {army.Count} units: {totalChanges} profile changes, {totalWrites} file writes in {MeasuredFrames} frames; at most {mostChangesInAFrame} changes and {mostWritesInAFrame} write in a frame");
    }

    // A block of the army before the islands, as the ready button lines it up; the level's first runner is one of them.
    static List<PlayerController> Army(EndgameLevel w)
    {
        var spawner = w.Manager.characterSpawner!;
        var centre = w.Endgame.formation!.Transform.Position;
        var army = new List<PlayerController> { w.FirstRunner };
        w.FirstRunner.Character.SetPos(centre, Quaternion.Identity);
        w.FirstRunner.SetState(State.EndgameJoystick);
        for (int i = 1; i < ArmySize; i++)
        {
            // Fills 20 columns by 15 rows around the centre, 1.15 apart: i = 1 lands at (-9.775,
            // -8.05) and i = 299 at (10.925, 8.05). Slot 0 stays empty because the first runner
            // stands at the centre instead.
            var at = centre + new Vector3((i % 20 - 9.5f) * 1.15f, 0f, (i / 20 - 7f) * 1.15f);
            var unit = spawner.GetCharacter(i % 3, at)!.GetComponent<PlayerController>()!;
            unit.SetState(State.EndgameJoystick);
            army.Add(unit);
        }
        w.Endgame.inCastle = true;
        w.Endgame.SetFormation();
        w.Step(60);
        return army;
    }
}
