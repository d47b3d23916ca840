using Troopway.Platform;
using Troopway.Platform.Render;

namespace troopway.controller;

/// <summary>Carried by every effect template: shows for <see cref="time"/> seconds, then hides and goes back to its pool.</summary>
public sealed class Effect : Component
{
    /// <summary>Seconds a spawned effect stays active.</summary>
    public float time = 5f;

    List<ParticleSystem> systems = new();
    string? poolName;
    float returnAt;
    bool counting;

    /// <summary>The pool it goes back to, while its return timer runs.</summary>
    public string? PoolName => counting ? poolName : null;
    public bool IsCounting => counting;
    /// <summary>Every particle system of the effect, this object's first, then its children's.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    protected internal override void Awake()
    {
        systems.Clear();
        GameObject.GetComponentsInChildren(systems, includeInactive: true);
    }

    /// <summary>Starts the return timer under pool name <paramref name="name"/>.</summary>
    public void Init(string name)
    {
        poolName = name;
        returnAt = Time.Time + time;
        counting = true;
    }

    /// <summary>Throws away what the last showing left and plays every particle system from the start.</summary>
    public void Restart()
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsDestroyed) continue;
            ps.Stop();
            ps.Clear();
            ps.Play();
        }
    }

    protected internal override void Update()
    {
        if (!counting || Time.Time < returnAt - 1e-5f) return;
        counting = false;
        GameObject.SetActive(false);
        if (poolName != null) ObjectPool.Set(poolName, this);
    }
}
