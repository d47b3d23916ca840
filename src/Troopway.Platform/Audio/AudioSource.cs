using System.Numerics;

namespace Troopway.Platform.Audio;

/// <summary>
/// Plays a clip from its object: volume, pitch, loop, 2D/3D blend with distance roll-off, and a priority
/// (0 most important, 255 least) that decides who is dropped when the mixer runs out of voices.
/// </summary>
public sealed class AudioSource : Component
{
    [Template] AudioClip? clip;
    [Template] float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    [Template] int priority = 128;

    internal Voice Main;
    internal bool MainPlaying;
    internal bool Paused;
    internal int OneShotCount;
    internal int SystemIndex = -1;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            MainPlaying = false;
            Main.Position = 0;
        }
    }

    public float Volume { get => volume; set => volume = MathUtil.Clamp01(value); }
    /// <summary>Playback speed and pitch together: 2 is an octave up and half as long.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0f, 3f); }
    public bool Loop { get; set; }
    /// <summary>Silences the source while it keeps playing on.</summary>
    public bool Mute { get; set; }
    /// <summary>Starts <see cref="Clip"/> whenever the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>0 heard the same everywhere, 1 placed at the object and fading with distance from the listener.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = MathUtil.Clamp01(value); }
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 255); }
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;
    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = MathF.Max(0.01f, value); }
    /// <summary>Where the roll-off ends: silent for linear, no further fading for logarithmic.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = MathF.Max(0.01f, value); }

    /// <summary>The main clip or a one-shot is playing (not paused, not finished).</summary>
    public bool IsPlaying => (MainPlaying || OneShotCount > 0) && !Paused;
    /// <summary>The main clip is paused where it stood.</summary>
    public bool IsPaused => Paused && MainPlaying;
    /// <summary>Playback position of the main clip in seconds.</summary>
    public new float Time
    {
        get => clip == null ? 0f : (float)(Main.Position / clip.SampleRate);
        set
        {
            if (clip == null) return;
            Main.Position = Math.Clamp((double)value * clip.SampleRate, 0.0, Math.Max(0, clip.SampleCount - 1));
        }
    }

    /// <summary>Gain the main clip was last mixed at: volume × distance fade × master volume, 0 when muted or dropped.</summary>
    public float EffectiveGain => MainPlaying ? Main.Gain : 0f;
    /// <summary>False while the mixer has dropped the main clip for more important voices.</summary>
    public bool IsAudible => MainPlaying && !Paused && Main.Audible;

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (clip == null || SystemIndex < 0) return;
        Main.Clip = clip;
        Main.Position = 0;
        Main.Order = Engine.Audio.NextOrder();
        Main.Fresh = true;
        Main.Audible = true;
        MainPlaying = true;
        Paused = false;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        MainPlaying = false;
        Paused = false;
        Main.Position = 0;
        if (OneShotCount > 0 && SystemIndex >= 0) Engine.Audio.StopOneShots(this);
    }

    /// <summary>Holds the source where it stands; <see cref="UnPause"/> goes on from there, <see cref="Play"/> starts over.</summary>
    public void Pause() { if (MainPlaying || OneShotCount > 0) Paused = true; }

    public void UnPause() => Paused = false;

    /// <summary>Plays a clip once over whatever this source plays, with this source's place, blend and priority.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || SystemIndex < 0) return;
        Engine.Audio.AddOneShot(this, oneShot, MathF.Max(0f, volumeScale));
    }

    /// <summary>Gain of the roll-off curve alone at that distance (before the blend).</summary>
    public static float RolloffGain(AudioRolloff rolloff, float minDistance, float maxDistance, float distance)
    {
        float min = MathF.Max(0.01f, minDistance);
        float max = MathF.Max(min, maxDistance);
        float d = Math.Clamp(distance, min, max);
        if (rolloff == AudioRolloff.Linear) return max <= min ? 1f : 1f - (d - min) / (max - min);
        return min / d;
    }

    /// <summary>Distance gain of this source at that distance, blended between 2D (1) and full 3D.</summary>
    public float SpatialGain(float distance) =>
        1f + (RolloffGain(Rolloff, minDistance, maxDistance, distance) - 1f) * spatialBlend;

    /// <summary>Gain and pan (-1 left .. 1 right) heard at the listener, before muting, priority and master volume.</summary>
    internal void Spatialise(AudioListener? listener, out float gain, out float pan)
    {
        gain = volume;
        pan = 0f;
        if (spatialBlend <= 0f || listener == null) return;
        Vector3 offset = Transform.Position - listener.Transform.Position;
        float distance = offset.Length();
        gain *= SpatialGain(distance);
        // Not full hard panning: a crowd on one side should still reach both ears.
        if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, listener.Transform.Right) * 0.6f * spatialBlend;
    }

    protected internal override void OnEnable()
    {
        Engine.Audio.AddSource(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Audio.RemoveSource(this);
    }
}
