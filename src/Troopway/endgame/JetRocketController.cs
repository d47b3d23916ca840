using System.Collections;
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;

/// <summary>
/// The homing rocket every kind of unit and the jet fire: it flies nose first at a fixed speed, turns a little towards
/// the point its target stood on at launch each physics step, and on arrival hits the target and explodes.
/// </summary>
public sealed class JetRocketController : Component
{
    /// <summary>Within this squared distance of <see cref="targetPosition"/> the rocket has arrived.</summary>
    public const float ArrivalDistanceSq = 0.5f;
    public const float ExplosionSeconds = 1f;
    /// <summary>A rocket that has not arrived after twice its straight flight and this much more bursts where it is.</summary>
    public const float SpareFlightSeconds = 3f;

    /// <summary>Largest turn per physics step, in degrees.</summary>
    public float turnSpeed = 1f;
    /// <summary>Speed along the nose, units per second.</summary>
    public float rocketFlySpeed = 10f;
    public Rigidbody? RocketRgb;
    /// <summary>Enabled exactly while the rocket flies.</summary>
    public Collider? RocketCollider;
    /// <summary>The visible rocket; its object is hidden when the rocket arrives.</summary>
    public MeshRenderer? RocketMesh;
    /// <summary>Smoke behind the rocket; stops emitting on arrival so the last puffs fade where they are.</summary>
    public ParticleSystem? trail;

    /// <summary>The unit the rocket is for; set by whoever fires it.</summary>
    public Controller? targetEnemy;
    /// <summary>Where the target stood when the rocket was fired; not updated in flight.</summary>
    public Vector3 targetPosition { get; set; }
    /// <summary>Damage dealt on arrival: the firing unit's damage.</summary>
    public long damage;

    float flightLeft;

    /// <summary>True while the rocket flies (its collider is on).</summary>
    public bool InFlight => RocketCollider != null && RocketCollider.Enabled;

    protected internal override void OnEnable()
    {
        // A point inside the turning circle would be circled for ever: the rocket burns out instead.
        float straight = Vector3.Distance(Transform.Position, targetPosition) / MathF.Max(rocketFlySpeed, 0.01f);
        flightLeft = SpareFlightSeconds + 2f * straight;
        if (RocketRgb != null) RocketRgb.IsKinematic = false;
        if (RocketCollider != null) RocketCollider.Enabled = true;
        ShowMesh(true);
        trail?.Play();
    }

    protected internal override void FixedUpdate()
    {
        if (!InFlight) return;
        var t = Transform;
        Vector3 pos = t.Position;
        Quaternion rotation = t.Rotation;
        if (RocketRgb != null) RocketRgb.Velocity = MathUtil.Forward(rotation) * rocketFlySpeed;

        Vector3 toTarget = targetPosition - pos;
        if (toTarget.LengthSquared() > 1e-10f)
        {
            var desired = MathUtil.LookRotation(toTarget, Vector3.UnitY);
            var next = TurnTowards(rotation, desired, turnSpeed);
            if (RocketRgb != null) RocketRgb.MoveRotation(next);
            else t.Rotation = next;
        }
        // A body-less rocket still flies: it moves itself.
        if (RocketRgb == null) t.Position = pos + MathUtil.Forward(rotation) * (rocketFlySpeed * Time.FixedDeltaTime);

        if (Vector3.DistanceSquared(pos, targetPosition) <= ArrivalDistanceSq)
        {
            Land();
            StartCoroutine(Damage());
            return;
        }
        if (targetEnemy == null || targetEnemy.IsDestroyed)
        {
            Land();
            ReturnToPool();
            return;
        }
        flightLeft -= Time.FixedDeltaTime;
        if (flightLeft <= 0f)
        {
            Land();
            StartCoroutine(Explode());
        }
    }

    /// <summary>A hidden rocket flying as <paramref name="template"/> says: the oldest pooled one, else a new copy of it.</summary>
    public static JetRocketController? Take(JetRocketController? template)
    {
        var rocket = ObjectPool.Get<JetRocketController>(typeof(JetRocketController));
        if (rocket == null)
        {
            if (template == null) return null;
            var copy = GameObject.Instantiate(template.GameObject);
            rocket = copy.GetComponent<JetRocketController>();
            if (rocket == null)
            {
                Log.Warning($"Rocket template '{template.Name}' carries no JetRocketController.");
                GameObject.Destroy(copy);
                return null;
            }
        }
        if (rocket.GameObject.ActiveSelf) rocket.GameObject.SetActive(false);
        // The pool is shared by every launcher, and the jet turns its rockets tighter: a reused one flies as the taker's template.
        if (template != null)
        {
            rocket.turnSpeed = template.turnSpeed;
            rocket.rocketFlySpeed = template.rocketFlySpeed;
        }
        return rocket;
    }

    /// <summary>Places a taken rocket at a fire point facing its forward, aims it at the target and lets it fly.</summary>
    public void Launch(Transform firePoint, Controller target, long hitDamage)
    {
        Transform.Position = firePoint.Position;
        Transform.Rotation = MathUtil.LookRotation(firePoint.Forward, Vector3.UnitY);
        targetEnemy = target;
        targetPosition = target.Transform.Position;
        damage = hitDamage;
        GameObject.SetActive(true);
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion TurnTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = MathUtil.Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle)));
    }

    /// <summary>Hits the target (while the army lives), explodes, and returns to the pool a second later.</summary>
    public IEnumerator Damage()
    {
        var manager = GameplayManager.Instance;
        // A target destroyed meanwhile (a scene going away) takes nothing; a dead one ignores the hit on its own.
        if (manager != null && manager.players.Count > 0 && targetEnemy != null && !targetEnemy.IsDestroyed)
            targetEnemy.ReceiveDamage(damage);
        return Explode();
    }

    /// <summary>The burst where the rocket is, then back to the pool: also the end of a rocket that could not arrive.</summary>
    IEnumerator Explode()
    {
        var effects = EffectManager.Instance;
        var pos = Transform.Position;
        effects?.SpawnExplosionEffect(pos);
        effects?.SpawnExplosionsSound(pos);
        yield return new WaitForSeconds(ExplosionSeconds);
        ReturnToPool();
    }

    /// <summary>Out of flight: collider off, rocket hidden, body still.</summary>
    void Land()
    {
        if (RocketCollider != null) RocketCollider.Enabled = false;
        ShowMesh(false);
        trail?.Stop();
        if (RocketRgb != null)
        {
            RocketRgb.Velocity = Vector3.Zero;
            RocketRgb.IsKinematic = true;
        }
    }

    void ReturnToPool()
    {
        targetEnemy = null;
        GameObject.SetActive(false);
        ObjectPool.Set(typeof(JetRocketController), this);
    }

    void ShowMesh(bool show)
    {
        if (RocketMesh == null) return;
        // The mesh may carry the rocket's other parts as children: hide them with it, unless it sits on the root.
        if (RocketMesh.GameObject == GameObject) RocketMesh.Enabled = show;
        else RocketMesh.GameObject.SetActive(show);
    }
}
