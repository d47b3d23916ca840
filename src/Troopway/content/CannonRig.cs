/*
 * Assembles a cannon from primitive parts under a given parent and gives that parent the animation
 * that throws the barrel back. Build hangs the tube, breech, ring and muzzle on one barrel pivot,
 * and the clip from CreateRecoilClip moves that pivot, found by its path of object names below the
 * parent. The names and the barrel's rest position are shared by geometry and clip, so they must
 * change together.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>A field cannon (carriage, two wheels, barrel along +z) and its recoil clip for a <see cref="ClipPlayer"/>.</summary>
public static class CannonRig
{
    public const string RecoilClipName = "Take 001";
    /// <summary>
    /// Serves as the pivot's place and as the clip's first and last key, so a shot starts and ends
    /// where the barrel was built.
    /// </summary>
    static readonly Vector3 BarrelAt = new(0f, 0.95f, 0f);

    /// <summary>Builds the cannon under <paramref name="parent"/> and adds a <see cref="ClipPlayer"/> holding the recoil clip.</summary>
    public static CannonModel Build(GameObject parent, Color body, Color metal)
    {
        var wood = Color.FromHex(0x7A4A24);
        var root = RigParts.Pivot(parent, "Cannon", Vector3.Zero);
        RigParts.Part(root, "Carriage", PrimitiveShape.Box, new Vector3(0f, 0.55f, -0.3f), new Vector3(0.9f, 0.4f, 1.6f), body).BlobShadow = true;
        RigParts.Part(root, "Trail", PrimitiveShape.Box, new Vector3(0f, 0.3f, -1.2f), new Vector3(0.5f, 0.2f, 1f), wood, euler: new Vector3(-12f, 0f, 0f));
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            // The quarter turn about z lays the cylinder's axis across the carriage; 1 across and
            // centred 0.5 up, the rim just touches the ground.
            var wheel = RigParts.Part(root, x < 0 ? "LeftWheel" : "RightWheel", PrimitiveShape.Cylinder, new Vector3(x, 0.5f, 0f), new Vector3(1f, 0.16f, 1f), wood,
                euler: new Vector3(0f, 0f, 90f)).GameObject;
            RigParts.Part(wheel, "Hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.22f, 0.3f), metal);
        }
        var barrel = RigParts.Pivot(root, "Barrel", BarrelAt);
        RigParts.Part(barrel, "Tube", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.6f), new Vector3(0.5f, 1.8f, 0.5f), metal, euler: new Vector3(90f, 0f, 0f));
        RigParts.Part(barrel, "Breech", PrimitiveShape.Sphere, new Vector3(0f, 0f, -0.3f), new Vector3(0.62f), metal);
        RigParts.Part(barrel, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 1.45f), new Vector3(0.62f, 0.14f, 0.62f), body, euler: new Vector3(90f, 0f, 0f));
        var muzzle = RigParts.Pivot(barrel, "Muzzle", new Vector3(0f, 0f, 1.6f));
        // A player already on the parent is kept, and the clip is added only when it holds none by
        // that name.
        var player = parent.GetComponent<ClipPlayer>() ?? parent.AddComponent<ClipPlayer>();
        if (player[RecoilClipName] == null) player.AddClip(CreateRecoilClip());
        return new CannonModel(root.Transform, barrel.Transform, muzzle.Transform);
    }

    /// <summary>The barrel kicks back and eases home; channels are relative to the cannon's parent object.</summary>
    public static AnimationClip CreateRecoilClip(string name = RecoilClipName)
    {
        var clip = new AnimationClip(name, 0.6f);
        clip.AddCurve("Cannon/Barrel", TransformProperty.LocalPosition)
            .Key(0f, BarrelAt).Key(0.06f, BarrelAt + new Vector3(0f, 0.05f, -0.45f)).Key(0.6f, BarrelAt);
        // A negative x angle lifts the +z end: the muzzle jumps 8 degrees in 0.06 s, in step with
        // the kick, then settles over 0.54 s.
        clip.AddCurve("Cannon/Barrel", TransformProperty.LocalEulerAngles)
            .Key(0f, Vector3.Zero).Key(0.06f, new Vector3(-8f, 0f, 0f)).Key(0.6f, Vector3.Zero);
        return clip;
    }
}
