using System.Numerics;
using troopway.controller;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>A pole with a waving cloth of jointed segments; the cloth can be raised up the pole by a clip.</summary>
public static class FlagRig
{
    public const string RaiseClipName = "Raise";
    const int SegmentCount = 4;
    const float ClothWidth = 1.2f;
    const float ClothHeight = 0.8f;

    /// <summary>Builds the flag under <paramref name="parent"/> with its cloth at the top and adds a <see cref="FlagWave"/>.</summary>
    public static FlagWave Build(GameObject parent, Color cloth, float poleHeight = 4f)
    {
        var pole = Color.FromHex(0xDADDE2);
        RigParts.Part(parent, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, poleHeight * 0.5f, 0f), new Vector3(0.12f, poleHeight, 0.12f), pole);
        RigParts.Part(parent, "Knob", PrimitiveShape.Sphere, new Vector3(0f, poleHeight + 0.08f, 0f), new Vector3(0.22f), Color.FromHex(0xF7C531));
        var root = RigParts.Pivot(parent, "Cloth", new Vector3(0.06f, poleHeight - ClothHeight * 0.5f - 0.1f, 0f));
        var segments = new Transform[SegmentCount];
        var at = root;
        float w = ClothWidth / SegmentCount;
        for (int i = 0; i < SegmentCount; i++)
        {
            var seg = RigParts.Part(at, "Segment" + i, PrimitiveShape.Box, i == 0 ? Vector3.Zero : new Vector3(w, 0f, 0f), new Vector3(w, ClothHeight, 0.04f), cloth,
                offset: new Vector3(w * 0.5f, 0f, 0f));
            segments[i] = seg.Transform;
            at = seg.GameObject;
        }
        var wave = parent.GetComponent<FlagWave>() ?? parent.AddComponent<FlagWave>();
        wave.Segments = segments;
        return wave;
    }

    /// <summary>Cloth from the foot of the pole to its top over <paramref name="seconds"/>; for a <see cref="ClipPlayer"/> on the flag's object.</summary>
    public static AnimationClip CreateRaiseClip(float poleHeight = 4f, float seconds = 1.5f, string name = RaiseClipName)
    {
        var clip = new AnimationClip(name, seconds);
        float top = poleHeight - ClothHeight * 0.5f - 0.1f;
        clip.AddCurve("Cloth", TransformProperty.LocalPosition).Key(0f, 0.06f, ClothHeight * 0.5f + 0.1f, 0f).Key(seconds, 0.06f, top, 0f);
        clip.AddEvent(1f, "OnFlagRaised");
        return clip;
    }
}
