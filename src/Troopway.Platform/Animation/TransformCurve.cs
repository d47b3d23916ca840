using System.Numerics;

namespace Troopway.Platform.Animation;

/// <summary>A keyframed channel on one transform below the player, found by a slash-separated path of names ("" = the player's own object).</summary>
public sealed class TransformCurve
{
    readonly List<CurveKey> keys = new();

    public TransformCurve(string path, TransformProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public TransformProperty Property { get; }
    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public TransformCurve Key(float time, Vector3 value)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, new CurveKey(time, value));
        return this;
    }

    public TransformCurve Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));

    /// <summary>Value at a time in seconds: linear between keys, held before the first and after the last.</summary>
    public Vector3 Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return Property == TransformProperty.LocalScale ? Vector3.One : Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span <= 0f ? 1f : (time - a.Time) / span;
        return Vector3.Lerp(a.Value, b.Value, t);
    }

    /// <summary>Writes a value to the transform the way this channel drives it.</summary>
    internal void Apply(Transform target, Vector3 value)
    {
        switch (Property)
        {
            case TransformProperty.LocalPosition: target.LocalPosition = value; break;
            case TransformProperty.LocalEulerAngles: target.LocalRotation = MathUtil.Euler(value); break;
            default: target.LocalScale = value; break;
        }
    }

    /// <summary>Finds the driven transform under <paramref name="root"/>; null (and a warning) when the path names nothing.</summary>
    internal Transform? Resolve(Transform root)
    {
        if (Path.Length == 0) return root;
        Transform? t = root;
        foreach (var part in Path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t!.ChildCount; i++)
                if (t.GetChild(i).GameObject.Name == part) { next = t.GetChild(i); break; }
            if (next == null)
            {
                Log.Warning($"Animation channel '{Path}' names nothing under '{root.GameObject.Name}'.");
                return null;
            }
            t = next;
        }
        return t;
    }
}
