/*
 * Calculates limb angles from the animator's state instead of playing stored keyframes. LateUpdate
 * gets a pose kind from KindOf and a phase from Phase, Evaluate passes them to the matching pose
 * function, and Apply writes the result to the bones that are assigned. The weapon blows are built
 * on two shared curves, Wind and Strike, which meet at WindEnd and Hit. PoseThisFrame may skip a
 * frame, and then the bones and CurrentPose keep their last values. The bones, HipsRest and
 * WeaponKind are set from outside and must be in place before the first pose.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Strider;

/// <summary>
/// Bends a procedural humanoid's limbs every frame (after updates) from the <see cref="Animator"/> on the same object:
/// the current state (by name, else by tag) and its normalised time pick and time the pose, "HorizontalSpeed" scales
/// the run swing, and a crossfade blends from the previous state's pose. Without an animator it breathes in idle.
/// </summary>
public sealed class HumanoidPoser : Component
{
    /// <summary>
    /// Hashed once per type, so the lookup in KindOf compares integers every frame. The names come
    /// from HumanoidAnimator's constants, so a state must carry exactly that name to be recognised.
    /// </summary>
    static readonly int IdleHash = Animator.StringToHash(HumanoidAnimator.IdleState);
    static readonly int RunHash = Animator.StringToHash(HumanoidAnimator.RunState);
    static readonly int Attack1Hash = Animator.StringToHash(HumanoidAnimator.Attack1State);
    static readonly int Attack2Hash = Animator.StringToHash(HumanoidAnimator.Attack2State);
    static readonly int WeaponAttack1Hash = Animator.StringToHash(HumanoidAnimator.WeaponAttack1State);
    static readonly int WeaponAttack2Hash = Animator.StringToHash(HumanoidAnimator.WeaponAttack2State);
    static readonly int Victory1Hash = Animator.StringToHash(HumanoidAnimator.Victory1State);
    static readonly int Victory2Hash = Animator.StringToHash(HumanoidAnimator.Victory2State);
    static readonly int UpgradeHash = Animator.StringToHash(HumanoidAnimator.UpgradeState);
    static readonly int FallHash = Animator.StringToHash(HumanoidAnimator.FallState);
    static readonly int JumpHash = Animator.StringToHash(HumanoidAnimator.JumpState);
    /// <summary>
    /// Tags are the fallback for states whose names are not among those above.
    /// </summary>
    static readonly int AttackTagHash = Animator.StringToHash(HumanoidAnimator.AttackTag);
    static readonly int VictoryTagHash = Animator.StringToHash(HumanoidAnimator.VictoryTag);
    static readonly int MoveTagHash = Animator.StringToHash(HumanoidAnimator.MoveTag);
    static readonly int SpeedId = Animator.StringToHash(HumanoidAnimator.HorizontalSpeed);
    static readonly int GroundedId = Animator.StringToHash(HumanoidAnimator.IsGrounded);
    static readonly int UpgradeIdId = Animator.StringToHash(HumanoidAnimator.UpgradeId);

    /// <summary>
    /// Fraction of the clip spent winding up. Wind and Strike divide by WindEnd, Hit - WindEnd and
    /// 1 - Hit, so the order 0 &lt; WindEnd &lt; Hit &lt; 1 must hold.
    /// </summary>
    const float WindEnd = 0.3f;
    /// <summary>
    /// Taken from the animator's own constant, so the blow's peak moves with it if that value
    /// changes.
    /// </summary>
    const float Hit = HumanoidAnimator.HitMoment;

    Animator? animator;
    /// <summary>
    /// The controller the three flags below were read from; LateUpdate refreshes them when the
    /// animator's controller differs.
    /// </summary>
    AnimatorController? boundController;
    bool hasSpeed, hasGrounded, hasUpgradeId;
    /// <summary>
    /// Seconds of idling without a usable animator; it stands still while an animator drives the
    /// figure.
    /// </summary>
    float ownClock;
    /// <summary>
    /// This figure's place in the staggered order of updates; -1 until PoseThisFrame first needs
    /// one.
    /// </summary>
    int slot = -1;
    /// <summary>
    /// False until the first pose, which is therefore written whatever the update interval.
    /// </summary>
    bool posed;
    // What each bone was last set to; a zero quaternion is no rotation, so the first pose always writes.
    readonly Vector3[] lastEuler = new Vector3[11];
    readonly Quaternion[] lastRotation = new Quaternion[11];

    /// <summary>
    /// A bone left null is skipped by Set, so a figure may lack some of them. Body is not moved
    /// here.
    /// </summary>
    public Transform? Body { get; set; }
    public Transform? Hips { get; set; }
    public Transform? Spine { get; set; }
    public Transform? Head { get; set; }
    public Transform? LeftUpperArm { get; set; }
    public Transform? LeftLowerArm { get; set; }
    public Transform? RightUpperArm { get; set; }
    public Transform? RightLowerArm { get; set; }
    public Transform? LeftUpperLeg { get; set; }
    public Transform? LeftLowerLeg { get; set; }
    public Transform? RightUpperLeg { get; set; }
    public Transform? RightLowerLeg { get; set; }
    public Transform? LeftHand { get; set; }
    public Transform? RightHand { get; set; }
    /// <summary>Foot bones, for footstep effects.</summary>
    public Transform? LeftFoot { get; set; }
    public Transform? RightFoot { get; set; }
    /// <summary>Where shots leave the weapon (the weapon tip, else the right hand).</summary>
    public Transform? FirePoint { get; set; }
    public Transform? Weapon { get; set; }
    public Transform? Shield { get; set; }
    public Transform? Headgear { get; set; }
    /// <summary>
    /// The hips' local position before any offset. Apply rewrites the hips from it each time, so a
    /// wrong value shifts the whole pose.
    /// </summary>
    public Vector3 HipsRest { get; set; }
    /// <summary>
    /// Chooses between chopping, shooting and casting for the two plain attacks, and decides
    /// whether the right arm carries something in idle and run.
    /// </summary>
    public HumanoidWeapon WeaponKind { get; set; }
    /// <summary>Scales every swing (0 freezes the figure in its rest pose).</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>The pose written this frame.</summary>
    public HumanoidPose CurrentPose { get; private set; }
    /// <summary>
    /// Also the value PoseThisFrame compares with, so LateUpdate must change it only after that
    /// check.
    /// </summary>
    public HumanoidPoseKind CurrentKind { get; private set; }

    /// <summary>
    /// Falls back to the object's own position when no foot bone is assigned, so effects still get
    /// a usable point.
    /// </summary>
    public Vector3 LeftFootPosition => LeftFoot?.Position ?? Transform.Position;
    public Vector3 RightFootPosition => RightFoot?.Position ?? Transform.Position;

    protected internal override void Awake() => animator = GetComponent<Animator>();

    protected internal override void LateUpdate()
    {
        // Looks again when Awake found nothing, which covers an animator added to the object
        // later.
        animator ??= GetComponent<Animator>();
        var a = animator;
        HumanoidPose pose;
        if (a == null || !a.HasController || !a.Enabled)
        {
            // Advances before the skip check, so frames that are not posed still count and
            // breathing keeps its pace.
            ownClock += Time.DeltaTime;
            if (!PoseThisFrame(HumanoidPoseKind.Idle)) return;
            CurrentKind = HumanoidPoseKind.Idle;
            // One breath takes two seconds. The phase may grow past 1 because Idle uses it only
            // inside a sine: 3 seconds give 1.5, the same pose as 0.5.
            pose = Evaluate(HumanoidPoseKind.Idle, ownClock / 2f, 0f, true, 0);
        }
        else
        {
            // Parameters are looked up once per controller, not every frame; boundController
            // starts as null, so the first controller is checked too.
            if (a.Controller != boundController)
            {
                boundController = a.Controller;
                hasSpeed = a.HasParameter(SpeedId);
                hasGrounded = a.HasParameter(GroundedId);
                hasUpgradeId = a.HasParameter(UpgradeIdId);
            }
            var info = a.GetCurrentStateInfo();
            var kind = KindOf(info);
            if (!PoseThisFrame(kind)) return;
            // A controller without these parameters gets speed 0, grounded and variant 0. Run
            // still swings at speed 0 because it clamps the speed from below.
            float speed = hasSpeed ? a.GetFloat(SpeedId) : 0f;
            bool grounded = !hasGrounded || a.GetBool(GroundedId);
            int variant = hasUpgradeId ? a.GetInteger(UpgradeIdId) : 0;
            CurrentKind = kind;
            pose = Evaluate(CurrentKind, Phase(info), speed, grounded, variant);
            // Both states are evaluated with the same inputs and then mixed; a weight of 0.25
            // keeps three quarters of the previous pose. CurrentKind already names the new state,
            // so the crossfade's first frame is not skipped.
            if (a.IsInTransition)
            {
                var prev = a.GetPreviousStateInfo();
                var from = Evaluate(KindOf(prev), Phase(prev), speed, grounded, variant);
                pose = HumanoidPose.Lerp(from, pose, a.TransitionWeight);
            }
        }
        Apply(pose);
    }

    // A new pose kind shows at once; a small or hidden figure otherwise keeps its pose a few frames, through a
    // crossfade too (a battle's fighters blend between blows all the time), which it shows at its own pace.
    bool PoseThisFrame(HumanoidPoseKind kind)
    {
        // The assignment is also the return value: it marks the figure as posed and answers true
        // in one step.
        if (!posed || kind != CurrentKind) return posed = true;
        var detail = Engine.State<PoseDetail>();
        // The slot is taken only when a pose is repeated, and then kept for good.
        if (slot < 0) slot = detail.NextSlot();
        int interval = detail.IntervalFor(Engine, Transform.Position);
        // The slot spreads the work of many figures over different frames. With interval 3 and
        // slot 1, frames 2, 5 and 8 are posed. The first test also keeps the remainder from
        // dividing by zero.
        return interval <= 1 || (Time.FrameCount + slot) % interval == 0;
    }

    /// <summary>
    /// A looping state keeps only the fraction of its time, so 2.25 becomes 0.25. Any other state
    /// is clamped, so 1.4 becomes 1 and the pose holds its end.
    /// </summary>
    static float Phase(in AnimatorStateInfo info)
    {
        float t = info.NormalizedTime;
        return info.Loop ? t - MathF.Floor(t) : MathUtil.Clamp01(t);
    }

    /// <summary>The pose a state shows: by its name, else by its tag, else idle.</summary>
    public static HumanoidPoseKind KindOf(in AnimatorStateInfo info)
    {
        // A chain of ifs, since hashes computed at run time cannot be case labels. Names come
        // before tags, so a state named as Attack2 and tagged as an attack still shows Attack2.
        int h = info.ShortNameHash;
        if (h == IdleHash) return HumanoidPoseKind.Idle;
        if (h == RunHash) return HumanoidPoseKind.Run;
        if (h == Attack1Hash) return HumanoidPoseKind.Attack1;
        if (h == Attack2Hash) return HumanoidPoseKind.Attack2;
        if (h == WeaponAttack1Hash) return HumanoidPoseKind.WeaponAttack1;
        if (h == WeaponAttack2Hash) return HumanoidPoseKind.WeaponAttack2;
        if (h == Victory1Hash) return HumanoidPoseKind.Victory1;
        if (h == Victory2Hash) return HumanoidPoseKind.Victory2;
        if (h == UpgradeHash) return HumanoidPoseKind.Upgrade;
        if (h == FallHash) return HumanoidPoseKind.Fall;
        if (h == JumpHash) return HumanoidPoseKind.Jump;
        // A tag tells only the family, so each one maps to a single pose: an attack state with an
        // unlisted name shows Attack1, which Evaluate still adapts to the weapon.
        if (info.TagHash == AttackTagHash) return HumanoidPoseKind.Attack1;
        if (info.TagHash == VictoryTagHash) return HumanoidPoseKind.Victory1;
        if (info.TagHash == MoveTagHash) return HumanoidPoseKind.Run;
        return HumanoidPoseKind.Idle;
    }

    /// <summary>The pose of a kind at a phase (0..1 of the clip).</summary>
    public HumanoidPose Evaluate(HumanoidPoseKind kind, float p, float speed, bool grounded, int variant)
    {
        // Writes no bone, which lets LateUpdate evaluate two states in one frame. Bow and staff
        // use the same motion for both plain attacks; a kind without its own case breathes in
        // idle.
        var pose = kind switch
        {
            HumanoidPoseKind.Run => Run(p, speed),
            HumanoidPoseKind.Attack1 => WeaponKind is HumanoidWeapon.Bow ? Shoot(p) : WeaponKind is HumanoidWeapon.Staff ? Cast(p) : Chop(p),
            HumanoidPoseKind.Attack2 => WeaponKind is HumanoidWeapon.Bow ? Shoot(p) : WeaponKind is HumanoidWeapon.Staff ? Cast(p) : Slash(p),
            HumanoidPoseKind.WeaponAttack1 => Smash(p),
            HumanoidPoseKind.WeaponAttack2 => Spin(p),
            HumanoidPoseKind.Victory1 => Cheer(p),
            HumanoidPoseKind.Victory2 => Hop(p),
            HumanoidPoseKind.Upgrade => PowerUp(p, variant),
            HumanoidPoseKind.Fall => Flail(p),
            HumanoidPoseKind.Jump => Tuck(p, grounded),
            _ => Idle(p),
        };
        // Blending from the all-zero pose scales every angle and the hips' offset: at 0.5, an arm
        // at -90 goes to -45. The usual value of 1 skips the work.
        if (Intensity != 1f) pose = HumanoidPose.Lerp(default, pose, Intensity);
        return pose;
    }

    /// <summary>Puts the figure in a pose at once and leaves it there: for still pictures of a figure that never runs.</summary>
    public void Hold(HumanoidPoseKind kind, float phase)
    {
        // Goes past PoseThisFrame and leaves posed unset, so if LateUpdate does run, its first
        // call replaces this pose.
        CurrentKind = kind;
        Apply(Evaluate(kind, phase, 0f, true, 0));
    }

    /// <summary>
    /// The numbers passed to Set are each bone's index in the two caches. They must stay distinct
    /// and below the arrays' length of 11, or bones would overwrite each other's entries.
    /// </summary>
    void Apply(in HumanoidPose pose)
    {
        CurrentPose = pose;
        Set(Hips, 0, pose.Hips);
        // Always rest plus offset, never added to the current position, so hops and bobs cannot
        // build up into a drift.
        if (Hips != null) Hips.LocalPosition = HipsRest + pose.HipsOffset;
        Set(Spine, 1, pose.Spine);
        Set(Head, 2, pose.Head);
        Set(LeftUpperArm, 3, pose.LeftUpperArm);
        Set(LeftLowerArm, 4, pose.LeftLowerArm);
        Set(RightUpperArm, 5, pose.RightUpperArm);
        Set(RightLowerArm, 6, pose.RightLowerArm);
        Set(LeftUpperLeg, 7, pose.LeftUpperLeg);
        Set(LeftLowerLeg, 8, pose.LeftLowerLeg);
        Set(RightUpperLeg, 9, pose.RightUpperLeg);
        Set(RightLowerLeg, 10, pose.RightLowerLeg);
    }

    // Many bones hold one angle through a whole clip: one still at the angles and rotation it was last given skips
    // the Euler to quaternion work.
    void Set(Transform? bone, int index, Vector3 euler)
    {
        if (bone == null) return;
        // Both tests are needed: equal angles alone would miss a bone that something else has
        // turned since the last write.
        if (lastEuler[index] == euler && lastRotation[index] == bone.LocalRotation) return;
        bone.LocalRotation = MathUtil.Euler(euler);
        lastEuler[index] = euler;
        // Read back from the bone rather than kept from the calculation, so the next comparison is
        // with exactly what the bone reports.
        lastRotation[index] = bone.LocalRotation;
    }

    /// <summary>
    /// Eases from 0 to 1 with no jerk at either end: 0.25 gives about 0.16 and 0.5 gives 0.5. The
    /// clamp lets callers pass values outside the range, such as Spin before its turn begins.
    /// </summary>
    static float Smooth(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    // Wind-up: rises to 1 by the end of the wind, falls back to 0 at the hit.
    static float Wind(float t) => t < WindEnd ? Smooth(t / WindEnd) : 1f - Smooth((t - WindEnd) / (Hit - WindEnd));

    // Strike: 0 until the wind ends, 1 exactly at the hit, then a slow recovery.
    static float Strike(float t) => t < WindEnd ? 0f : t < Hit ? Smooth((t - WindEnd) / (Hit - WindEnd)) : 1f - Smooth((t - Hit) / (1f - Hit));

    /// <summary>
    /// A bow is left out, so an archer swings both arms freely in idle and run.
    /// </summary>
    bool HoldsWeapon => WeaponKind is HumanoidWeapon.Sword or HumanoidWeapon.Hammer or HumanoidWeapon.Staff;

    HumanoidPose Idle(float p)
    {
        // One full sine per clip, so the loop closes without a jump. The spine leans between 0.5
        // and 3.5 degrees while the head tilts by the opposite 1.5.
        float b = MathF.Sin(p * MathF.Tau);
        var pose = new HumanoidPose
        {
            Spine = new(2f + 1.5f * b, 0f, 0f),
            Head = new(-1.5f * b, 0f, 0f),
            LeftUpperArm = new(0f, 0f, -6f - 2f * b),
            RightUpperArm = new(0f, 0f, 6f + 2f * b),
            LeftLowerArm = new(-12f, 0f, 0f),
            RightLowerArm = new(-12f, 0f, 0f),
            HipsOffset = new(0f, 0.012f * b, 0f),
        };
        // Replaces only the right arm with a fixed carrying angle, which no longer moves with the
        // breath.
        if (HoldsWeapon) { pose.RightUpperArm = new(-10f, 0f, 8f); pose.RightLowerArm = new(-40f, 0f, 0f); }
        return pose;
    }

    HumanoidPose Run(float p, float speed)
    {
        // The lower limit keeps the legs moving at speed 0, with thighs at about 16 degrees; the
        // upper one stops a fast unit from overstretching.
        float a = MathUtil.Clamp(speed, 0.35f, 1.3f);
        // The sine swings the thighs and the cosine, a quarter cycle apart, bends a knee only
        // during half of that leg's swing. At speed 1 the left knee goes from 8 to 68 degrees.
        // Each arm swings against the leg on its side, and the hips are highest when the legs pass
        // each other.
        float s = MathF.Sin(p * MathF.Tau), c = MathF.Cos(p * MathF.Tau);
        var pose = new HumanoidPose
        {
            Spine = new(12f * a, -6f * a * s, 0f),
            Head = new(-6f * a, 4f * a * s, 0f),
            LeftUpperLeg = new(-45f * a * s, 0f, 0f),
            RightUpperLeg = new(45f * a * s, 0f, 0f),
            LeftLowerLeg = new(8f + 60f * a * MathF.Max(0f, c), 0f, 0f),
            RightLowerLeg = new(8f + 60f * a * MathF.Max(0f, -c), 0f, 0f),
            LeftUpperArm = new(40f * a * s, 0f, -8f),
            RightUpperArm = new(-40f * a * s, 0f, 8f),
            LeftLowerArm = new(-70f, 0f, 0f),
            RightLowerArm = new(-70f, 0f, 0f),
            HipsOffset = new(0f, 0.06f * a * (1f - MathF.Abs(s)) - 0.02f * a, 0f),
        };
        // The weapon arm swings only 15 degrees each way at speed 1, instead of 40.
        if (HoldsWeapon) { pose.RightUpperArm = new(-20f - 15f * a * s, 0f, 8f); pose.RightLowerArm = new(-45f, 0f, 0f); }
        return pose;
    }

    static HumanoidPose Chop(float t)
    {
        // From the wind's end to the hit, w falls as k rises and the two add up to 1, so the arm
        // sweeps from -165 to -70 degrees, passing -117.5 halfway. After the hit w stays 0 and k
        // alone fades back to rest.
        float w = Wind(t), k = Strike(t);
        return new HumanoidPose
        {
            Spine = new(-10f * w + 20f * k, 10f * k, 0f),
            Head = new(5f * w - 10f * k, 0f, 0f),
            RightUpperArm = new(-165f * w - 70f * k, 0f, 10f),
            RightLowerArm = new(-30f * w - 10f, 0f, 0f),
            LeftUpperArm = new(20f * k, 0f, -20f),
            LeftLowerArm = new(-30f, 0f, 0f),
            LeftUpperLeg = new(-20f * k, 0f, 0f),
            RightUpperLeg = new(15f * k, 0f, 0f),
            RightLowerLeg = new(20f * k, 0f, 0f),
            LeftLowerLeg = new(10f * k, 0f, 0f),
            HipsOffset = new(0f, -0.05f * k, 0f),
        };
    }

    static HumanoidPose Slash(float t)
    {
        // The spine's yaw carries the blow, from -40 at full wind to 45 at the hit, while the
        // sideways lift of the arm, tied to w alone, is gone by then.
        float w = Wind(t), k = Strike(t);
        return new HumanoidPose
        {
            Spine = new(8f * k, -40f * w + 45f * k, 0f),
            Head = new(0f, 20f * w - 25f * k, 0f),
            RightUpperArm = new(-85f * MathF.Max(w, k), 0f, 60f * w),
            RightLowerArm = new(-20f, 0f, 0f),
            LeftUpperArm = new(-30f * k, 0f, -15f),
            LeftLowerArm = new(-40f, 0f, 0f),
            LeftUpperLeg = new(-15f * k, 0f, 0f),
            RightUpperLeg = new(10f * k, 0f, 0f),
            RightLowerLeg = new(15f * k, 0f, 0f),
            HipsOffset = new(0f, -0.04f * k, 0f),
        };
    }

    static HumanoidPose Shoot(float t)
    {
        float w = Wind(t), k = Strike(t);
        // The larger of the two curves keeps the arms up through both aiming and release; it is 1
        // at the wind's end and at the hit, and never below 0.5 between them.
        float ready = MathF.Max(w, k);
        return new HumanoidPose
        {
            Spine = new(0f, -15f * ready, 0f),
            Head = new(0f, 15f * ready, 0f),
            LeftUpperArm = new(-90f * ready, 0f, 0f),
            LeftLowerArm = new(-5f, 0f, 0f),
            RightUpperArm = new(-90f * ready, 0f, 0f),
            RightLowerArm = new(-130f * w, 0f, 0f),
        };
    }

    static HumanoidPose Cast(float t)
    {
        // The staff arm rises to -150 degrees in the wind and comes down to -90 at the hit, as the
        // spine tips from -8 to 12 and the left arm moves forward.
        float w = Wind(t), k = Strike(t);
        return new HumanoidPose
        {
            Spine = new(-8f * w + 12f * k, 0f, 0f),
            RightUpperArm = new(-150f * w - 90f * k, 0f, 10f),
            RightLowerArm = new(-20f, 0f, 0f),
            LeftUpperArm = new(-40f * k, 0f, -25f * w),
            LeftLowerArm = new(-30f, 0f, 0f),
            LeftUpperLeg = new(-15f * k, 0f, 0f),
        };
    }

    static HumanoidPose Smash(float t)
    {
        // Both arms follow the same angles, as for a two-handed blow. The drop of the hips and the
        // bent knees depend on k, so the figure is lowest exactly at the hit.
        float w = Wind(t), k = Strike(t);
        return new HumanoidPose
        {
            Spine = new(-15f * w + 25f * k, 0f, 0f),
            Head = new(8f * w - 12f * k, 0f, 0f),
            LeftUpperArm = new(-170f * w - 60f * k, 0f, 10f),
            RightUpperArm = new(-170f * w - 60f * k, 0f, -10f),
            LeftLowerArm = new(-25f * w, 0f, 0f),
            RightLowerArm = new(-25f * w, 0f, 0f),
            LeftUpperLeg = new(-25f * k, 0f, 0f),
            RightUpperLeg = new(15f * k, 0f, 0f),
            LeftLowerLeg = new(25f * k, 0f, 0f),
            RightLowerLeg = new(25f * k, 0f, 0f),
            HipsOffset = new(0f, -0.1f * k, 0f),
        };
    }

    static HumanoidPose Spin(float t)
    {
        float w = Wind(t), k = Strike(t);
        // The full turn starts at 0.15, before the wind has ended, and finishes 0.2 after the hit.
        // It ends at 360 degrees, which looks the same as the starting angle.
        float turn = 360f * Smooth((t - 0.15f) / (Hit + 0.2f - 0.15f));
        return new HumanoidPose
        {
            Hips = new(0f, turn, 0f),
            Spine = new(10f * k, -30f * w, 0f),
            RightUpperArm = new(-20f, 0f, 85f * MathF.Max(w, k)),
            LeftUpperArm = new(-20f, 0f, -60f * MathF.Max(w, k)),
            RightLowerArm = new(-10f, 0f, 0f),
            LeftLowerArm = new(-30f, 0f, 0f),
            LeftLowerLeg = new(20f * w, 0f, 0f),
            RightLowerLeg = new(20f * w, 0f, 0f),
            HipsOffset = new(0f, -0.06f * w, 0f),
        };
    }

    static HumanoidPose Cheer(float p)
    {
        // Two pumps per clip, shifted into 0..1: the arms reach -170 degrees at phase 0.125 and
        // drop to -150 at 0.375.
        float pump = 0.5f + 0.5f * MathF.Sin(p * 2f * MathF.Tau);
        return new HumanoidPose
        {
            Spine = new(-5f, 0f, 0f),
            Head = new(-10f, 0f, 0f),
            LeftUpperArm = new(-150f - 20f * pump, 0f, -25f),
            RightUpperArm = new(-150f - 20f * pump, 0f, 25f),
            LeftLowerArm = new(-20f * pump, 0f, 0f),
            RightLowerArm = new(-20f * pump, 0f, 0f),
            LeftLowerLeg = new(10f * (1f - pump), 0f, 0f),
            RightLowerLeg = new(10f * (1f - pump), 0f, 0f),
            HipsOffset = new(0f, 0.05f * pump, 0f),
        };
    }

    static HumanoidPose Hop(float p)
    {
        // Half a sine: 0 at both ends and 1 in the middle, so every loop is one hop that lands
        // where it began, with the hips 0.55 up at its top.
        float h = MathF.Sin(p * MathF.PI);
        return new HumanoidPose
        {
            Spine = new(5f * h, 0f, 0f),
            Head = new(-8f * h, 0f, 0f),
            LeftUpperArm = new(-160f * h - 10f, 0f, -30f * h),
            RightUpperArm = new(-160f * h - 10f, 0f, 30f * h),
            LeftUpperLeg = new(-35f * h, 0f, -5f),
            RightUpperLeg = new(-35f * h, 0f, 5f),
            LeftLowerLeg = new(60f * h, 0f, 0f),
            RightLowerLeg = new(60f * h, 0f, 0f),
            HipsOffset = new(0f, 0.55f * h, 0f),
        };
    }

    static HumanoidPose PowerUp(float t, int variant)
    {
        // Eases in over the first fifth and out over the last: 0.5 at phase 0.1, 1 from 0.2 to
        // 0.8, and 0 again at the end.
        float env = MathF.Min(Smooth(t / 0.2f), Smooth((1f - t) / 0.2f));
        // Turns once between phases 0.15 and 0.85, in every variant.
        float turn = 360f * Smooth((t - 0.15f) / 0.7f);
        if (variant == 1)
        {
            // Defence: a flex, arms out with fists up.
            return new HumanoidPose
            {
                Hips = new(0f, turn, 0f),
                LeftUpperArm = new(0f, 0f, -90f * env),
                RightUpperArm = new(0f, 0f, 90f * env),
                LeftLowerArm = new(0f, 0f, -90f * env),
                RightLowerArm = new(0f, 0f, 90f * env),
                LeftUpperLeg = new(0f, 0f, -8f * env),
                RightUpperLeg = new(0f, 0f, 8f * env),
                HipsOffset = new(0f, 0.15f * MathF.Sin(t * MathF.PI), 0f),
            };
        }
        // Variant 2 shares this raised-arms pose with all values other than 1 but also leaves the
        // ground, up to 0.3 at mid-clip.
        return new HumanoidPose
        {
            Hips = new(0f, turn, 0f),
            Head = new(-12f * env, 0f, 0f),
            LeftUpperArm = new(-170f * env, 0f, -15f * env),
            RightUpperArm = new(-170f * env, 0f, 15f * env),
            HipsOffset = new(0f, variant == 2 ? 0.3f * MathF.Sin(t * MathF.PI) : 0f, 0f),
        };
    }

    static HumanoidPose Flail(float p)
    {
        // Sine and cosine are a quarter cycle apart, so the arms circle instead of swinging along
        // a line. The sine has opposite signs left and right, which keeps the limbs out of step,
        // and both waves close at phase 1.
        float f = MathF.Sin(p * MathF.Tau), g = MathF.Cos(p * MathF.Tau);
        return new HumanoidPose
        {
            Spine = new(-12f, 0f, 0f),
            Head = new(-10f, 0f, 0f),
            LeftUpperArm = new(-40f + 30f * f, 0f, -110f - 25f * g),
            RightUpperArm = new(-40f - 30f * f, 0f, 110f + 25f * g),
            LeftLowerArm = new(-30f - 20f * g, 0f, 0f),
            RightLowerArm = new(-30f + 20f * g, 0f, 0f),
            LeftUpperLeg = new(-30f + 25f * f, 0f, -8f),
            RightUpperLeg = new(-30f - 25f * f, 0f, 8f),
            LeftLowerLeg = new(40f, 0f, 0f),
            RightLowerLeg = new(40f, 0f, 0f),
        };
    }

    static HumanoidPose Tuck(float t, bool grounded)
    {
        // The tuck is tightest at mid-clip and fully open at both ends, so it meets the poses
        // before and after without bent limbs.
        float k = MathF.Sin(t * MathF.PI);
        return new HumanoidPose
        {
            Spine = new(15f * k, 0f, 0f),
            LeftUpperArm = new(-130f * k, 0f, -20f * k),
            RightUpperArm = new(-130f * k, 0f, 20f * k),
            LeftUpperLeg = new(-70f * k, 0f, 0f),
            RightUpperLeg = new(-70f * k, 0f, 0f),
            LeftLowerLeg = new(100f * k, 0f, 0f),
            RightLowerLeg = new(100f * k, 0f, 0f),
            // A hop on the spot lifts the figure itself; a real jump already moves the unit.
            HipsOffset = new(0f, grounded ? 0.5f * k : 0f, 0f),
        };
    }
}
