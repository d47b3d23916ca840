/*
 * Lays out the whole demo in code: Build sets the light, the cameras and the track, places each
 * group of figures, and adds the screen UI last. Figures go through Figure and scenery through
 * Part; a small component added to a figure then animates it frame by frame, so nothing here runs
 * after Build returns. The hero and the stick are made separately and joined at the end, and the
 * director gets both cameras to switch between. Positions share one frame: the track top is y 0,
 * the cameras look towards +z, and right is +x.
 */
using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// The platform on one screen: lit, fogged track under a soft sky; humanoid figures running, fighting with health
/// bars and hit sparks, cheering under sparkles, upgrading, jumping and falling; a camera blend a second in; the level
/// panel at the top and a working stick at the bottom that walks the hero.
/// </summary>
public static class DemoScene
{
    /// <summary>Game time at which the opening camera hands over to the closing one.</summary>
    public const float CameraSwitchAt = 1f;
    /// <summary>
    /// Becomes the closing camera's BlendIn, so the move that starts at 1 second is over at about
    /// 2.5.
    /// </summary>
    public const float CameraBlendSeconds = 1.5f;

    // The rails stay orange on -x and blue on +x, so a picture shows at once which way is right.
    static readonly Color LeftRail = Color.FromHex(0xFF8A3D);
    static readonly Color RightRail = Color.FromHex(0x3D8BFF);
    /// <summary>
    /// Track picks from these by index modulo length, so the list may grow or shrink but must not
    /// be empty. With eight props and seven colours, the last prop repeats the first colour.
    /// </summary>
    static readonly Color[] Props =
    {
        Palette.HazardYellow, Palette.Gold, Palette.ButtonGreen, Palette.Boost, Palette.BossHammer, Palette.ButtonOrange, Palette.BossMagic,
    };

    /// <summary>
    /// Needs Engine.Current to be set up, and adds to the scene without clearing it, so a second
    /// call would double everything.
    /// </summary>
    public static void Build()
    {
        var engine = Engine.Current;
        Light(engine.Lighting);
        var (opening, closing) = Cameras();
        // Scenery draws from the engine's shared generator, so an added or removed draw in Track
        // shifts the values of those that follow.
        Track(engine.Random);

        var hero = Hero(new Vector3(0f, 0f, 2.2f));
        Fighters();
        Cheerers();
        Stunts();
        Runners();

        var stick = DemoHud.Build(out var hint);
        // Hero has already added this component, which the null-forgiving mark relies on. The
        // stick exists only once the HUD is built, so it is joined here; a hero without one simply
        // stands still.
        var drive = hero.GetComponent<DemoJoystickHero>()!;
        drive.Joystick = stick;
        drive.Hint = hint;

        // At the switch time the director sets the closing priority to the opening one plus 10,
        // here 10 + 10 = 20, which beats the opening camera and starts the blend.
        var director = new GameObject("Director").AddComponent<DemoDirector>();
        director.Opening = opening;
        director.Closing = closing;
        director.SwitchAt = CameraSwitchAt;
    }

    /// <summary>
    /// Fog takes the same sky colour the camera clears to, so far scenery melts into the background
    /// instead of ending at an edge. It is linear from 22 to 95, so an object 58.5 away is half
    /// fogged.
    /// </summary>
    static void Light(SceneLighting light)
    {
        light.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
        light.LightColor = new Color(0.74f, 0.71f, 0.65f);
        light.AmbientColor = new Color(0.46f, 0.50f, 0.58f);
        light.FogMode = FogMode.Linear;
        light.FogColor = Palette.Sky;
        light.FogStart = 22f;
        light.FogEnd = 95f;
    }

    /// <summary>
    /// Makes one real camera and two virtual ones for it to follow. The opening one leads with
    /// priority 10 against 5 until DemoDirector raises the other.
    /// </summary>
    static (VirtualCamera Opening, VirtualCamera Closing) Cameras()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        camera.FieldOfView = 60f;
        // Lies well past the fog end of 95, so geometry is fully fogged before it is clipped.
        camera.FarClip = 200f;

