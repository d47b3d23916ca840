using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;
using troopway.util;

/// <summary>
/// The support jet beside the merge board. Tapped, it rolls in (the first time for free, later after a video), then
/// hovers after the army and, during platform battles, turns to the nearest enemy and fires pairs of rockets that
/// kill whatever they hit.
/// </summary>
public sealed class JetController : Component
{
    /// <summary>Store key of the free first call: 1 while it is still free.</summary>
    public const string FirstFreeKey = "JET";
    /// <summary>Closer than this (squared, on the ground) to the nearest unit the jet stops following and may attack.</summary>
    public const float FollowStopDistanceSq = 5f;
    /// <summary>Damage of a jet rocket: anything it reaches dies.</summary>
    public const long RocketDamage = long.MaxValue;
    public const float ModelScale = 1.2f;
    public const float GrowSeconds = 0.5f;
    public const float CallInSeconds = 1.5f;
    public static readonly Vector3 ActiveModelAngles = new(0f, 180f, 0f);

    public GameObject? arrow;
    public float moveSpeed = 10f;
    public float rotSpeed = 100f;
    /// <summary>Seconds between two volleys.</summary>
    public float fireRate = 5f;
    /// <summary>Largest turn per physics step of the jet's rockets: launched from just above the fight, they must come round within a few units.</summary>
    public float rocketTurnSpeed = 8f;
    /// <summary>Layers of the tap ray.</summary>
    public int layers = 1 << GameLayers.Jet;
    /// <summary>A finger this close to the jet, or to the middle of its waiting ring, on screen (pixels at a 960-pixel-high screen) taps it too.</summary>
    public float tapRadius = 90f;
    /// <summary>Called in, the jet flies this high over the nearest unit and this far beside it (world x), clear of the fight on screen.</summary>
    public float flightHeight = 9f;
    public float flightSide = -6f;
    /// <summary>Share of the way to its flying height the jet climbs in a second.</summary>
    public float climbRate = 1.5f;
    public ParticleSystem? idleFx;
    public Transform? firePointRight;
    public Transform? firePointLeft;
    public JetRocketController? rocketPrefab;
    public GameObject? adsIcon;
    public GameObject? canvas;
    public float fireTime;
    public Camera? cam;

    public JetAnimator? jetAnimator { get; private set; }
    public Collider? col { get; private set; }
    public bool actived { get; private set; }
    public bool canAttack { get; set; }

    Action? onCalledIn;

    /// <summary>True while the first call is free; cleared by the first call-in.</summary>
    public bool FirstFree
    {
        get => Engine.Store.GetInt(FirstFreeKey, 1) == 1;
        set => Engine.Store.SetInt(FirstFreeKey, value ? 1 : 0);
    }

    protected internal override void Awake()
    {
        cam = Engine.Cameras.Main;
        col = GetComponent<Collider>();
        jetAnimator = GetComponentInChildren<JetAnimator>(includeInactive: true);
        jetAnimator?.Init(this);
        onCalledIn = () => actived = true;
    }

    protected internal override void OnEnable()
    {
        bool free = FirstFree;
        adsIcon?.SetActive(!free);
        arrow?.SetActive(free);
        canvas?.SetActive(true);
        actived = false;
        canAttack = false;
        // Shown again in the same level, the jet waits to be tapped again.
        if (col != null) col.Enabled = true;
        jetAnimator?.Refresh();
        if (idleFx != null)
        {
            idleFx.GameObject.SetActive(true);
            idleFx.Play();
        }
        if (jetAnimator != null)
        {
            var model = jetAnimator.Transform;
            Engine.Tweens.Kill(model);
            model.LocalScale = Vector3.Zero;
            model.TweenScale(ModelScale, GrowSeconds).SetEase(Ease.Linear);
        }
    }

    protected internal override void Update()
    {
        fireTime = MathF.Max(fireTime - Time.DeltaTime, 0f);
        if (actived)
        {
            var manager = GameplayManager.Instance;
            if (manager != null && manager.players.Count > 0) JetAction();
        }
        else CheckActive();
    }

    /// <summary>The tap test: on the frame the finger goes down on the jet, the jet is called.</summary>
    public void CheckActive()
    {
        var pointer = Engine.Pointer;
        if (!pointer.PressedThisFrame || pointer.Captured || col == null || !col.Enabled) return;
        if (ScreenTap.TakenByScreen(Engine)) return;
        if (IsOnJet(pointer.Position)) OnClick();
    }

    /// <summary>True when <paramref name="screen"/> (pixels, origin bottom-left) lies on the jet or close around it.</summary>
    public bool IsOnJet(Vector2 screen)
    {
        cam ??= Engine.Cameras.Main;
        if (ScreenTap.Reaches(Engine, cam, screen, col, layers, tapRadius)) return true;
        // The gold ring on the ground is what the player sees as the button: its middle takes the tap too.
        return idleFx != null && idleFx.GameObject.ActiveInHierarchy && ScreenTap.Near(Engine, cam, screen, idleFx.Transform.Position, tapRadius);
    }

