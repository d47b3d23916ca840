/*
 * Checks keyframed clip playback by stepping a real Engine in fixed sixtieths of a second and
 * reading back the Transform, the NormalizedTime and the recorded events. Most tests start from
 * MakeGate, which puts the clip of GateClip and an empty looping one on a small gate object. The
 * engine has to exist before the objects are made, and nothing moves until it is stepped, so
 * expected values follow from frames × Frame × speed.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Tests.Animation;

public sealed class ClipPlayerTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The door rises 4 units over the second but finishes its turn at half time; the third yaw key
    /// repeats 90° so that it holds there to the end. The event sits exactly on the clip's last
    /// moment, where a player that stops too early would miss it.
    /// </summary>
    static AnimationClip GateClip()
    {
        var clip = new AnimationClip("Open", 1f);
        clip.AddCurve("Door", TransformProperty.LocalPosition).Key(0f, 0f, 0f, 0f).Key(1f, 0f, 4f, 0f);
        clip.AddCurve("Door", TransformProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f).Key(0.5f, 0f, 90f, 0f).Key(1f, 0f, 90f, 0f);
        clip.AddEvent(1f, "Opened");
        return clip;
    }

    /// <summary>
    /// The child has to be called "Door", since the curves find their target by that name.
    /// </summary>
    static (ClipPlayer player, Transform door, AnimationEventRecorder rec) MakeGate()
    {
        var gate = new GameObject("gate");
        var door = gate.CreateChild("Door").Transform;
        var player = gate.AddComponent<ClipPlayer>();
        player.AddClip(GateClip());
        player.AddClip(new AnimationClip("Wobble", 0.5f, loop: true));
        var rec = gate.AddComponent<AnimationEventRecorder>();
        return (player, door, rec);
    }

    /// <summary>
    /// Fifteen frames are 0.25 s: height 4 × 0.25 = 1, yaw 90 × 0.25 / 0.5 = 45. Double speed lands
    /// where 30 frames do, and 90 frames run past the end, so the last keys hold.
    /// </summary>
    [Theory]
    [InlineData(15, 1f, 1f, 45f)]
    [InlineData(30, 1f, 2f, 90f)]
    [InlineData(15, 2f, 2f, 90f)]
    [InlineData(90, 1f, 4f, 90f)]
    public void KeyframedChannelsInterpolateLinearly(int frames, float speed, float height, float yaw)
    {
        using var engine = new Engine();
        var (player, door, _) = MakeGate();
        player["Open"]!.Speed = speed;
        Assert.True(player.Play("Open"));
        engine.StepFrames(frames, Frame);
        Assert.Equal(height, door.LocalPosition.Y, 3);
        Assert.Equal(yaw, MathUtil.Angle(Quaternion.Identity, door.LocalRotation), 1);
    }

    [Fact]
    public void AOneShotClipStopsOnItsLastFrameAndRaisesItsEventOnce()
    {
        using var engine = new Engine();
        var (player, door, rec) = MakeGate();
        player.Play("Open");
        // After 59 frames the clip is at about 0.983 s and still plays; the next step reaches its
        // length.
        engine.StepFrames(59, Frame);
        Assert.True(player.IsPlaying);
        engine.Step(Frame);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { 60 }, rec.FramesOf("Opened"));
        Assert.Equal(1f, player.NormalizedTime);
        engine.StepFrames(30, Frame);
        Assert.Equal(4f, door.LocalPosition.Y);
        Assert.Single(rec.Events);

        // Played again after it ended, it starts over.
        player.Play("Open");
        // No step lies between Play and this check, so Play itself has to put the door back in its
        // first pose.
        Assert.Equal(0f, door.LocalPosition.Y);
        engine.StepFrames(60, Frame);
        Assert.Equal(2, rec.Events.Count);
    }

    [Fact]
    public void PlayCarriesOnAClipAlreadyPlayingUnlessAskedToRestart()
    {
        using var engine = new Engine();
        var (player, _, _) = MakeGate();
        player.Play("Wobble");
        engine.StepFrames(45, Frame);
        // 45 frames are 0.75 s of a 0.5 s loop, and NormalizedTime counts whole loops too: 1.5,
        // not 0.5.
        Assert.Equal(1.5f, player.NormalizedTime, 3);
        player.Play("Wobble");
        Assert.Equal(1.5f, player.NormalizedTime, 3);
        Assert.True(player.IsPlayingClip("Wobble"));
        player.Play("Wobble", restart: true);
        Assert.Equal(0f, player.NormalizedTime);
        player.Stop();
        engine.StepFrames(10, Frame);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.NormalizedTime);
    }

    [Fact]
    public void UnknownClipsAndPathsWarnWithoutThrowing()
    {
        using var engine = new Engine();
        var go = new GameObject("flag");
        var player = go.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("Rise", 1f);
        // The object has no children, so this path leads nowhere; the clip still has to play on.
        clip.AddCurve("Missing/Cloth", TransformProperty.LocalPosition).Key(0f, Vector3.Zero).Key(1f, Vector3.One);
        player.AddClip(clip);
        Assert.False(player.Play("Nope"));
        Assert.True(player.Play("Rise"));
        engine.StepFrames(10, Frame);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void PlaysAutomaticallyWhenEnabledAndEachInstanceHasItsOwnClipSpeed()
    {
        using var engine = new Engine();
        var template = GameObject.CreateTemplate("cannon");
        template.CreateChild("Door");
        var p = template.AddComponent<ClipPlayer>();
        p.AddClip(GateClip());
        p.PlayAutomatically = true;
        var a = GameObject.Instantiate(template).GetComponent<ClipPlayer>()!;
        var b = GameObject.Instantiate(template).GetComponent<ClipPlayer>()!;
        // The speed is changed on one instance only. After 0.25 s it is at half the clip and the
        // other at a quarter, which fails if both share the template's playback state.
        a["Open"]!.Speed = 2f;
        engine.StepFrames(15, Frame);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        Assert.Equal(0.25f, b.NormalizedTime, 3);
        Assert.Equal(2f, a.Transform.Find("Door")!.LocalPosition.Y, 3);
        Assert.Equal(1f, b.Transform.Find("Door")!.LocalPosition.Y, 3);
    }
}
