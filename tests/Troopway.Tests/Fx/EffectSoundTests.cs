/*
 * Tests the sounds of the effect manager: throttled ones, pooled one-shots, the running loop and
 * the jump source. Hit, death and voice sounds each own a timer and a randomly drawn gap; only the
 * running calls advance the timers, and a sound that plays resets its timer and draws the next
 * gap. One-shots are child objects of the manager that return to a type-keyed pool after three
 * seconds, and they share the static counter Sound.priority. Tests therefore create the engine,
 * then the manager, then step frames.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Audio;
using troopway.controller;
using troopway.managers;

namespace Troopway.Tests.Fx;

public sealed class EffectSoundTests
{
    static void Play(EffectManager m, string kind)
    {
        var pos = new Vector3(1f, 0f, 12f);
        switch (kind)
        {
            case "hit": m.SpawnHitSound(pos); break;
            case "death": m.SpawnDeathSound(pos); break;
            case "voice": m.SpawnEnemySound(pos, 2); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Reads the timer and gap belonging to one kind, so a single test body can cover all three
    /// independent throttles.
    /// </summary>
    static (float Elapsed, float Gap) Pair(EffectManager m, string kind) => kind switch
    {
        "hit" => (m.m_time, m.m_random_time),
        "death" => (m.m_time_2, m.m_random_time_2),
        _ => (m.m_time_3, m.m_random_time_3),
    };

    [Theory]
    [InlineData("hit", 0.1f, 0.35f)]
    [InlineData("death", 0.1f, 0.2f)]
    [InlineData("voice", 0.2f, 0.35f)]
    public void ThrottledSoundsWaitForTheirGapOfRunningTimeOnly(string kind, float minGap, float maxGap)
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);

        // The very first one always plays.
        Play(m, kind);
        Assert.Equal(1, FxKit.ActiveSounds(m));
        var (elapsed, gap) = Pair(m, kind);
        // Playing has reset the timer and drawn a new gap, which must lie in the range of this
        // kind; the repeat below comes at 0 s and is refused.
        Assert.Equal(0f, elapsed);
        Assert.InRange(gap, minGap, maxGap);
        Play(m, kind);
        Assert.Equal(1, FxKit.ActiveSounds(m));

        // Frames without a running call (a cannon level) leave the timer where it stood.
        engine.StepFrames(90);
        Assert.Equal(0f, Pair(m, kind).Elapsed);
        Play(m, kind);
        Assert.Equal(1, FxKit.ActiveSounds(m));

        // The menu or a run advances it by each frame's duration, on or off.
        int calls = 0;
        // The gap read after the first sound stays valid here, since a new one is drawn only when
        // a sound plays.
        while (Pair(m, kind).Elapsed < gap)
        {
            engine.Step(FxKit.Frame);
            // The increment happens inside the condition, so calls already includes this frame
            // when the next line compares it with the timer.
            if (calls++ % 2 == 0) m.TurnOnRunning(); else m.TurnOffRunning();
            Assert.Equal(calls * FxKit.Frame, Pair(m, kind).Elapsed, 1e-4f);
        }
        // The loop stops on the first frame at or past the gap, so it overshoots by less than one
        // frame. A gap of 0.21 s is 12.6 frames and ends after 13, at about 0.217 s.
        Assert.InRange(calls * FxKit.Frame, gap, gap + FxKit.Frame + 1e-4f);
        Play(m, kind);
        Assert.Equal(2, FxKit.ActiveSounds(m));
        Assert.Equal(0f, Pair(m, kind).Elapsed);
    }

    [Fact]
    public void TheCounterGivesRisingPrioritiesClampedAt255AndFallsBackToNotBelow0()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        for (int i = 0; i < 260; i++) m.SpawnCoinSound(Vector3.Zero);
        var playing = FxKit.Playing(m);
        Assert.Equal(260, playing.Count);
        // Sounds 0 to 254 get a priority of their own, while 255 to 259 share the cap of 255.
        for (int i = 0; i < playing.Count; i++) Assert.Equal(Math.Min(i, 255), playing[i].source!.Priority);
        Assert.Equal(255, Sound.priority);

        engine.StepFrames(181);
        Assert.Equal(0, FxKit.ActiveSounds(m));
        // 260 sounds return but the counter only reached 255, so without a floor it would end at
        // -5.
        Assert.Equal(0, Sound.priority);
        Assert.Equal(260, ObjectPool.poolingMap[typeof(Sound)].Count);

        // Oldest first from the type pool, and the counter starts again from 0.
        m.SpawnCoinSound(Vector3.Zero);
        Assert.Same(playing[0], FxKit.Playing(m)[0]);
        Assert.Equal(0, playing[0].source!.Priority);
        // The sound takes the current value and the counter then rises, so the first sound holds 0
        // and leaves 1.
        Assert.Equal(1, Sound.priority);
    }

    [Theory]
    [InlineData("merge", 1f)]
    [InlineData("key", 1f)]
    [InlineData("open_box", 0f)]
    [InlineData("coin", 0f)]
    [InlineData("collected", 1f)]
    [InlineData("completed", 1f)]
    [InlineData("completed_voice", 1f)]
    [InlineData("explosions", 1f)]
    [InlineData("fire", 1f)]
    [InlineData("obstacle", 1f)]
    [InlineData("upgrade", 0f)]
    [InlineData("hit", 1f)]
    [InlineData("death", 1f)]
    [InlineData("voice", 1f)]
    public void EachOneShotPlaysItsClipWithItsBlendForThreeSeconds(string op, float blend)
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        var pos = new Vector3(3f, 1f, 20f);
        // Kinds with a list accept any of its clips, because the choice is random; the voice case
        // asks for id 5 and accepts that entry only.
        List<AudioClip?> allowed = op switch
        {
            "merge" => [m.mergeSound], "key" => [m.keyCollected], "open_box" => [m.openBox], "coin" => [m.coinSound],
            "collected" => [.. m.collecteds], "completed" => [.. m.completeds], "completed_voice" => [.. m.completedVoices],
            "explosions" => [.. m.explosions], "fire" => [.. m.fires], "obstacle" => [m.obstacle], "upgrade" => [m.upgrade],
            "hit" => [.. m.hits], "death" => [m.death], _ => [m.characterVoices[5]],
        };
        Action spawn = op switch
        {
            "merge" => () => m.SpawnMergeSound(pos), "key" => () => m.SpawnKeySound(pos),
            "open_box" => () => m.SpawnOpenBoxSound(pos), "coin" => () => m.SpawnCoinSound(pos),
            "collected" => () => m.SpawnCollectedSound(pos), "completed" => () => m.SpawnCompletedSound(pos),
            "completed_voice" => () => m.SpawnCompletedVoiceSound(pos), "explosions" => () => m.SpawnExplosionsSound(pos),
            "fire" => () => m.SpawnFireSound(pos), "obstacle" => () => m.SpawnObstacleSound(pos),
            "upgrade" => () => m.SpawnUpgradeSound(), "hit" => () => m.SpawnHitSound(pos),
            "death" => () => m.SpawnDeathSound(pos), _ => () => m.SpawnEnemySound(pos, 5),
        };
        // A null entry here would let a sound without a clip pass the Contains check below.
        Assert.All(allowed, Assert.NotNull);

        spawn();
        var sound = Assert.Single(FxKit.Playing(m));
        var source = sound.source!;
        Assert.Contains(source.Clip, allowed);
        Assert.True(source.IsPlaying);
        Assert.Equal(blend, source.SpatialBlend);
        // The upgrade sound takes no position and is left at the origin.
        Assert.Equal(op == "upgrade" ? Vector3.Zero : pos, sound.Transform.Position);

        // Three seconds are 180 frames at 60 a second: 179 stays just short of the end, and two
        // more go just past it, which leaves a frame for rounding.
        engine.StepFrames(179);
        Assert.True(sound.GameObject.ActiveSelf);
        engine.StepFrames(2);
        Assert.False(sound.GameObject.ActiveSelf);
        Assert.Contains(sound, ObjectPool.poolingMap[typeof(Sound)]);
    }

    [Fact]
    public void VariantListsAreDrawnFromAcrossTheirWholeLength()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        // With a single clip the test would prove nothing about the draw.
        Assert.True(m.explosions.Count >= 2);
        var heard = new HashSet<AudioClip>();
        for (int i = 0; i < 40; i++) m.SpawnExplosionsSound(Vector3.Zero);
        foreach (var s in FxKit.Playing(m)) heard.Add(s.source!.Clip!);
        // A draw that stopped one short of the end would leave the last clip unheard. With two
        // evenly drawn clips, the chance that 40 draws miss one is 2 in 2^40.
        Assert.Equal(m.explosions.Count, heard.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(999)]
    public void AVoiceIdOutsideTheListPlaysNothing(int id)
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        m.SpawnEnemySound(Vector3.Zero, id);
        // SoundObjects counts inactive children too, so no sound was created even in a hidden
        // state.
        Assert.Equal(0, FxKit.SoundObjects(m));
        m.characterVoices.Clear();
        // One second is beyond the longest voice gap of 0.35 s, so the throttle cannot be what
        // silences the next call; only the empty list can.
        m.m_time_3 = 1f;
        m.SpawnEnemySound(Vector3.Zero, 0);
        Assert.Equal(0, FxKit.SoundObjects(m));
    }

    [Fact]
    public void AnEmptyClipListPlaysNothing()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        m.hits.Clear();
        m.fires.Clear();
        m.SpawnHitSound(Vector3.Zero);
        m.SpawnFireSound(Vector3.Zero);
        Assert.Equal(0, FxKit.SoundObjects(m));
    }

    /// <summary>
    /// Each call moves the volume towards 1 or 0 by a share of the distance left, the share being
    /// 15 times the frame and at most 1. At 1/60 s the share is 0.25, so 0.25 becomes 0.25 + 0.75 *
    /// 0.25 = 0.4375. At 0.1 s it would be 1.5, is held to 1, and the volume lands exactly on its
    /// target.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f / 60f, 0.25f)]
    [InlineData(0.25f, true, 1f / 60f, 0.4375f)]
    [InlineData(1f, false, 1f / 60f, 0.75f)]
    [InlineData(0.4f, false, 1f / 30f, 0.2f)]
    [InlineData(0.3f, true, 0.1f, 1f)]
    [InlineData(0.3f, false, 0.1f, 0f)]
    public void TheRunningLoopFadesByFifteenTimesTheFrame(float from, bool on, float frame, float expected)
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(frame);
        m.runningSource!.Volume = from;
        if (on) m.TurnOnRunning(); else m.TurnOffRunning();
        Assert.Equal(expected, m.runningSource.Volume, 1e-5f);
        // The loop is only faded, not stopped: it keeps playing even in the row that ends at
        // volume 0.
        Assert.True(m.runningSource.IsPlaying);
        Assert.True(m.runningSource.Loop);
    }

    [Fact]
    public void TheJumpSourceIsNotRestartedWhilePlaying()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        var jump = m.jumpSource!;
        Assert.False(jump.IsPlaying);
        m.SpawnJumpSound(Vector3.Zero);
        Assert.True(jump.IsPlaying);
        engine.StepFrames(6);
        float t = jump.Time;
        Assert.True(t > 0f);
        m.SpawnJumpSound(Vector3.Zero);
        // A restart would have put the playback time back to 0, so an unchanged time shows the
        // second call was ignored.
        Assert.Equal(t, jump.Time);
        engine.StepUntil(() => !jump.IsPlaying, 2f);
        m.SpawnJumpSound(Vector3.Zero);
        Assert.Equal(0f, jump.Time);
        Assert.True(jump.IsPlaying);
        // The jump plays on a source of its own and takes no one-shot object from the pool.
        Assert.Equal(0, FxKit.SoundObjects(m));
    }

    [Fact]
    public void WithSoundOffNothingIsHeardButTheThrottlesStillAdvance()
    {
        using var engine = FxKit.NewEngine();
        var data = FxKit.WakeDataManager();
        data.TurnSound();
        // TurnSound is a toggle, so this confirms that the profile started with sound on and is
        // now off.
        Assert.False(data.IsOnSound());
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        var pos = new Vector3(0f, 0f, 10f);

        m.SpawnMergeSound(pos); m.SpawnKeySound(pos); m.SpawnOpenBoxSound(pos); m.SpawnCoinSound(pos);
        m.SpawnCollectedSound(pos); m.SpawnCompletedSound(pos); m.SpawnCompletedVoiceSound(pos);
        m.SpawnExplosionsSound(pos); m.SpawnFireSound(pos); m.SpawnObstacleSound(pos); m.SpawnUpgradeSound();
        m.SpawnHitSound(pos); m.SpawnDeathSound(pos); m.SpawnEnemySound(pos, 0); m.SpawnJumpSound(pos);
        m.SpawnSound(m.coinSound, pos, 3f, 0f);
        Assert.Equal(0, FxKit.SoundObjects(m));
        Assert.False(ObjectPool.poolingMap.ContainsKey(typeof(Sound)));
        Assert.False(m.jumpSource!.IsPlaying);
        Assert.Equal(0, Sound.priority);

        // Raised by hand so that the drop shows: with sound off the running call sets 0 at once,
        // where the fade would leave a remainder.
        m.runningSource!.Volume = 0.8f;
        for (int i = 0; i < 10; i++)
        {
            engine.Step(FxKit.Frame);
            m.TurnOnRunning();
            Assert.Equal(0f, m.runningSource.Volume);
        }
        Assert.Equal(10 * FxKit.Frame, m.m_time, 1e-4f);
        Assert.Equal(10 * FxKit.Frame, m.m_time_2, 1e-4f);
        Assert.Equal(10 * FxKit.Frame, m.m_time_3, 1e-4f);

        // Switched back on, the first of each kind plays at once.
        data.TurnSound();
        // The refused calls above must not have drawn gaps. The timers stand at about 0.17 s, and
        // a gap of up to 0.35 s could hold these sounds back.
        m.SpawnHitSound(pos); m.SpawnDeathSound(pos); m.SpawnEnemySound(pos, 0);
        Assert.Equal(3, FxKit.ActiveSounds(m));
    }

    [Fact]
    public void WithoutAProfileManagerSoundIsOn()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        m.SpawnCoinSound(Vector3.Zero);
        Assert.Equal(1, FxKit.ActiveSounds(m));
    }
}
