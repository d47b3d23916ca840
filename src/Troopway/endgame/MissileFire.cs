using System.Collections;
using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Render;
using Troopway.Platform.Tween;

/// <summary>
/// A missile strike: the missile drops on a point from above and to the side, explodes there, reports the impact and
/// goes back to its pool. Whoever fires it takes it from the pool (or copies the configuration's template) and
/// activates it first.
/// </summary>
public sealed class MissileFire : Component
{
    /// <summary>Where the missile appears, from the point it falls on.</summary>
    public static readonly Vector3 DropOffset = new(5f, 15f, 0f);
    public const float FallSeconds = 0.5f;
    /// <summary>From the start of the fall to the missile's return to the pool.</summary>
    public const float StrikeSeconds = 2f;

    /// <summary>The falling missile.</summary>
    public ParticleSystem? missileFx;
    /// <summary>The explosion, on its own object, hidden until the impact.</summary>
    public ParticleSystem? explositionFx;
    /// <summary>Sources of the strike; silent while the sound switch is off.</summary>
    public List<AudioSource> audios = new();

    Coroutine? strike;
    Tweener? fall;

    /// <summary>True from the fire until the missile is back in its pool.</summary>
    public bool IsStriking => strike is { IsRunning: true };

    /// <summary>Drops the missile on <paramref name="target"/>; <paramref name="complete"/> runs at the impact.</summary>
    public void Fire(Vector3 target, Action? complete)
    {
        float volume = SoundOn() ? 1f : 0f;
        for (int i = 0; i < audios.Count; i++)
            if (audios[i] != null) audios[i].Volume = volume;
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Missile '{Name}' was fired while hidden; it strikes nothing.");
            return;
        }
        // A missile fired again mid-strike starts over rather than landing twice.
        StopCoroutine(strike);
        fall?.Kill();
        strike = StartCoroutine(Strike(target, complete));
    }

    IEnumerator Strike(Vector3 target, Action? complete)
    {
        if (explositionFx != null) explositionFx.GameObject.SetActive(false);
        Transform.Position = target + DropOffset;
        missileFx?.Play();
        fall = Transform.TweenMove(target, FallSeconds).SetEase(Ease.InQuad).OnComplete(() => Impact(complete));
        yield return new WaitForSeconds(StrikeSeconds);
        fall = null;
        if (explositionFx != null)
        {
            explositionFx.Stop();
            explositionFx.GameObject.SetActive(false);
        }
        GameObject.SetActive(false);
        ObjectPool.Set(typeof(MissileFire), this);
    }

    void Impact(Action? complete)
    {
        fall = null;
        complete?.Invoke();
        missileFx?.Stop();
        if (explositionFx == null) return;
        explositionFx.GameObject.SetActive(true);
        explositionFx.Play();
    }

    protected internal override void OnDisable()
    {
        // Hidden before the impact (a scene reload): the fall must not land on a hidden missile.
        fall?.Kill();
        fall = null;
    }

    static bool SoundOn() => !DataManager.HasInstance || DataManager.Instance.IsOnSound();
}
