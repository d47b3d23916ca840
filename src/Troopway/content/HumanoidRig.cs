/*
 * Assembles a fighter from primitive shapes as a tree of joints, sized and coloured by a
 * HumanoidLook. Build works outwards from the hips, making each part a child of the joint that
 * carries it, so turning a joint moves everything below it. Hands and head must exist before the
 * weapon and headgear methods run, since those attach to them. The finished transforms are then
 * handed to the HumanoidPoser, and UseLowPoly goes over the complete tree. Nothing is kept between
 * calls: the objects and the poser hold the result.
 */
using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// Builds a chunky low-poly fighter under an object: hips, torso, big head, two-piece arms and legs, feet, and the
/// gear of its <see cref="HumanoidLook"/>. The figure stands on the object's origin facing its +z. Every part has
/// rim light; the hips carry the blob shadow.
/// </summary>
public static class HumanoidRig
{

    /// <summary>
    /// Creates the figure as children of <paramref name="parent"/> and adds a <see cref="HumanoidPoser"/> to it (and an
    /// <see cref="Animator"/> running <see cref="HumanoidAnimator.For"/> unless the parent has one). Returns the poser.
    /// </summary>
    public static HumanoidPoser Build(GameObject parent, HumanoidLook look)
    {
        float bulk = look.Bulk, head = look.HeadSize;
        // Yaw and scale go on this inner pivot, so the parent's own transform stays free for
        // whoever places the figure.
        var body = RigParts.Pivot(parent, "Body", Vector3.Zero, new Vector3(0f, look.Yaw, 0f));
        body.Transform.LocalScale = new Vector3(look.Scale);

        var hips = RigParts.Part(body, "Hips", PrimitiveShape.Box, new Vector3(0f, 0.80f, 0f), new Vector3(0.52f * bulk, 0.26f, 0.36f), look.LegColor);
        hips.BlobShadow = true;
        // The offset lifts the box's centre above the joint, so the torso bends at the waist and
        // not about its middle: 0.58 high and centred at 0.27, it reaches from -0.02 to 0.56, just
        // under the neck joint at 0.58.
        var spine = RigParts.Part(hips.GameObject, "Spine", PrimitiveShape.Box, new Vector3(0f, 0.10f, 0f), new Vector3(0.64f * bulk, 0.58f, 0.40f),
            look.BodyColor, offset: new Vector3(0f, 0.27f, 0f));
        RigParts.Part(spine.GameObject, "Belt", PrimitiveShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(0.66f * bulk, 0.08f, 0.42f), look.AccentColor);

        // Size and offset grow together, which keeps the bottom of the sphere at the neck for any
        // head size: 0.30 - 0.33 = -0.03, times head. The eyes scale by the same factor and so
        // stay on the face.
        var headPart = RigParts.Part(spine.GameObject, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.58f, 0f), new Vector3(0.66f * head),
            look.SkinColor, offset: new Vector3(0f, 0.30f * head, 0f));
        var headGo = headPart.GameObject;
        RigParts.Part(headGo, "LeftEye", PrimitiveShape.Sphere, new Vector3(-0.12f * head, 0.28f * head, 0.29f * head), new Vector3(0.09f * head), Palette.Eye, rim: false);
        RigParts.Part(headGo, "RightEye", PrimitiveShape.Sphere, new Vector3(0.12f * head, 0.28f * head, 0.29f * head), new Vector3(0.09f * head), Palette.Eye, rim: false);

