using System.Numerics;
using Strider;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Audio;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.UI;
using Shape = Troopway.Platform.Render.ParticleSystem.EmissionShape;

namespace Troopway.Content;

/// <summary>
/// The support jet that waits beside the merge board, the homing rocket every ranged unit and the jet fire, and the
/// magic boss's falling missile.
/// </summary>
public static class JetTemplates
{
    // The board camera looks down from behind the board: the label and the arrow hang below the jet and towards the
    // camera, so they show under the jet on the screen, clear of the top of the screen.
    static readonly Vector3 LabelAt = new(0f, -1.9f, -1.8f);
    static readonly Vector3 ArrowAt = new(0f, -3.3f, -2.6f);
    static readonly Vector3 TapVolume = new(4.6f, 2f, 5.4f);

    /// <summary>
    /// Gives the configuration its missile and every ranged model (heroes, enemies, bosses) the homing rocket.
    /// Called once the unit and boss models exist.
    /// </summary>
    public static void Attach(GameConfig config)
    {
        var shot = Rocket();
        for (int i = 0; i < config.characters.Count; i++) ArmRanged(config.characters[i], shot);
        for (int i = 0; i < config.enemies.Count; i++) ArmRanged(config.enemies[i], shot);
        for (int i = 0; i < config.bossPrefabs.Count; i++) ArmRanged(config.bossPrefabs[i], shot);
        config.missileFire ??= BuildMissile();
    }

