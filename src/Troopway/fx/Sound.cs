using Troopway.Platform;
using Troopway.Platform.Audio;

namespace troopway.controller;

/// <summary>Carried by the one-shot sound template: plays a clip once, then goes back to the type pool.</summary>
public sealed class Sound : Component
{
    /// <summary>Roughly the sounds playing now, handed out as their priority so late sounds in a crowd are dropped first; 0 to 255.</summary>
    public static int priority { get => Engine.State<PlayingSounds>().Count; set => Engine.State<PlayingSounds>().Count = value; }

    public AudioSource? source;

    float returnAt;
    bool counting;

    public bool IsCounting => counting;

    /// <summary>Plays <paramref name="clip"/> once and returns this object to the pool after <paramref name="time"/> seconds.</summary>
    public void Play(AudioClip? clip, float time, float sparialBlend)
    {
        if (source != null)
        {
            source.Clip = clip;
            source.Play();
            source.SpatialBlend = sparialBlend;
            source.Priority = priority;
        }
        priority = Math.Min(priority + 1, 255);
        returnAt = Time.Time + time;
        counting = true;
    }

    protected internal override void Update()
    {
        if (!counting || Time.Time < returnAt - 1e-5f) return;
        counting = false;
        ObjectPool.Set(typeof(Sound), this);
        GameObject.SetActive(false);
        priority = Math.Max(priority - 1, 0);
    }

    protected internal override void OnDestroy()
    {
        // A sound cut short by its object's end no longer plays, so it leaves the count too.
        if (!counting) return;
        counting = false;
        priority = Math.Max(priority - 1, 0);
    }
}
