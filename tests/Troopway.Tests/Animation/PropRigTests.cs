/*
 * Checks the props built in code: a jet and a gift box driven by Animator triggers, a cannon and a
 * flag driven by a ClipPlayer. A test builds the rig on an empty object, starts a motion, steps
 * the engine and compares the parts the rig returns with where they should be. The triggers come
 * in the order the states need, so the jet is activated before it fires and the box is opened
 * before it closes.
 */
using System.Numerics;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Tests.Animation;

public sealed class PropRigTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void JetVolleyFiresLeftThenRightAndReturnsToIdle()
    {
        using var engine = new Engine();
        var go = new GameObject("jet");
        var jet = JetRig.Build(go, Color.White, Color.Red);
        var rec = go.AddComponent<AnimationEventRecorder>();
        var a = go.GetComponent<Animator>()!;
        Assert.True(jet.LeftFirePoint.Position.X < 0f && jet.RightFirePoint.Position.X > 0f);
        Assert.True(jet.LeftFirePoint.Position.Z > 0.5f);
        // The direction matters as well as the place: the fire point has to look along +Z, to
        // within about 8° (a dot product of 0.99).
        Assert.True(Vector3.Dot(jet.LeftFirePoint.Forward, Vector3.UnitZ) > 0.99f);

        a.SetTrigger(JetRig.Active);
        // Gives the activation time to finish; the volley is then fired from Idle.
        engine.StepFrames(90, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
        a.SetTrigger(JetRig.Fire);
        engine.StepFrames(60, Frame);
        // Comparing the whole list proves the order and also that no other event was raised on the
        // way.
        Assert.Equal(new[] { JetRig.FireLeftEvent, JetRig.FireRightEvent }, rec.Events.ConvertAll(e => e.Name));
        // The shots lie about 14 frames apart, with one frame of play on either side for rounding.
        Assert.InRange(rec.Events[1].Frame - rec.Events[0].Frame, 13, 15);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void CannonRecoilKicksTheBarrelBackAndHome()
    {
        using var engine = new Engine();
        var go = new GameObject("cannon");
        var cannon = CannonRig.Build(go, Color.Red, Color.Gray);
        var player = go.GetComponent<ClipPlayer>()!;
        var rest = cannon.Barrel.LocalPosition;
        player[CannonRig.RecoilClipName]!.Speed = 2f;
        player.Play(CannonRig.RecoilClipName);
        engine.StepFrames(2, Frame);
        // At double speed two frames are already 0.067 s into the clip, and the barrel has to be
        // well back by then.
        Assert.True(cannon.Barrel.LocalPosition.Z < rest.Z - 0.3f);
        engine.StepFrames(20, Frame);
        Assert.False(player.IsPlaying);
        // Exact equality: the last key has to bring the barrel fully home, or repeated shots would
        // leave it out of place.
        Assert.Equal(rest, cannon.Barrel.LocalPosition);
        Assert.True(cannon.Muzzle.Position.Z > 1.5f);
    }

    [Fact]
    public void GiftBoxDropsInOpensItsLidAndShrinksAwayOnClose()
    {
        using var engine = new Engine();
        var go = new GameObject("gift");
        var box = GiftBoxRig.Build(go, Color.Red, Color.Yellow);
        var a = go.GetComponent<Animator>()!;
        // No trigger is set here, as the drop starts by itself.
        engine.StepFrames(2, Frame);
        Assert.True(box.Root.LocalPosition.Y > 2f, "the box should fall in from above");
        engine.StepFrames(60, Frame);
        Assert.Equal(0f, box.Root.LocalPosition.Y, 3);
        Assert.InRange(box.Root.LocalScale.Y, 0.9f, 1.1f);
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, box.Lid.LocalRotation), 1);
        a.SetTrigger(GiftBoxRig.Open);
        engine.StepFrames(60, Frame);
        Assert.Equal(110f, MathUtil.Angle(Quaternion.Identity, box.Lid.LocalRotation), 1);
        // The angle above has no sign, so a lid turned the wrong way would pass it. A point near
        // the lid's edge ending up this high shows that it opens upwards.
        Assert.True(box.Lid.TransformPoint(new Vector3(0f, 0.09f, 0.5f)).Y > 1.3f);
        a.SetTrigger(GiftBoxRig.Close);
        engine.StepFrames(60, Frame);
        Assert.Equal(Vector3.Zero, box.Root.LocalScale);
    }

    [Fact]
    public void FlagClothWavesAndCanBeRaised()
    {
        using var engine = new Engine();
        var go = new GameObject("flag");
        var wave = FlagRig.Build(go, Color.Blue, poleHeight: 4f);
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(FlagRig.CreateRaiseClip(4f, 1f));
        player.Play(FlagRig.RaiseClipName);
        var cloth = go.Transform.Find("Cloth")!;
        // Read after Play and before the first step, as the height from which the rise is
        // measured.
        float low = cloth.LocalPosition.Y;
        var tipAngles = new List<float>();
        for (int i = 0; i < 60; i++) { engine.Step(Frame); tipAngles.Add(MathUtil.ToEuler(wave.Segments[^1].LocalRotation).Y); }
        Assert.True(cloth.LocalPosition.Y > low + 2.5f);
        // The Y angle is read as 0 to 360, so a swing of -5° shows as 355. The 5° margins keep a
        // nearly still cloth from passing as one that waves both ways.
        Assert.True(tipAngles.Exists(a => a > 5f && a < 180f) && tipAngles.Exists(a => a > 180f && a < 355f), "the cloth swings both ways");
    }
}
