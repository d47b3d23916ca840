/*
 * Assembles a gift box from primitive shapes and defines its motion as four clips driven by a
 * state machine. Build makes a "Box" pivot under the caller's object, hangs the body, ribbons,
 * light and lid from it, and puts an Animator on the caller's object if it has none. The clips
 * find their targets by path, such as "Box/Lid", so the names given in Build and the paths in
 * CreateController have to change together. Both methods also share LidAt, the hinge's resting
 * place.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>A ribboned gift box with a hinged lid, and its state machine with the triggers "Open" and "Close".</summary>
public static class GiftBoxRig
{
    public const string Open = GiftBoxController.OpenTrigger;
    public const string Close = GiftBoxController.CloseTrigger;
    /// <summary>
    /// Top of the body's back edge: the body is a unit cube centred at y 0.5, so it spans y 0 to 1
    /// and z -0.5 to 0.5. The clips add their lid offsets to this point.
    /// </summary>
    static readonly Vector3 LidAt = new(0f, 1f, -0.5f);
    static readonly Color Glow = Color.FromHex(0xFFF1A8);

    /// <summary>Builds the box under <paramref name="parent"/> and adds an <see cref="Animator"/> running <see cref="CreateController"/>.</summary>
    public static GiftBoxModel Build(GameObject parent, Color box, Color ribbon)
    {
        var root = RigParts.Pivot(parent, "Box", Vector3.Zero);
        RigParts.Part(root, "Body", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), box).BlobShadow = true;
        RigParts.Part(root, "RibbonX", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.02f, 1.02f, 0.18f), ribbon);
        RigParts.Part(root, "RibbonZ", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(0.18f, 1.02f, 1.02f), ribbon);
        // Light inside, seen once the lid is up, and a beam that rises from it as the box opens.
        var inside = RigParts.Part(root, "Inside", PrimitiveShape.Box, new Vector3(0f, 0.99f, 0f), new Vector3(0.86f, 0.03f, 0.86f), Glow, rim: false);
        inside.Unlit = true;
        var beam = RigParts.Part(root, "Beam", PrimitiveShape.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.78f, 2.8f, 0.78f), Glow.WithAlpha(0.42f),
            offset: new Vector3(0f, 1.4f, 0f), rim: false);
        beam.Unlit = true;
        // Starts at zero scale, so the beam is invisible until the Open clip grows it; Drop and
        // Wobble hold the same zero.
        beam.Transform.LocalScale = Vector3.Zero;
        // The lid hinges on the back edge, so its pivot sits there and its drawing reaches forward.
        var lid = RigParts.Pivot(root, "Lid", LidAt);
        RigParts.Part(lid, "Top", PrimitiveShape.Box, new Vector3(0f, 0.09f, 0.5f), new Vector3(1.12f, 0.18f, 1.12f), box);
        RigParts.Part(lid, "Band", PrimitiveShape.Box, new Vector3(0f, 0.09f, 0.5f), new Vector3(1.14f, 0.2f, 0.2f), ribbon);
        RigParts.Part(lid, "LeftBow", PrimitiveShape.Sphere, new Vector3(-0.16f, 0.3f, 0.5f), new Vector3(0.3f, 0.22f, 0.16f), ribbon);
        RigParts.Part(lid, "RightBow", PrimitiveShape.Sphere, new Vector3(0.16f, 0.3f, 0.5f), new Vector3(0.3f, 0.22f, 0.16f), ribbon);
        // An Animator already on the parent is kept with its own controller. It has to sit on the
        // parent, since the curve paths begin at "Box".
        if (parent.GetComponent<Animator>() == null) parent.AddComponent<Animator>().Controller = CreateController();
        return new GiftBoxModel(root.Transform, lid.Transform);
    }

    /// <summary>
    /// "Appear" (drops in and bounces, then waits), "Idle" (a waiting wobble), "Open" (hop and lid flung back, held
    /// open), "Close" (shrinks away).
    /// </summary>
    public static AnimatorController CreateController()
    {
        var drop = new AnimationClip("Drop", 0.7f);
        drop.AddCurve("Box", TransformProperty.LocalPosition).Key(0f, 0f, 3.2f, 0f).Key(0.32f, Vector3.Zero).Key(0.46f, 0f, 0.35f, 0f).Key(0.6f, Vector3.Zero);
        // The squash peaks at 0.36, just after the box lands at 0.32: it widens to 1.25 while its
        // height drops to 0.72. The last key is plain 1, the value Wobble starts from, so the
        // change of state shows no jump.
        drop.AddCurve("Box", TransformProperty.LocalScale).Key(0f, 0.3f, 0.3f, 0.3f).Key(0.28f, 0.9f, 1.1f, 0.9f).Key(0.36f, 1.25f, 0.72f, 1.25f)
            .Key(0.48f, 0.92f, 1.1f, 0.92f).Key(0.62f, 1.05f, 0.95f, 1.05f).Key(0.7f, 1f, 1f, 1f);
        drop.AddCurve("Box", TransformProperty.LocalEulerAngles).Key(0f, 0f, 40f, 0f).Key(0.32f, Vector3.Zero);
        drop.AddCurve("Box/Lid", TransformProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.36f, -14f, 0f, 0f).Key(0.5f, Vector3.Zero);
        drop.AddCurve("Box/Beam", TransformProperty.LocalScale).Key(0f, Vector3.Zero);

        var wobble = new AnimationClip("Wobble", 1.2f, loop: true);
        wobble.AddCurve("Box", TransformProperty.LocalPosition).Key(0f, Vector3.Zero);
        wobble.AddCurve("Box", TransformProperty.LocalScale).Key(0f, 1f, 1f, 1f).Key(0.3f, 1.06f, 0.94f, 1.06f).Key(0.6f, 1f, 1f, 1f).Key(1.2f, 1f, 1f, 1f);
        // The shake waits until 0.7, after the swell has settled at 0.6, and is level again at 1,
        // so the loop closes without a jump at 1.2.
        wobble.AddCurve("Box", TransformProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f).Key(0.7f, 0f, 0f, 0f).Key(0.8f, 0f, 0f, 6f).Key(0.9f, 0f, 0f, -6f).Key(1f, 0f, 0f, 0f);
        wobble.AddCurve("Box/Lid", TransformProperty.LocalEulerAngles).Key(0f, Vector3.Zero);
        wobble.AddCurve("Box/Beam", TransformProperty.LocalScale).Key(0f, Vector3.Zero);

        var open = new AnimationClip("Open", 0.6f);
        open.AddCurve("Box", TransformProperty.LocalPosition).Key(0f, Vector3.Zero);
        open.AddCurve("Box", TransformProperty.LocalScale).Key(0f, 1f, 1f, 1f).Key(0.1f, 1.2f, 0.8f, 1.2f).Key(0.25f, 0.9f, 1.15f, 0.9f).Key(0.4f, 1f, 1f, 1f);
        open.AddCurve("Box", TransformProperty.LocalEulerAngles).Key(0f, Vector3.Zero);
        // The lid stays shut for 0.1 while the box crouches, swings past its goal to -125 degrees
        // and settles at -110. Close starts from that angle and from the final lid offset below,
        // so change these pairs together.
        open.AddCurve("Box/Lid", TransformProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.1f, Vector3.Zero).Key(0.35f, -125f, 0f, 0f).Key(0.5f, -110f, 0f, 0f);
        open.AddCurve("Box/Lid", TransformProperty.LocalPosition).Key(0f, LidAt).Key(0.1f, LidAt).Key(0.3f, LidAt + new Vector3(0f, 0.35f, -0.1f)).Key(0.5f, LidAt + new Vector3(0f, 0.12f, -0.05f));
        open.AddCurve("Box/Beam", TransformProperty.LocalScale).Key(0f, Vector3.Zero).Key(0.15f, Vector3.Zero).Key(0.4f, 1.15f, 1f, 1.15f).Key(0.6f, 1f, 1f, 1f);
        // Fires as the lid reaches its last keys, 0.1 before the clip ends.
        open.AddEvent(0.5f, "OnOpened");

        var close = new AnimationClip("Close", 0.5f);
        close.AddCurve("Box", TransformProperty.LocalScale).Key(0f, 1f, 1f, 1f).Key(0.15f, 1.15f, 1.15f, 1.15f).Key(0.5f, 0f, 0f, 0f);
        close.AddCurve("Box/Lid", TransformProperty.LocalEulerAngles).Key(0f, -110f, 0f, 0f).Key(0.2f, 0f, 0f, 0f);
        close.AddCurve("Box/Lid", TransformProperty.LocalPosition).Key(0f, LidAt + new Vector3(0f, 0.12f, -0.05f)).Key(0.2f, LidAt);
        close.AddCurve("Box/Beam", TransformProperty.LocalScale).Key(0f, 1f, 1f, 1f).Key(0.15f, Vector3.Zero);

        var c = new AnimatorController("GiftBox");
        c.AddTrigger(Open);
        c.AddTrigger(Close);
        var appear = c.AddState("Appear", drop);
        var idle = c.AddState("Idle", wobble);
        var opened = c.AddState("Open", open);
        var closed = c.AddState("Close", close);
        appear.AddTransition(idle).ExitAt(1f).Over(0.05f);
        // Both triggers are also wired from Appear, so a box can be opened or closed before it has
        // finished dropping.
        appear.AddTransition(opened).WhenTrigger(Open).Over(0.1f);
        appear.AddTransition(closed).WhenTrigger(Close).Over(0.1f);
        idle.AddTransition(opened).WhenTrigger(Open).Over(0.1f);
        idle.AddTransition(closed).WhenTrigger(Close).Over(0.1f);
        // Nothing leads out of Close, so the machine rests there with the box at zero scale.
        opened.AddTransition(closed).WhenTrigger(Close).Over(0.1f);
        return c;
    }
}
