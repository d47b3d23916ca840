using System.Numerics;
using troopway.controller;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// The gift box won platforms drop: a ribboned box on a glowing ring that drops in, a countdown bar over it, the video
/// badge, the floating gold amount, and the two bursts of effects.json it plays when claimed and opened.
/// </summary>
public static class GiftBoxTemplates
{
    public const string OpenFx = "gift_open_fx";
    public const string ClaimFx = "gift_claim_fx";
    public const string TemplateName = "gift_box";
    /// <summary>The box stands a little taller than a fighter's waist.</summary>
    const float ModelScale = 1.4f;
    static readonly Color BoxColor = Color.FromHex(0xE8213F);
    static readonly Color RingColor = Color.FromHex(0xFFE27A, 0.9f);
    static readonly Color FillColor = Color.FromHex(0x3DDC84);

    /// <summary>
    /// The template, hidden (copies come out hidden): its origin is where a platform places it, at drop height; the
    /// box stands on the ground below.
    /// </summary>
    public static GiftBoxController Build(IReadOnlyList<EffectData> effects)
    {
        var root = GameObject.CreateTemplate(TemplateName);
        root.Layer = GameLayers.GiftBox;
        var box = root.AddComponent<GiftBoxController>();
        float ground = -EndgamePlatform.DropHeight;

        var tap = root.AddComponent<BoxCollider>();
        tap.IsTrigger = true;
        tap.Center = new Vector3(0f, ground + 1.1f, 0f);
        tap.Size = new Vector3(2.4f, 2.6f, 2.4f);
        box.col = tap;

        var model = root.CreateChild("model");
        model.Transform.LocalPosition = new Vector3(0f, ground, 0f);
        model.Transform.LocalScale = new Vector3(ModelScale);
        // The lid hinges on the rig's back edge; turned round, it opens away from the camera behind the army and shows the light inside.
        model.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        GiftBoxRig.Build(model, BoxColor, Palette.Gold);
        box.animator = model.GetComponent<Animator>();
        var ring = model.CreateChild("ring").AddComponent<Troopway.Platform.Render.MeshRenderer>();
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        ring.Mesh = RoundedMeshes.Ring(2.2f, 2.2f, 1.1f, 0.2f);
        ring.Color = RingColor;
        ring.Unlit = true;

        box.clickFx = EffectLibrary.AddTo(root, EffectLibrary.Find(effects, ClaimFx), new Vector3(0f, ground + 1f, 0f));
        box.coinFx = EffectLibrary.AddTo(root, EffectLibrary.Find(effects, OpenFx), new Vector3(0f, ground + 1.3f, 0f));

        box.canvas = BuildCountdown(root, new Vector3(0f, ground + 2.9f, 0f), out var fill);
        box.fillbar = fill;
        box.videoAds = BuildVideoBadge(root, new Vector3(0f, ground + 3.7f, 0f));
        box.coinText = BuildCoinText(root, new Vector3(0f, ground + 2.6f, 0f));

        root.SetActive(false);
        return box;
    }

    static UiRect WorldCanvas(GameObject parent, string name, Vector3 at, Vector2 size, float unitsPerUnit)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        var rect = go.AddComponent<UiRect>();
        rect.SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = unitsPerUnit;
        go.AddComponent<FacingCamera>();
        return rect;
    }

    /// <summary>A gift badge and the ten-second bar beside it.</summary>
    static GameObject BuildCountdown(GameObject root, Vector3 at, out UiImage fill)
    {
        var rect = WorldCanvas(root, "canvas", at, new Vector2(300f, 90f), 0.011f);
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Panel(rect, "shade", centre, Vector2.Zero, new Vector2(300f, 78f), Palette.BarBack, 39f);
        fill = UiKit.FillBar(rect, "bar", centre, new Vector2(30f, 0f), new Vector2(220f, 50f), FillColor, out var back);
        back.Rect.Pivot = centre;
        var badge = UiKit.Panel(rect, "gift", centre, new Vector2(-112f, 2f), new Vector2(92f, 92f), Color.White, 0f);
        badge.Sprite = OfferIcons.Gift;
        badge.Rect.Pivot = centre;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    static GameObject BuildVideoBadge(GameObject root, Vector3 at)
    {
        var rect = WorldCanvas(root, "video_ads", at, new Vector2(110f, 110f), 0.011f);
        var icon = UiKit.Panel(rect, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f), Color.White, 0f);
        icon.Sprite = ScreenIcons.Video;
        icon.Rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>The gold amount: a group that shows and hides, a node that floats up, the label.</summary>
    static UiText BuildCoinText(GameObject root, Vector3 at)
    {
        var group = root.CreateChild("coin_text");
        group.Transform.LocalPosition = at;
        var node = WorldCanvas(group, "float", Vector3.Zero, new Vector2(320f, 110f), 0.012f);
        var label = UiKit.Label(node, "amount", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), 86f, Palette.Gold, outline: 8f);
        label.Rect.Pivot = new Vector2(0.5f, 0.5f);
        group.SetActive(false);
        return label;
    }
}
