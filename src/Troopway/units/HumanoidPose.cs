/*
 * Stores one frame of a figure as plain angles and blends two such frames field by field.
 * HumanoidPoser fills these values, mixes them and only then turns them into bone rotations, so a
 * default value, all zeros, is the unbent rest pose.
 */
using System.Numerics;

namespace Strider;

/// <summary>Local Euler angles (degrees) of every bone plus the hips' offset: one frame of a humanoid pose.</summary>
public struct HumanoidPose
{
    public Vector3 Hips, Spine, Head;
    public Vector3 LeftUpperArm, LeftLowerArm, RightUpperArm, RightLowerArm;
    public Vector3 LeftUpperLeg, LeftLowerLeg, RightUpperLeg, RightLowerLeg;
    /// <summary>
    /// Added to the hips' rest position, so zero leaves them in place.
    /// </summary>
    public Vector3 HipsOffset;

    /// <summary>Angle-wise blend, so spins of 360° blend without flipping.</summary>
    public static HumanoidPose Lerp(in HumanoidPose a, in HumanoidPose b, float t)
    {
        // Declared without an initialiser, so a newly added field that is not blended here stops
        // the build.
        HumanoidPose p;
        p.Hips = Vector3.Lerp(a.Hips, b.Hips, t);
        p.Spine = Vector3.Lerp(a.Spine, b.Spine, t);
        p.Head = Vector3.Lerp(a.Head, b.Head, t);
        p.LeftUpperArm = Vector3.Lerp(a.LeftUpperArm, b.LeftUpperArm, t);
        p.LeftLowerArm = Vector3.Lerp(a.LeftLowerArm, b.LeftLowerArm, t);
        p.RightUpperArm = Vector3.Lerp(a.RightUpperArm, b.RightUpperArm, t);
        p.RightLowerArm = Vector3.Lerp(a.RightLowerArm, b.RightLowerArm, t);
        p.LeftUpperLeg = Vector3.Lerp(a.LeftUpperLeg, b.LeftUpperLeg, t);
        p.LeftLowerLeg = Vector3.Lerp(a.LeftLowerLeg, b.LeftLowerLeg, t);
        p.RightUpperLeg = Vector3.Lerp(a.RightUpperLeg, b.RightUpperLeg, t);
        p.RightLowerLeg = Vector3.Lerp(a.RightLowerLeg, b.RightLowerLeg, t);
        p.HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
        return p;
    }
}
