using Troopway.Platform;
using Troopway.Platform.Physics;

namespace troopway.controller;

/// <summary>One track module: spans z ± length around its position and holds the recruits standing on it.</summary>
public sealed class TileMap : Component
{
    /// <summary>Half the width of every module's running surface; curbs stand just outside it.</summary>
    public const float HalfWidth = 5f;

    public Color color_test = new(0f, 0f, 0f, 1f);
    public float length = 16.5f;
    public CharacterController[] characters = Array.Empty<CharacterController>();
    public Transform? keyPosition;

    protected internal override void Awake()
    {
        // A fresh copy wakes its root before its children are marked active, so look at the objects' own switches.
        var found = new List<CharacterController>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        for (int i = found.Count - 1; i >= 0; i--)
            if (!ActiveUpTo(found[i].Transform, Transform)) found.RemoveAt(i);
        characters = found.ToArray();
    }

    static bool ActiveUpTo(Transform? t, Transform root)
    {
        for (; t != null && t != root; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    protected internal override void Start()
    {
        foreach (var capsule in characters)
            if (capsule != null && !capsule.IsDestroyed) capsule.Enabled = true;
    }

    public float GetMinZ() => Transform.Position.Z - length;
}