        // Half the torso's width plus roughly half an arm's thickness, so the arms hang beside the
        // body at any bulk: 0.41 for bulk 1, 0.57 for bulk 1.5.
        float shoulder = 0.32f * bulk + 0.09f;
        var lua = Limb(spine.GameObject, "LeftUpperArm", new Vector3(-shoulder, 0.50f, 0f), 0.19f, 0.34f, look.BodyColor);
        // The elbow at -0.28 lies inside the upper arm, whose capsule ends near -0.31, so the
        // overlap hides the seam when the arm bends.
        var lla = Limb(lua, "LeftLowerArm", new Vector3(0f, -0.28f, 0f), 0.17f, 0.30f, look.SkinColor);
        var lh = RigParts.Part(lla, "LeftHand", PrimitiveShape.Sphere, new Vector3(0f, -0.27f, 0f), new Vector3(0.17f), look.SkinColor).GameObject;
        var rua = Limb(spine.GameObject, "RightUpperArm", new Vector3(shoulder, 0.50f, 0f), 0.19f, 0.34f, look.BodyColor);
        var rla = Limb(rua, "RightLowerArm", new Vector3(0f, -0.28f, 0f), 0.17f, 0.30f, look.SkinColor);
        var rh = RigParts.Part(rla, "RightHand", PrimitiveShape.Sphere, new Vector3(0f, -0.27f, 0f), new Vector3(0.17f), look.SkinColor).GameObject;

        // The leg's joints add up to the ground: 0.80 - 0.06 - 0.36 - 0.34 puts the ankle at 0.04,
        // and half the foot's 0.12 height puts the sole at -0.02. Changing one of these heights
        // alone makes the figure float or sink.
        var lul = Limb(hips.GameObject, "LeftUpperLeg", new Vector3(-0.14f * bulk, -0.06f, 0f), 0.22f, 0.40f, look.LegColor);
        var lll = Limb(lul, "LeftLowerLeg", new Vector3(0f, -0.36f, 0f), 0.20f, 0.36f, look.LegColor);
        // The offset pushes the box 0.05 forward of the ankle, so the toes stick out further than
        // the heel.
        var lf = RigParts.Part(lll, "LeftFoot", PrimitiveShape.Box, new Vector3(0f, -0.34f, 0f), new Vector3(0.20f, 0.12f, 0.30f), Palette.Boot,
            offset: new Vector3(0f, 0f, 0.05f)).GameObject;
        var rul = Limb(hips.GameObject, "RightUpperLeg", new Vector3(0.14f * bulk, -0.06f, 0f), 0.22f, 0.40f, look.LegColor);
        var rll = Limb(rul, "RightLowerLeg", new Vector3(0f, -0.36f, 0f), 0.20f, 0.36f, look.LegColor);
        var rf = RigParts.Part(rll, "RightFoot", PrimitiveShape.Box, new Vector3(0f, -0.34f, 0f), new Vector3(0.20f, 0.12f, 0.30f), Palette.Boot,
            offset: new Vector3(0f, 0f, 0.05f)).GameObject;

        // Stays null when the look has no weapon; FirePoint then falls back to the right hand.
        Transform? fire = null;
        // The bow goes into the left hand, the other weapons into the right.
        GameObject? weapon = look.Weapon switch
        {
            HumanoidWeapon.Sword => Sword(rh, look, out fire),
            HumanoidWeapon.Hammer => Hammer(rh, look, out fire),
            HumanoidWeapon.Staff => Staff(rh, look, out fire),
            HumanoidWeapon.Bow => Bow(lh, look, out fire),
            _ => null,
        };
        GameObject? shield = null;
        if (look.Shield)
        {
            // Fixed to the forearm, not the hand. The quarter turn about z points the cylinder's
            // +y at -x, away from the body, so the boss at y 0.04 stands out on the outer face.
            shield = RigParts.Part(lla, "Shield", PrimitiveShape.Cylinder, new Vector3(-0.11f, -0.14f, 0f), new Vector3(0.50f, 0.06f, 0.50f),
                look.AccentColor, euler: new Vector3(0f, 0f, 90f)).GameObject;
            RigParts.Part(shield, "Boss", PrimitiveShape.Sphere, new Vector3(0f, 0.04f, 0f), new Vector3(0.14f), Palette.FigureSteel);
        }
        var headgear = Headgear(headGo, look);