    /// <summary>Models that shoot keep shooting, with this game's rocket; models without a rocket stay melee.</summary>
    static void ArmRanged(GameObject? model, JetRocketController shot)
    {
        if (model == null) return;
        var animators = new List<CharacterAnimator>();
        model.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var a in animators)
            if (a.rocketPrefab != null) a.rocketPrefab = shot;
    }

    /// <summary>The rocket template of this engine, built on first use.</summary>
    public static JetRocketController Rocket()
    {
        var templates = Engine.State<SharedTemplates>();
        var rocket = templates.Rocket;
        if (rocket != null && !rocket.IsDestroyed) return rocket;
        return templates.Rocket = BuildRocket();
    }

    // ---- the jet ----

    /// <summary>
    /// The support jet under <paramref name="parent"/> (the board) at a local position, hidden: the endgame shows it.
    /// <paramref name="groundY"/> is the ground's height in the parent's space, where the waiting ring lies.
    /// Waiting, it faces back down the track towards the player; called in, it turns round and leads the army.
    /// </summary>
    public static JetController BuildJet(GameObject parent, Vector3 localPosition, float groundY = 0f)
    {
        var root = parent.CreateChild("jet");
        root.SetActive(false);
        root.Transform.LocalPosition = localPosition;
        root.Layer = GameLayers.Jet;
        var box = root.AddComponent<BoxCollider>();
        box.Size = TapVolume;
        box.IsTrigger = true;
        var jet = root.AddComponent<JetController>();
        jet.rocketPrefab = Rocket();

        var model = root.CreateChild("model");
        var parts = JetRig.Build(model, Palette.PlayerDark, Palette.Gold);
        TurnNoseBack(parts.Root);
        model.AddComponent<JetAnimator>();
        model.Transform.LocalScale = new Vector3(JetController.ModelScale);
        jet.firePointLeft = parts.LeftFirePoint;
        jet.firePointRight = parts.RightFirePoint;

        jet.idleFx = BuildIdleFx(root, groundY - localPosition.Y);
        jet.canvas = BuildLabel(root, out var adsIcon);
        jet.adsIcon = adsIcon;
        jet.arrow = BuildArrow(root);
        return jet;
    }

    /// <summary>
    /// The rig's nose looks along +z; the jet's model looks along -z, so the call-in half turn points it forwards.
    /// Pods turn in place: the volley's recoil keys their positions.
    /// </summary>
    static void TurnNoseBack(Transform hull)
    {
        var half = MathUtil.Euler(0f, 180f, 0f);
        for (int i = 0; i < hull.ChildCount; i++)
        {
            var part = hull.GetChild(i);
            bool pod = part.GameObject.Name.EndsWith("Pod", StringComparison.Ordinal);
            if (!pod)
            {
                var p = part.LocalPosition;
                part.LocalPosition = new Vector3(-p.X, p.Y, -p.Z);
            }
            part.LocalRotation = Quaternion.Concatenate(part.LocalRotation, half);
        }
    }

    /// <summary>A gold landing ring on the ground under the jet and sparkles rising round it.</summary>
    static ParticleSystem BuildIdleFx(GameObject root, float ground)
    {
        var go = root.CreateChild("idle_fx");
        go.Transform.LocalPosition = new Vector3(0f, ground + 0.05f, 0f);
        var fx = go.AddComponent<ParticleSystem>();
        fx.Loop = true;
        fx.Duration = 1f;
        fx.RateOverTime = 14f;
        fx.MaxParticles = 64;
        fx.Emission = Shape.Circle;
        fx.ShapeRadius = 2.2f;
        fx.LifetimeMin = 1.2f;
        fx.LifetimeMax = 1.8f;
        fx.SpeedMin = 0.05f;
        fx.SpeedMax = 0.2f;
        fx.GravityModifier = -0.25f;
        fx.SizeMin = 0.12f;
        fx.SizeMax = 0.22f;
        fx.StartColor = Palette.Gold;
        fx.StartColorAlt = Color.FromHex(0xFFF3B0);
        fx.SizeOverLifeEnd = 0.3f;
        fx.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        var ring = go.AddComponent<MeshRenderer>();
        ring.Mesh = RoundedMeshes.Ring(3.4f, 3.4f, 1.7f, 0.3f);
        ring.Color = Palette.Gold.WithAlpha(0.85f);
        ring.Unlit = true;
        return fx;
    }

    /// <summary>A camera-facing pill over the jet: its caption with the video icon beside it once the free call is used.</summary>
    static GameObject BuildLabel(GameObject root, out GameObject adsIcon)
    {
        var go = root.CreateChild("canvas");
        go.Transform.LocalPosition = LabelAt;
        var rect = go.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(260f, 96f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.012f;
        go.AddComponent<FacingCamera>();
        var pill = UiKit.Panel(rect, "pill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 88f), Palette.Panel.WithAlpha(0.9f), 44f);
        var pillRect = pill.GameObject.GetComponent<UiRect>()!;
        var title = UiKit.CaptionLabel(pillRect, "title", "jet", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(230f, 80f), 54f, Palette.TextLight);
        title.BestFit = true;
        title.MinFontSize = 30f;
        var icon = UiKit.Panel(pillRect, "ads_icon", new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(76f, 76f), Color.White, 0f);
        icon.Sprite = ScreenIcons.Video;
        adsIcon = icon.GameObject;
        adsIcon.SetActive(false);
        return go;
    }

    /// <summary>A gold arrow under the label pointing up at the jet, turning and bobbing.</summary>
    static GameObject BuildArrow(GameObject root)
    {
        var go = root.CreateChild("arrow");
        go.Transform.LocalPosition = ArrowAt;
        var model = RigParts.Pivot(go, "model", Vector3.Zero);
        RigParts.Part(model, "head", PrimitiveShape.Cone, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f), Palette.Gold);
        RigParts.Part(model, "shaft", PrimitiveShape.Cylinder, new Vector3(0f, -0.35f, 0f), new Vector3(0.38f, 0.8f, 0.38f), Palette.Gold);
        var spin = go.AddComponent<KeySpin>();
        spin.model = model.Transform;
        spin.spinSpeed = 90f;
        spin.bobHeight = 0.25f;
        spin.bobRate = 1.2f;
        return go;
    }

    // ---- the rocket ----

    /// <summary>A small finned rocket, nose along +z, with a flame and a smoke trail. Copies come out hidden.</summary>
    static JetRocketController BuildRocket()
    {
        var root = GameObject.CreateTemplate("jet_rocket");
        // Rays for taps and picks pass through rockets.
        root.Layer = Layers.IgnoreRaycast;
        var shot = root.AddComponent<JetRocketController>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        shot.RocketRgb = body;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        shot.RocketCollider = sphere;

        var hull = RigParts.Part(root, "mesh", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.2f, 0.56f, 0.2f), Color.FromHex(0xECEFF1), euler: new Vector3(90f, 0f, 0f));
        shot.RocketMesh = hull;
        // Big enough to follow from the battle camera.
        hull.Transform.LocalScale = new Vector3(1.5f);
        // The parts hang under the hull, whose own y is the rocket's forward.
        var mesh = hull.GameObject;
        RigParts.Part(mesh, "nose", PrimitiveShape.Cone, new Vector3(0f, 0.37f, 0f), new Vector3(0.2f, 0.2f, 0.2f), Palette.HazardYellow);
        RigParts.Part(mesh, "band", PrimitiveShape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.215f, 0.06f, 0.215f), Palette.HazardBlack, rim: false);
        RigParts.Part(mesh, "fin_a", PrimitiveShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.42f, 0.16f, 0.03f), Palette.HazardBlack, rim: false);
        RigParts.Part(mesh, "fin_b", PrimitiveShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.03f, 0.16f, 0.42f), Palette.HazardBlack, rim: false);
        RigParts.Part(mesh, "flame", PrimitiveShape.Cone, new Vector3(0f, -0.42f, 0f), new Vector3(0.16f, 0.26f, 0.16f), Palette.Gold, euler: new Vector3(180f, 0f, 0f), rim: false)
            .Unlit = true;

        var trail = root.CreateChild("trail");
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
        // The smoke cone blows out backwards from the tail.
        trail.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        var smoke = trail.AddComponent<ParticleSystem>();
        smoke.PlayOnEnable = false;
        smoke.Loop = true;
        smoke.Duration = 1f;
        smoke.RateOverTime = 90f;
        smoke.MaxParticles = 128;
        smoke.Emission = Shape.Cone;
        smoke.ShapeRadius = 0.04f;
        smoke.ConeAngle = 12f;
        smoke.LifetimeMin = 0.35f;
        smoke.LifetimeMax = 0.6f;
        smoke.SpeedMin = 0.4f;
        smoke.SpeedMax = 1.2f;
        smoke.SizeMin = 0.22f;
        smoke.SizeMax = 0.36f;
        smoke.SizeOverLifeStart = 0.6f;
        smoke.SizeOverLifeEnd = 2f;
        smoke.StartColor = Color.FromHex(0xFFD180);
        smoke.StartColorAlt = Color.FromHex(0xFFFFFF);
        smoke.ColorOverLifeStart = new Color(1f, 1f, 1f, 0.95f);
        smoke.ColorOverLifeEnd = new Color(0.75f, 0.75f, 0.78f, 0f);
        smoke.Damping = 1.5f;
        shot.trail = smoke;

        root.SetActive(false);
        return shot;
    }

    // ---- the missile ----

    /// <summary>A glowing magic comet that falls at a slant and bursts in violet fire. Copies come out hidden.</summary>
    static MissileFire BuildMissile()
    {
        var root = GameObject.CreateTemplate("missile_fire");
        var missile = root.AddComponent<MissileFire>();

        var comet = root.AddComponent<ParticleSystem>();
        comet.PlayOnEnable = false;
        comet.Loop = true;
        comet.Duration = 1f;
        comet.RateOverTime = 90f;
        comet.MaxParticles = 96;
        comet.Emission = Shape.Sphere;
        comet.ShapeRadius = 0.25f;
        comet.LifetimeMin = 0.25f;
        comet.LifetimeMax = 0.45f;
        comet.SpeedMin = 0.1f;
        comet.SpeedMax = 0.6f;
        comet.SizeMin = 0.5f;
        comet.SizeMax = 0.8f;
        comet.SizeOverLifeEnd = 0.2f;
        comet.StartColor = Color.FromHex(0x7FFFE0);
        comet.StartColorAlt = Color.FromHex(0xB388FF);
        comet.ColorOverLifeEnd = new Color(0.6f, 0.4f, 1f, 0f);
        missile.missileFx = comet;

        var blast = root.CreateChild("explosion");
        var fire = blast.AddComponent<ParticleSystem>();
        fire.PlayOnEnable = false;
        fire.Duration = 0.1f;
        fire.BurstCount = 30;
        fire.MaxParticles = 120;
        fire.Emission = Shape.Sphere;
        fire.ShapeRadius = 0.5f;
        fire.LifetimeMin = 0.4f;
        fire.LifetimeMax = 0.8f;
        fire.SpeedMin = 2f;
        fire.SpeedMax = 6f;
        fire.SizeMin = 0.9f;
        fire.SizeMax = 1.5f;
        fire.SizeOverLifeStart = 0.6f;
        fire.SizeOverLifeEnd = 1.3f;
        fire.StartColor = Color.FromHex(0xB388FF);
        fire.StartColorAlt = Color.FromHex(0x7FFFE0);
        fire.ColorOverLifeEnd = new Color(0.5f, 0.3f, 0.9f, 0f);
        fire.Damping = 3f;
        fire.GravityModifier = -0.3f;
        var ring = blast.CreateChild("ring").AddComponent<ParticleSystem>();
        ring.Duration = 0.1f;
        ring.BurstCount = 36;
        ring.MaxParticles = 72;
        ring.Emission = Shape.Circle;
        ring.ShapeRadius = 0.3f;
        ring.LifetimeMin = 0.4f;
        ring.LifetimeMax = 0.6f;
        ring.SpeedMin = 7f;
        ring.SpeedMax = 9f;
        ring.SizeMin = 0.25f;
        ring.SizeMax = 0.35f;
        ring.StartColor = Color.White;
        ring.StartColorAlt = Color.FromHex(0x7FFFE0);
        ring.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ring.Damping = 4f;
        var boom = blast.AddComponent<AudioSource>();
        boom.Clip = SoundBank.Get(SoundBank.Explosion2);
        boom.PlayOnEnable = true;
        boom.SpatialBlend = 1f;
        missile.explositionFx = fire;
        missile.audios.Add(boom);
        blast.SetActive(false);

        root.SetActive(false);
        return missile;
    }
}
