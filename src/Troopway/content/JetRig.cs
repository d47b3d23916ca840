/*
 * Builds the jet from primitive shapes and creates the state machine that animates it. Build lays
 * all parts under one "Jet" pivot and returns the two fire points that Pod makes. CreateController
 * writes curves that address those objects by path, so the object names and the two pod positions
 * tie both halves together and must change together. The clips move only the pivot and the pods,
 * which leaves the parent free to be placed by other code.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// A chunky support jet (fuselage, cockpit, swept wings, tail, two rocket pods) and its state machine: triggers
/// "Active" (call-in roll) and "Fire" (a volley whose clip raises "Event_FireLeft" then "Event_FireRight").
/// </summary>
public static class JetRig
{
    // The names are the ones the jet's animator component answers to.
    public const string Active = JetAnimator.ActiveTrigger;
    public const string Fire = JetAnimator.FireTrigger;
    public const string FireLeftEvent = JetAnimator.FireLeftEvent;
    public const string FireRightEvent = JetAnimator.FireRightEvent;
    /// <summary>
    /// Both moments also time the pod recoil, which starts at 0.8 of the moment and peaks 0.06
    /// later: 0.16 to 0.22 for the left pod, 0.40 to 0.46 for the right. The peak must stay before
    /// the return keys at 0.45 and 0.7 to keep the keys in order.
    /// </summary>
    public const float FireLeftMoment = 0.2f;
    public const float FireRightMoment = 0.5f;

    /// <summary>
    /// Shared by Build and the "Fire" clip: the curves key whole positions, not shifts, so a pod
    /// built elsewhere would jump when the volley starts.
    /// </summary>
    static readonly Vector3 LeftPodAt = new(-1.1f, -0.25f, 0.2f);
    static readonly Vector3 RightPodAt = new(1.1f, -0.25f, 0.2f);

    /// <summary>Builds the jet under <paramref name="parent"/> (nose along +z) and adds an <see cref="Animator"/> running <see cref="CreateController"/>.</summary>
    public static JetModel Build(GameObject parent, Color body, Color accent)
    {
        var glass = Color.FromHex(0x7FD4FF);
        var metal = Color.FromHex(0x59626E);
        // The curves find this pivot as "Jet" and the pods as "Jet/LeftPod" and "Jet/RightPod";
        // the pods must remain its direct children.
        var jet = RigParts.Pivot(parent, "Jet", Vector3.Zero);
        var hull = RigParts.Part(jet, "Fuselage", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.7f, 3.2f, 0.7f), body, euler: new Vector3(90f, 0f, 0f));
        hull.BlobShadow = true;
        RigParts.Part(jet, "Nose", PrimitiveShape.Cone, new Vector3(0f, 0f, 1.85f), new Vector3(0.5f, 0.6f, 0.5f), accent, euler: new Vector3(90f, 0f, 0f));
        RigParts.Part(jet, "Cockpit", PrimitiveShape.Sphere, new Vector3(0f, 0.32f, 0.6f), new Vector3(0.45f, 0.35f, 0.8f), glass);
        RigParts.Part(jet, "LeftWing", PrimitiveShape.Box, new Vector3(-0.95f, 0f, 0f), new Vector3(1.6f, 0.1f, 0.9f), body, euler: new Vector3(0f, 20f, 0f));
        RigParts.Part(jet, "RightWing", PrimitiveShape.Box, new Vector3(0.95f, 0f, 0f), new Vector3(1.6f, 0.1f, 0.9f), body, euler: new Vector3(0f, -20f, 0f));
        RigParts.Part(jet, "Fin", PrimitiveShape.Box, new Vector3(0f, 0.5f, -1.3f), new Vector3(0.08f, 0.8f, 0.6f), accent, euler: new Vector3(-20f, 0f, 0f));
        RigParts.Part(jet, "LeftTail", PrimitiveShape.Box, new Vector3(-0.5f, 0.05f, -1.35f), new Vector3(0.8f, 0.06f, 0.4f), body);
        RigParts.Part(jet, "RightTail", PrimitiveShape.Box, new Vector3(0.5f, 0.05f, -1.35f), new Vector3(0.8f, 0.06f, 0.4f), body);
        RigParts.Part(jet, "Exhaust", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -1.65f), new Vector3(0.4f, 0.2f, 0.4f), Color.FromHex(0xFF9A3C), euler: new Vector3(90f, 0f, 0f), rim: false).Unlit = true;
        var left = Pod(jet, "LeftPod", LeftPodAt, metal, accent);
        var right = Pod(jet, "RightPod", RightPodAt, metal, accent);
        // A controller already in place is left alone, so it must itself provide the triggers and
        // events.
        if (parent.GetComponent<Animator>() == null) parent.AddComponent<Animator>().Controller = CreateController();
        return new JetModel(jet.Transform, left, right);
    }

    static Transform Pod(GameObject jet, string name, Vector3 at, Color metal, Color accent)
    {
        var pod = RigParts.Part(jet, name, PrimitiveShape.Capsule, at, new Vector3(0.28f, 1.1f, 0.28f), metal, euler: new Vector3(90f, 0f, 0f)).GameObject;
        // The pod is turned to lie along z, so its own +y is the jet's forward.
        RigParts.Part(pod, "Tip", PrimitiveShape.Cone, new Vector3(0f, 0.6f, 0f), new Vector3(0.24f, 0.25f, 0.24f), accent);
        // The turn of -90 cancels the pod's +90, lining the fire point up with the jet's axes. It
        // sits just beyond the tip, which ends at 0.6 + 0.125 = 0.725, and rides along with the
        // recoil because it is the pod's child.
        return RigParts.Pivot(pod, "FirePoint", new Vector3(0f, 0.75f, 0f), new Vector3(-90f, 0f, 0f)).Transform;
    }

    /// <summary>States "Idle" (hover bob), "Active" (call-in roll) and "Fire" (pod recoil and the two fire events).</summary>
    public static AnimatorController CreateController()
    {
        var hover = new AnimationClip("Hover", 2f, loop: true);
        // First and last keys are equal in both curves, so the loop closes without a jump.
        hover.AddCurve("Jet", TransformProperty.LocalPosition).Key(0f, 0f, 0f, 0f).Key(0.5f, 0f, 0.15f, 0f).Key(1.5f, 0f, -0.15f, 0f).Key(2f, 0f, 0f, 0f);
        hover.AddCurve("Jet", TransformProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f).Key(0.5f, 0f, 0f, 4f).Key(1.5f, 0f, 0f, -4f).Key(2f, 0f, 0f, 0f);

        var roll = new AnimationClip("Active", 1f);
        roll.AddCurve("Jet", TransformProperty.LocalPosition).Key(0f, 0f, 3f, -6f).Key(1f, 0f, 0f, 0f);
        // Ending on 360 and not 0 is what makes the full turn; both are the same level attitude.
        // The last 0.2 holds it level while the position curve finishes its approach.
        roll.AddCurve("Jet", TransformProperty.LocalEulerAngles).Key(0f, 15f, 0f, 0f).Key(0.8f, 0f, 0f, 360f).Key(1f, 0f, 0f, 360f);

        var volley = new AnimationClip("Fire", 0.8f);
        volley.AddCurve("Jet/LeftPod", TransformProperty.LocalPosition)
            .Key(0f, LeftPodAt).Key(FireLeftMoment * 0.8f, LeftPodAt).Key(FireLeftMoment * 0.8f + 0.06f, LeftPodAt - new Vector3(0f, 0f, 0.3f)).Key(0.45f, LeftPodAt);
        volley.AddCurve("Jet/RightPod", TransformProperty.LocalPosition)
            .Key(0f, RightPodAt).Key(FireRightMoment * 0.8f, RightPodAt).Key(FireRightMoment * 0.8f + 0.06f, RightPodAt - new Vector3(0f, 0f, 0.3f)).Key(0.7f, RightPodAt);
        volley.AddEvent(FireLeftMoment, FireLeftEvent).AddEvent(FireRightMoment, FireRightEvent);

        var c = new AnimatorController("Jet");
        c.AddTrigger(Active);
        c.AddTrigger(Fire);
        var idle = c.AddState("Idle", hover);
        var active = c.AddState("Active", roll);
        var fire = c.AddState("Fire", volley);
        c.AddAnyStateTransition(active).WhenTrigger(Active).Over(0.1f);
        // AllowSelf lets a new "Fire" trigger restart a volley that is still playing; the "Active"
        // transition doesn't have it.
        c.AddAnyStateTransition(fire).WhenTrigger(Fire).Over(0.05f).AllowSelf();
        // No trigger is needed to leave the roll or the volley: both fall back to the hover by
        // themselves.
        active.AddTransition(idle).ExitAt(1f).Over(0.2f);
        fire.AddTransition(idle).ExitAt(1f).Over(0.2f);
        return c;
    }
}