        // A poser already on the parent is reused and all the references below are overwritten, so
        // references held to that component stay valid.
        var poser = parent.GetComponent<HumanoidPoser>() ?? parent.AddComponent<HumanoidPoser>();
        poser.Body = body.Transform;
        poser.Hips = hips.Transform;
        // Records where the hips sit as built, before any pose has moved them.
        poser.HipsRest = hips.Transform.LocalPosition;
        poser.Spine = spine.Transform;
        poser.Head = headGo.Transform;
        poser.LeftUpperArm = lua.Transform;
        poser.LeftLowerArm = lla.Transform;
        poser.RightUpperArm = rua.Transform;
        poser.RightLowerArm = rla.Transform;
        poser.LeftUpperLeg = lul.Transform;
        poser.LeftLowerLeg = lll.Transform;
        poser.RightUpperLeg = rul.Transform;
        poser.RightLowerLeg = rll.Transform;
        poser.LeftHand = lh.Transform;
        poser.RightHand = rh.Transform;
        poser.LeftFoot = lf.Transform;
        poser.RightFoot = rf.Transform;
        // Weapon, Shield and Headgear are null when the look leaves them out, so users of the
        // poser must check them; FirePoint is always set.
        poser.Weapon = weapon?.Transform;
        poser.Shield = shield?.Transform;
        poser.Headgear = headgear?.Transform;
        poser.FirePoint = fire ?? rh.Transform;
        poser.WeaponKind = look.Weapon;
        // An animator already present keeps its own controller, and the look then has no say in
        // the animation.
        if (parent.GetComponent<Animator>() == null) parent.AddComponent<Animator>().Controller = HumanoidAnimator.For(look);
        // Has to follow the weapon, shield and headgear, because it reaches only the renderers
        // that exist under the body by now.
        UseLowPoly(body);
        return poser;
    }

    // A battle draws hundreds of figures: their round parts use the few-faceted meshes, with a far form for distant ones.
    static void UseLowPoly(GameObject figure)
    {
        var parts = new List<MeshRenderer>();
        figure.GetComponentsInChildren(parts, includeInactive: true);
        // Only renderers without a mesh get one, so a mesh assigned while building is kept.
        foreach (var r in parts) r.Mesh ??= LowPolyMeshes.For(r.Shape);
    }

    /// <summary>
    /// Hangs a capsule from its joint. The centre sits 0.42 of the length below it, not half, so a
    /// little pokes out above and covers the seam: a length of 0.34 reaches from about +0.03 to
    /// -0.31. The returned object is the joint itself, ready to carry the next segment.
    /// </summary>
    static GameObject Limb(GameObject parent, string name, Vector3 at, float thickness, float length, Color color) =>
        RigParts.Part(parent, name, PrimitiveShape.Capsule, at, new Vector3(thickness, length, thickness), color,
            offset: new Vector3(0f, -length * 0.42f, 0f)).GameObject;

    // Held weapons are built along their own +y; the grip turns that axis to point forward out of the fist.
    static GameObject Sword(GameObject hand, HumanoidLook look, out Transform? tip)
    {
        var w = RigParts.Pivot(hand, "Weapon", Vector3.Zero, new Vector3(90f, 0f, 0f));
        RigParts.Part(w, "Grip", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.22f, 0.06f), Palette.FigureWood);
        RigParts.Part(w, "Guard", PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.30f, 0.05f, 0.08f), look.AccentColor);
        RigParts.Part(w, "Blade", PrimitiveShape.Box, new Vector3(0f, 0.52f, 0f), new Vector3(0.10f, 0.76f, 0.04f), Palette.FigureSteel);
        // Just past the blade, which is centred at 0.52 and 0.76 long and so ends at 0.90. Move
        // this point along with the blade's length.
        tip = RigParts.Pivot(w, "FirePoint", new Vector3(0f, 0.92f, 0f)).Transform;
        return w;
    }

    static GameObject Hammer(GameObject hand, HumanoidLook look, out Transform? tip)
    {
        var w = RigParts.Pivot(hand, "Weapon", Vector3.Zero, new Vector3(90f, 0f, 0f));
        RigParts.Part(w, "Handle", PrimitiveShape.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.07f, 0.80f, 0.07f), Palette.FigureWood);
        RigParts.Part(w, "Head", PrimitiveShape.Box, new Vector3(0f, 0.70f, 0f), new Vector3(0.34f, 0.24f, 0.24f), Palette.FigureSteel);
        // Slightly wider and deeper than the head it wraps (0.36 against 0.34, 0.26 against 0.24),
        // so it shows on the sides instead of sharing their surfaces.
        RigParts.Part(w, "Band", PrimitiveShape.Box, new Vector3(0f, 0.70f, 0f), new Vector3(0.36f, 0.08f, 0.26f), look.AccentColor);
        tip = RigParts.Pivot(w, "FirePoint", new Vector3(0f, 0.78f, 0f)).Transform;
        return w;
    }

    static GameObject Staff(GameObject hand, HumanoidLook look, out Transform? tip)
    {
        // Unlike the other weapons the staff gets no quarter turn: its pole runs along the hand's
        // own y, from -0.40 to 1.10.
        var w = RigParts.Pivot(hand, "Weapon", Vector3.Zero);
        RigParts.Part(w, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.07f, 1.50f, 0.07f), Palette.FigureWood);
        var orb = RigParts.Part(w, "Orb", PrimitiveShape.Sphere, new Vector3(0f, 1.12f, 0f), new Vector3(0.24f), look.AccentColor);
        // The orb itself serves as the fire point, so no separate pivot is made.
        tip = orb.Transform;
        return w;
    }

    static GameObject Bow(GameObject hand, HumanoidLook look, out Transform? tip)
    {
        var w = RigParts.Pivot(hand, "Weapon", Vector3.Zero, new Vector3(90f, 0f, 0f));
        // The bow stands across the fist: its limbs run along the hand's forward axis once gripped.
        RigParts.Part(w, "Grip", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.06f, 0.06f, 0.18f), Palette.FigureWood, euler: new Vector3(90f, 0f, 0f));
        // The quarter turn carries the pivot's -z to the hand's +y, which is why the upper limb
        // has the negative z. The opposite 25 degree tilts bend the outer ends back towards the
        // string at y -0.04.
        RigParts.Part(w, "UpperLimb", PrimitiveShape.Box, new Vector3(0f, 0.06f, -0.26f), new Vector3(0.05f, 0.05f, 0.36f), Palette.FigureWood, euler: new Vector3(-25f, 0f, 0f));
        RigParts.Part(w, "LowerLimb", PrimitiveShape.Box, new Vector3(0f, 0.06f, 0.26f), new Vector3(0.05f, 0.05f, 0.36f), Palette.FigureWood, euler: new Vector3(25f, 0f, 0f));
        RigParts.Part(w, "String", PrimitiveShape.Box, new Vector3(0f, -0.04f, 0f), new Vector3(0.015f, 0.015f, 0.80f), look.AccentColor, rim: false);
        tip = RigParts.Pivot(w, "FirePoint", new Vector3(0f, 0.12f, 0f)).Transform;
        return w;
    }

    /// <summary>
    /// Builds the chosen headgear as one part under the head, with its details as children, so the
    /// returned object moves or hides the whole piece. Returns null when the look has none.
    /// </summary>
    static GameObject? Headgear(GameObject head, HumanoidLook look)
    {
        float h = look.HeadSize;
        // Must match the offset of the head sphere in Build, or the headgear no longer fits the
        // skull.
        var centre = new Vector3(0f, 0.30f * h, 0f);
        // Colours the helmet, the spiked helmet and the horned cap; the hat and the crown don't
        // use it.
        var metal = look.HelmetColor ?? Palette.FigureSteel;
        switch (look.Headgear)
        {
            case HumanoidHeadgear.Helmet:
            {
                // Wider than the skull (0.74 against 0.66) and starting at the head's centre, 0.30
                // times h, so it closes over the top and leaves the face open.
                var g = RigParts.Part(head, "Headgear", PrimitiveShape.Sphere, centre + new Vector3(0f, 0.20f * h, -0.02f), new Vector3(0.74f * h, 0.40f * h, 0.74f * h), metal).GameObject;
                RigParts.Part(g, "Crest", PrimitiveShape.Box, new Vector3(0f, 0.18f * h, 0f), new Vector3(0.08f, 0.16f * h, 0.60f * h), look.AccentColor);
                return g;
            }
            case HumanoidHeadgear.Spiked:
            {
                // A deep pot helmet with a tall spike and a nose guard: the outline no fighter of the player's wears.
                var g = RigParts.Part(head, "Headgear", PrimitiveShape.Sphere, centre + new Vector3(0f, 0.16f * h, -0.02f), new Vector3(0.76f * h, 0.50f * h, 0.76f * h), metal).GameObject;
                RigParts.Part(g, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, -0.06f * h, 0f), new Vector3(0.80f * h, 0.06f, 0.80f * h), metal);
                RigParts.Part(g, "Spike", PrimitiveShape.Cone, new Vector3(0f, 0.36f * h, 0f), new Vector3(0.16f * h, 0.34f * h, 0.16f * h), metal);
                // Reaches from 0.22 to 0.46 times h above the neck, passing between the eyes in
                // front of the face.
                RigParts.Part(g, "NoseGuard", PrimitiveShape.Box, new Vector3(0f, -0.12f * h, 0.36f * h), new Vector3(0.07f, 0.24f * h, 0.05f), metal);
                return g;
            }
            case HumanoidHeadgear.Horns:
            {
                var g = RigParts.Part(head, "Headgear", PrimitiveShape.Sphere, centre + new Vector3(0f, 0.20f * h, -0.02f), new Vector3(0.74f * h, 0.40f * h, 0.74f * h), metal).GameObject;
                // A positive turn about z leans the tip towards -x; the right horn takes the
                // negative angle, so both point outwards.
                RigParts.Part(g, "LeftHorn", PrimitiveShape.Cone, new Vector3(-0.36f * h, 0.10f * h, 0f), new Vector3(0.12f, 0.34f * h, 0.12f), Palette.Bone, euler: new Vector3(0f, 0f, 40f));
                RigParts.Part(g, "RightHorn", PrimitiveShape.Cone, new Vector3(0.36f * h, 0.10f * h, 0f), new Vector3(0.12f, 0.34f * h, 0.12f), Palette.Bone, euler: new Vector3(0f, 0f, -40f));
                return g;
            }
            case HumanoidHeadgear.Hat:
            {
                var g = RigParts.Part(head, "Headgear", PrimitiveShape.Cylinder, centre + new Vector3(0f, 0.24f * h, 0f), new Vector3(0.86f * h, 0.04f, 0.86f * h), look.AccentColor).GameObject;
                // Half the cone's height of 0.56 equals its rise of 0.28, so its base rests on the
                // brim.
                RigParts.Part(g, "Top", PrimitiveShape.Cone, new Vector3(0f, 0.28f * h, 0f), new Vector3(0.50f * h, 0.56f * h, 0.50f * h), look.AccentColor);
                return g;
            }
            case HumanoidHeadgear.Crown:
            {
                var gold = Palette.CrownGold;
                var g = RigParts.Part(head, "Headgear", PrimitiveShape.Cylinder, centre + new Vector3(0f, 0.34f * h, 0f), new Vector3(0.46f * h, 0.16f * h, 0.46f * h), gold).GameObject;
                // Half the crown's width of 0.46 is 0.23, which sets the jewel into the front of
                // the band.
                RigParts.Part(g, "Jewel", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.23f * h), new Vector3(0.08f * h), Palette.Boost, rim: false);
                return g;
            }
            default:
                return null;
        }
    }
}
