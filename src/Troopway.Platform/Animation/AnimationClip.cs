namespace Troopway.Platform.Animation;

/// <summary>
/// An authored clip: length, loop flag, keyframed transform channels and events at normalised times. Shared data:
/// build it once and give it to any number of players and states.
/// </summary>
[SharedAsset]
public sealed class AnimationClip
{
    readonly List<TransformCurve> curves = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length > 1e-4f ? length : 1e-4f;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<TransformCurve> Curves => curves;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds a channel; chain <see cref="TransformCurve.Key(float, System.Numerics.Vector3)"/> on the result.</summary>
    public TransformCurve AddCurve(string path, TransformProperty property)
    {
        var c = new TransformCurve(path, property);
        curves.Add(c);
        return c;
    }

    public AnimationClip AddEvent(float normalizedTime, string name, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null)
    {
        AnimationEventList.Insert(events, new AnimationEvent(normalizedTime, name, intParameter, floatParameter, stringParameter));
        return this;
    }

    /// <summary>Seconds into the clip for a time since it started: wrapped for loops, held at the end otherwise.</summary>
    public float LocalTime(double seconds)
    {
        if (Loop)
        {
            double r = seconds % Length;
            if (r < 0) r += Length;
            return (float)r;
        }
        return (float)Math.Clamp(seconds, 0.0, Length);
    }
}
