using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace troopway.controller;

/// <summary>
/// A cannon ball: launched by the cannon, it bursts when it meets an enemy or when its fuse runs out, and every unit
/// within its blast radius dies. Balls go back to their pool after the blast.
/// </summary>
public sealed class CanonBoom : Component
{
    public const string Tag = "Boom";

    public bool auto = true;
    public float timeBoom = 3f;
    public float force = 100f;
    public float radius = 20f;
    public int layers = Layers.AllMask;
    public Rigidbody? rig;
    /// <summary>The ball is idle: in its pool or not yet launched.</summary>
    public bool boom;
    public float _time;

    List<Collider> hits = new();

    /// <summary>Units the last blast killed.</summary>
    public int LastKills { get; private set; }

    protected internal override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        boom = true;
        _time = timeBoom;
    }

    public void Fire(Vector3 dir)
    {
        boom = false;
        rig?.AddForce(dir * force, ForceMode.Impulse);
        _time = timeBoom;
    }

    protected internal override void Update()
    {
        if (boom || !auto) return;
        _time = MathF.Max(_time - Time.DeltaTime, 0f);
        if (_time <= 0f) Explosion();
    }

    // A ball flying into an enemy bursts at once, as one an enemy walks into does.
    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (boom) return;
        var unit = collision.GameObject.GetComponentInParent<Controller>();
        if (unit != null && unit is not PlayerController) Explosion();
    }

    public void Explosion()
    {
        if (boom) return;
        boom = true;
        var pos = Transform.Position;
        hits.Clear();
        Engine.Physics.OverlapSphere(pos, radius, hits, layers);
        int kills = 0;
        for (int i = 0; i < hits.Count; i++)
        {
            var unit = hits[i].GameObject.GetComponentInParent<Controller>();
            if (unit == null || unit.death) continue;
            unit.Death();
            if (unit.death) kills++;
        }
        hits.Clear();
        LastKills = kills;
        if (rig != null) rig.Velocity = Vector3.Zero;
        var effects = EffectManager.Instance;
        effects?.SpawnExplosionEffect(pos);
        effects?.SpawnExplosionsSound(pos);
        ObjectPool.Set(typeof(CanonBoom), this);
        GameObject.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        // A ball put away by a scene change or a test is idle, not still burning.
        boom = true;
    }
}