    public void OnClick()
    {
        if (FirstFree)
        {
            FirstFree = false;
            Active();
            return;
        }
        OpenSupportOffer();
    }

    /// <summary>A paid call: the support offer is handed this jet and shown; it calls <see cref="Active"/> after its video.</summary>
    public void OpenSupportOffer()
    {
        var popup = UIManager.Instance?.supportPopup;
        if (popup == null || popup.IsDestroyed)
        {
            Log.Info("Support jet: no support offer in this scene; the jet keeps waiting.");
            return;
        }
        popup.jetController = this;
        popup.Open();
    }

    /// <summary>The call-in: the jet stops taking taps, rolls in and turns to face the battle, then follows the army.</summary>
    public void Active()
    {
        if (col != null) col.Enabled = false;
        var camera = Engine.Cameras.Main;
        if (camera != null) EffectManager.Instance?.SpawnOpenBoxSound(camera.Transform.Position);
        arrow?.SetActive(false);
        canvas?.SetActive(false);
        if (idleFx != null)
        {
            idleFx.Stop();
            idleFx.GameObject.SetActive(false);
        }
        if (jetAnimator == null)
        {
            actived = true;
            return;
        }
        jetAnimator.Active();
        var model = jetAnimator.Transform;
        // A tap during the growth finishes it, so the jet never stays small.
        Engine.Tweens.Kill(model, complete: true);
        model.TweenLocalRotate(ActiveModelAngles, CallInSeconds).OnComplete(onCalledIn);
    }

    /// <summary>The follow law: towards the nearest unit at ten times its distance per second; within reach, attack.</summary>
    public void JetAction()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        var t = Transform;
        Vector3 pos = t.Position;
        // The jet keeps beside and above the army, where it hides neither the fight nor the board.
        Vector3 unit = manager.GetClosestPlayerPosition(pos);
        float climb = MathUtil.Clamp01(Time.DeltaTime * climbRate);
        pos.Y += (unit.Y + flightHeight - pos.Y) * climb;
        t.Position = pos;
        Vector3 d = unit + new Vector3(flightSide, 0f, 0f) - pos;
        d.Y = 0f;
        float distSq = d.LengthSquared();
        if (distSq >= FollowStopDistanceSq)
        {
            float dist = MathF.Sqrt(distSq);
            Vector3 look = dist > 0.00001f ? d / dist : Vector3.Zero;
            float dt = Time.DeltaTime;
            t.Rotation = Quaternion.Lerp(t.Rotation, MathUtil.LookRotation(look, Vector3.UnitY), MathUtil.Clamp01(dt * rotSpeed));
            t.Position = pos + t.Forward * (dt * moveSpeed * dist);
        }
        else if (canAttack) JetAttack();
    }

    /// <summary>Turns to the nearest enemy and fires a volley whenever the last one is <see cref="fireRate"/> seconds old.</summary>
    public void JetAttack()
    {
        if (!canAttack) return;
        var manager = GameplayManager.Instance;
        var enemy = manager?.GetClosestEnemy(Transform.Position);
        if (enemy == null) return;
        var t = Transform;
        Vector3 e = enemy.Transform.Position - t.Position;
        e.Y = 0f;
        if (e.LengthSquared() >= 0.01f)
        {
            var desired = MathUtil.LookRotation(Vector3.Normalize(e), Vector3.UnitY);
            t.Rotation = Quaternion.Lerp(t.Rotation, desired, MathUtil.Clamp01(Time.DeltaTime * rotSpeed * 3f));
        }
        if (fireTime == 0f)
        {
            jetAnimator?.Fire();
            fireTime = fireRate;
        }
    }

    /// <summary>One rocket from the right or left pod at a random registered enemy.</summary>
    public void SpawnRocket(bool right)
    {
        var enemies = GameplayManager.Instance?.enemiesList;
        if (enemies == null || enemies.Count == 0) return;
        var enemy = enemies[Engine.Random.Range(0, enemies.Count)];
        if (enemy == null || enemy.IsDestroyed) return;
        var point = right ? firePointRight : firePointLeft;
        if (point == null)
        {
            Log.Warning($"Jet '{Name}' has no {(right ? "right" : "left")} fire point; the rocket is not fired.");
            return;
        }
        var rocket = GetRocket();
        if (rocket == null) return;
        rocket.turnSpeed = rocketTurnSpeed;
        rocket.Launch(point, enemy, RocketDamage);
    }

    /// <summary>A hidden rocket: the oldest pooled one, else a new copy of <see cref="rocketPrefab"/>.</summary>
    public JetRocketController? GetRocket()
    {
        var rocket = JetRocketController.Take(rocketPrefab);
        if (rocket == null && rocketPrefab == null) Log.Warning($"Jet '{Name}' has no rocket template; the rocket is not fired.");
        return rocket;
    }
}