        // Opens high and far behind the stage, then settles lower and closer on the action.
        var opening = VirtualCam("Opening Camera", new Vector3(0f, 15f, -14f), new Vector3(0f, 0f, 15f), 60f, 10);
        var closing = VirtualCam("Closing Camera", new Vector3(0f, 7.1f, -6.8f), new Vector3(0f, 1.1f, 10f), 58f, 5);
        closing.BlendIn = CameraBlendSeconds;
        return (opening, closing);
    }

    static VirtualCamera VirtualCam(string name, Vector3 position, Vector3 lookAt, float fov, int priority)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        // The angle is worked out once from the two points: the opening camera looks along (0,
        // -15, 29), about 27 degrees down. The points must differ and must not lie straight above
        // each other, or the direction and the up vector leave no usable heading.
        v.FixedRotation = MathUtil.LookRotation(lookAt - position, Vector3.UnitY);
        v.FieldOfView = fov;
        v.Priority = priority;
        return v;
    }

    static void Track(GameRandom rng)
    {
        Part("Ground", PrimitiveShape.Plane, new Vector3(0f, -1.5f, 60f), new Vector3(400f, 1f, 400f), Palette.Grass);
        // Centre -0.25 with height 0.5 puts the top at y 0, the level the figures stand on. The
        // width of 8 ends at x 4, where the rails (centre 4.35, width 0.7) begin.
        Part("Track", PrimitiveShape.Box, new Vector3(0f, -0.25f, 55f), new Vector3(8f, 0.5f, 150f), Palette.Track);
        Part("Rail L", PrimitiveShape.Box, new Vector3(-4.35f, 0.1f, 55f), new Vector3(0.7f, 0.7f, 150f), LeftRail);
        Part("Rail R", PrimitiveShape.Box, new Vector3(4.35f, 0.1f, 55f), new Vector3(0.7f, 0.7f, 150f), RightRail);
        // Each stripe rises to y 0.015, just clear of the track top, so the two surfaces do not
        // flicker against each other.
        for (int i = 0; i < 15; i++)
            Part("Stripe", PrimitiveShape.Box, new Vector3(0f, 0.005f, -2f + i * 8f), new Vector3(7.6f, 0.02f, 0.45f), Palette.TrackStripe);

        // Trees and rocks on the grass, fading into the fog down the track.
        for (int i = 0; i < 26; i++)
        {
            // Even steps go left and odd ones right. The distance of 6 to 13 keeps the trunks and
            // rocks beyond the rails, which end at 4.7.
            float side = (i & 1) == 0 ? -1f : 1f;
            var at = new Vector3(side * rng.Range(6f, 13f), -1.5f, 8f + i * 3.4f);
            // Steps 2, 5, 8 and so on give a rock, the rest a tree.
            if (i % 3 == 2) Rock(at, rng.Range(0.8f, 1.6f), Palette.Stone);
            else Tree(at, rng.Range(0.9f, 1.4f));
        }
        for (int i = 0; i < 8; i++)
        {
            float side = (i & 1) == 0 ? -1f : 1f;
            // Shape repeats every three props and colour every seven, so neighbours differ in
            // both. At x 3.2 and 0.9 wide, they stay on the track, whose edge is at 4.
            var shape = (i % 3) switch { 0 => PrimitiveShape.Box, 1 => PrimitiveShape.Cylinder, _ => PrimitiveShape.Cone };
            var p = Part($"Prop {i}", shape, new Vector3(side * 3.2f, 0.45f, 30f + i * 6f), new Vector3(0.9f), Props[i % Props.Length]);
            p.Transform.Rotation = MathUtil.Euler(0f, rng.Range(0f, 90f), 0f);
            p.GetComponent<MeshRenderer>()!.BlobShadow = true;
        }

        // A see-through boost gate and a row of spinning coins for the runners.
        var gate = Part("Gate", PrimitiveShape.Box, new Vector3(0f, 1.5f, 26f), new Vector3(7.6f, 3f, 0.2f), Palette.Boost.WithAlpha(0.35f));
        gate.GetComponent<MeshRenderer>()!.Unlit = true;
        Part("Gate Post L", PrimitiveShape.Box, new Vector3(-3.9f, 1.6f, 26f), new Vector3(0.3f, 3.2f, 0.3f), Palette.Boost);
        Part("Gate Post R", PrimitiveShape.Box, new Vector3(3.9f, 1.6f, 26f), new Vector3(0.3f, 3.2f, 0.3f), Palette.Boost);
        // The row at x 1.85 runs midway between the blue runners' lanes at 1.2 and 2.5, from z 18
        // to 33.
        for (int i = 0; i < 6; i++)
        {
            var coin = Part("Coin", PrimitiveShape.Cylinder, new Vector3(1.85f, 0.9f, 18f + i * 3f), new Vector3(0.6f, 0.1f, 0.6f), Palette.Gold);
            // A flat cylinder lies like a plate, so a quarter turn about x stands the coin on its
            // edge.
            coin.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
            coin.GetComponent<MeshRenderer>()!.Rim = true;
            var spin = coin.AddComponent<DemoSpinner>();
            // Phases step from 0 to 4.5, so the coins do not all share one.
            spin.Phase = i * 0.9f;
        }
    }

    /// <summary>
    /// The given point is the foot of the tree. Offsets and sizes both scale with size, so the
    /// trunk keeps its foot on the ground, and the crown starts at 0.9 of size, below the trunk top
    /// at 1.2, leaving no gap.
    /// </summary>
    static void Tree(Vector3 at, float size)
    {
        Part("Trunk", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.6f * size, 0f), new Vector3(0.35f, 1.2f, 0.35f) * size, Palette.Wood);
        var crown = Part("Crown", PrimitiveShape.Cone, at + new Vector3(0f, 2.1f * size, 0f), new Vector3(1.8f, 2.4f, 1.8f) * size, Color.FromHex(0x3CB371));
        crown.GetComponent<MeshRenderer>()!.BlobShadow = true;
    }

    /// <summary>
    /// The centre sits 0.3 of size up while half the height is 0.4, so the rock sinks a little into
    /// the ground.
    /// </summary>
    static void Rock(Vector3 at, float size, Color color)
    {
        var r = Part("Rock", PrimitiveShape.Sphere, at + new Vector3(0f, 0.3f * size, 0f), new Vector3(1.2f, 0.8f, 1f) * size, color);
        r.GetComponent<MeshRenderer>()!.BlobShadow = true;
    }

    static GameObject Hero(Vector3 at)
    {
        var go = Figure("Hero", at, 0f, Blue(HumanoidWeapon.Sword, true, HumanoidHeadgear.Crown) with { Scale = 1.1f });
        var drive = go.AddComponent<DemoJoystickHero>();
        // Stays in front of the duels, above the stick.
        drive.Min = new Vector2(-3.4f, 0.6f);
        // Ends 1.8 units short of the duels at z 5.2. The hero's start at z 2.2 must stay inside
        // the patch, or the clamp would make it jump on its first step.
        drive.Max = new Vector2(3.4f, 3.4f);
        return go;
    }

    static void Fighters()
    {
        // Two duels side by side: each pair faces across the track, red on the left, blue on the right.
        Duel(new Vector3(-2.1f, 0f, 5.2f),
            Red(HumanoidWeapon.Hammer, false, HumanoidHeadgear.Horns),
            Blue(HumanoidWeapon.Sword, true, HumanoidHeadgear.Helmet), 0, 1);
        // Weapons and first variants are swapped from the other pair, so the two duels do not look
        // alike.
        Duel(new Vector3(2.1f, 0f, 5.2f),
            Red(HumanoidWeapon.Sword, true, HumanoidHeadgear.Helmet),
            Blue(HumanoidWeapon.Hammer, false, HumanoidHeadgear.None), 1, 0);
    }

    /// <summary>
    /// Yaw 90 faces +x and -90 faces -x, so the two stand 1.5 apart looking at each other. Red
    /// starts 0.25 seconds after blue.
    /// </summary>
    static void Duel(Vector3 centre, HumanoidLook left, HumanoidLook right, int leftVariant, int rightVariant)
    {
        var a = Fighter("Red Fighter", centre + new Vector3(-0.75f, 0f, 0f), 90f, left, leftVariant, 0.25f, Palette.Enemy);
        var b = Fighter("Blue Fighter", centre + new Vector3(0.75f, 0f, 0f), -90f, right, rightVariant, 0f, Palette.ButtonGreen);
        // Links can be set only once both exist; each blow then calls TakeHit on the other
        // fighter.
        a.Opponent = b;
        b.Opponent = a;
    }

    /// <summary>
    /// With the default damage of 0.16, six hits leave the bar at 0.04 and the seventh refills it
    /// to full.
    /// </summary>
    static DemoFighter Fighter(string name, Vector3 at, float yaw, HumanoidLook look, int variant, float startAt, Color bar)
    {
        var go = Figure(name, at, yaw, look);
        var f = go.AddComponent<DemoFighter>();
        f.FirstVariant = variant;
        f.StartAt = startAt;
        f.HealthBar = HealthBar(go.Transform, bar);
        f.HitBurst = HitSparks(go.Transform);
        return f;
    }

    static UiProgressBar HealthBar(Transform owner, Color fill)
    {
        var canvas = Engine.Current.Ui.CreateWorldCanvas("Health Bar", new Vector2(116f, 20f), owner);
        canvas.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var bar = canvas.Rect.CreateChild("Bar").Stretch().GameObject.AddComponent<UiProgressBar>();
        bar.BuildDefault(Palette.BarBack, fill, 10f, 3f);
        bar.AnimationSeconds = 0.25f;
        return bar;
    }

    /// <summary>
    /// Hangs on the figure that gets hit, 0.4 along its facing, which is the side the opponent
    /// strikes from.
    /// </summary>
    static ParticleSystem HitSparks(Transform owner)
    {
        var go = owner.GameObject.CreateChild("Hit Sparks");
        go.Transform.LocalPosition = new Vector3(0f, 1.35f, 0.4f);
        var p = go.AddComponent<ParticleSystem>();
        // Sparks must not run by themselves: DemoFighter.TakeHit emits 18 for each hit.
        p.PlayOnEnable = false;
        p.Emission = ParticleSystem.EmissionShape.Sphere;
        p.ShapeRadius = 0.15f;
        p.Shape = PrimitiveShape.Box;
        p.SpeedMin = 2.5f;
        p.SpeedMax = 5f;
        p.LifetimeMin = 0.25f;
        p.LifetimeMax = 0.5f;
        p.SizeMin = 0.14f;
        p.SizeMax = 0.26f;
        p.SizeOverLifeEnd = 0.2f;
        p.StartColor = Color.White;
        p.StartColorAlt = Palette.Gold;
        p.GravityModifier = 0.8f;
        p.Damping = 2f;
        p.ColorOverLifeEnd = Palette.ButtonOrange.WithAlpha(0f);
        return p;
    }

    static void Cheerers()
    {
        var looks = new[]
        {
            Blue(HumanoidWeapon.Bow, false, HumanoidHeadgear.Hat),
            Blue(HumanoidWeapon.Sword, false, HumanoidHeadgear.Helmet),
            Blue(HumanoidWeapon.Staff, false, HumanoidHeadgear.Hat),
            Blue(HumanoidWeapon.None, false, HumanoidHeadgear.Crown),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            // Gives x -1.65, -0.55, 0.55 and 1.65, with odd places half a unit further back. Yaw
            // runs 162, 174, 186, 198, so the row faces the camera and its ends turn in to the
            // middle.
            var at = new Vector3(-1.65f + i * 1.1f, 0f, 9.6f + ((i & 1) == 0 ? 0f : 0.5f));
            var go = Figure("Cheerer", at, 180f + (i - 1.5f) * 12f, looks[i]);
            var cheer = go.AddComponent<DemoCheer>();
            // Alternates the two victory moves, 1 and 2, while the start times step by 0.12 so the
            // row does not move as one.
            cheer.WinId = 1 + (i & 1);
            cheer.StartAt = 0.1f + i * 0.12f;
        }

        var sparkles = new GameObject("Cheer Sparkles");
        sparkles.Transform.Position = new Vector3(0f, 2.6f, 9.8f);
        var p = sparkles.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.Duration = 1f;
        p.RateOverTime = 70f;
        p.BurstCount = 20;
        // The steady 70 a second living at most 1.5 seconds gives about 105 at once, which leaves
        // room for the bursts of 20.
        p.MaxParticles = 200;
        p.Emission = ParticleSystem.EmissionShape.Cone;
        p.ShapeRadius = 1.8f;
        p.ConeAngle = 35f;
        p.Shape = PrimitiveShape.Sphere;
        p.SpeedMin = 1.2f;
        p.SpeedMax = 2.6f;
        p.LifetimeMin = 0.8f;
        p.LifetimeMax = 1.5f;
        p.SizeMin = 0.15f;
        p.SizeMax = 0.3f;
        p.SizeOverLifeEnd = 0.3f;
        p.StartColor = Palette.Gold;
        p.StartColorAlt = Color.White;
        p.GravityModifier = 0.15f;
        p.ColorOverLifeEnd = Color.White.WithAlpha(0f);
    }

    static void Stunts()
    {
        var up = Figure("Upgrader", new Vector3(-3.4f, 0f, 11.4f), 160f, Blue(HumanoidWeapon.Bow, false, HumanoidHeadgear.Helmet));
        var upgrade = up.AddComponent<DemoStunt>();
        upgrade.Kind = DemoStunt.Move.Upgrade;
        upgrade.Period = 1.3f;
        var aura = up.CreateChild("Upgrade Aura").AddComponent<ParticleSystem>();
        aura.Loop = true;
        aura.RateOverTime = 55f;
        aura.Emission = ParticleSystem.EmissionShape.Circle;
        aura.ShapeRadius = 0.8f;
        aura.SpeedMin = 0.1f;
        aura.SpeedMax = 0.3f;
        // A negative value turns gravity round, so the slow specks drift up from the circle about
        // the figure.
        aura.GravityModifier = -0.45f;
        aura.LifetimeMin = 0.7f;
        aura.LifetimeMax = 1.1f;
        aura.SizeMin = 0.14f;
        aura.SizeMax = 0.26f;
        aura.SizeOverLifeEnd = 0.2f;
        aura.StartColor = Palette.ButtonGreen;
        aura.StartColorAlt = Palette.Boost;
        aura.ColorOverLifeEnd = Color.White.WithAlpha(0f);

        var jumper = Figure("Jumper", new Vector3(3.4f, 0f, 11.4f), 200f, Blue(HumanoidWeapon.None, true, HumanoidHeadgear.Horns));
        var jump = jumper.AddComponent<DemoStunt>();
        jump.Kind = DemoStunt.Move.Jump;
        jump.Period = 1.25f;
        // Kept shorter than the period, as is the faller's 1.3 of 1.7.
        jump.AirTime = 0.9f;
        jump.Height = 1.3f;

        var faller = Figure("Faller", new Vector3(0f, 0f, 14f), 180f, Red(HumanoidWeapon.None, false, HumanoidHeadgear.Hat));
        var fall = faller.AddComponent<DemoStunt>();
        fall.Kind = DemoStunt.Move.Fall;
        fall.Period = 1.7f;
        fall.AirTime = 1.3f;
        fall.Height = 6f;
        fall.Offset = 0.4f;
    }

    static void Runners()
    {
        // Our crowd runs away down the right lanes; theirs comes the other way on the left.
        for (int i = 0; i < 6; i++)
        {
            // Weapons go round in threes and shields in twos, so all six differ.
            var look = Blue(i % 3 == 0 ? HumanoidWeapon.Sword : i % 3 == 1 ? HumanoidWeapon.Bow : HumanoidWeapon.Hammer, i % 2 == 0, HumanoidHeadgear.Helmet);
            var go = Figure("Blue Runner", new Vector3(1.2f + (i % 2) * 1.3f, 0f, 16f), 0f, look with { Scale = 0.95f });
            var run = go.AddComponent<DemoRunner>();
            run.Speed = 4.5f;
            run.Distance = 30f;
            // Six runners 5 apart fill the 30 stretch evenly, so the wrap leaves no gap; change
            // count, step and distance together. The last one, at offset 25, has covered 34 after
            // 2 seconds, which wraps to 4, or z 20.
            run.Offset = i * 5f;
        }
        for (int i = 0; i < 5; i++)
        {
            var look = Red(i % 2 == 0 ? HumanoidWeapon.Sword : HumanoidWeapon.Hammer, i % 2 == 1, HumanoidHeadgear.Horns);
            // Yaw 180 makes forward -z, so they run from z 46 back to 16, over the same stretch as
            // the blue crowd. Five at 6 apart again fill 30.
            var go = Figure("Red Runner", new Vector3(-1.2f - (i % 2) * 1.3f, 0f, 46f), 180f, look with { Scale = 0.95f });
            var run = go.AddComponent<DemoRunner>();
            run.Speed = 3.8f;
            run.Distance = 30f;
            run.Offset = i * 6f;
        }
    }

    static HumanoidLook Blue(HumanoidWeapon weapon, bool shield, HumanoidHeadgear headgear) => new()
    {
        BodyColor = Palette.Player, LegColor = Palette.PlayerDark, SkinColor = Palette.Skin, AccentColor = Palette.Gold,
        Weapon = weapon, Shield = shield, Headgear = headgear,
    };

    /// <summary>
    /// Differs from Blue in its colours and a Bulk of 1.1; neither sets Scale, which callers add
    /// using a with expression.
    /// </summary>
    static HumanoidLook Red(HumanoidWeapon weapon, bool shield, HumanoidHeadgear headgear) => new()
    {
        BodyColor = Palette.Enemy, LegColor = Palette.EnemyDark, SkinColor = Palette.Skin, AccentColor = Palette.Gold,
        Weapon = weapon, Shield = shield, Headgear = headgear, Bulk = 1.1f,
    };

    /// <summary>
    /// The transform set here is where DemoRunner starts its stretch and DemoJoystickHero takes its
    /// first heading, since both read it in Start.
    /// </summary>
    static GameObject Figure(string name, Vector3 at, float yaw, HumanoidLook look)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        HumanoidRig.Build(go, look);
        return go;
    }

    /// <summary>
    /// Position is the centre of the shape, not its foot, so a box standing on the track needs y at
    /// half its height.
    /// </summary>
    static GameObject Part(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return go;
    }
}
