using Troopway.Platform;
using Troopway.Platform.Physics;

namespace troopway.controller;

/// <summary>One track module: spans z ± length around its position and holds the recruits standing on it.</summary>
public sealed class TileMap : Component
{
    public Color color_test = new(0f, 0f, 0f, 1f);
    public float length = 16.5f;
    public CharacterController[] characters = Array.Empty<CharacterController>();
    public Transform? keyPosition;

    protected internal override void Awake()
    {
        var found = new List<CharacterController>();
        GameObject.GetComponentsInChildren(found);
        characters = found.ToArray();
    }

    protected internal override void Start()
    {
        foreach (var capsule in characters)
            if (capsule != null && !capsule.IsDestroyed) capsule.Enabled = true;
    }

    public float GetMinZ() => Transform.Position.Z - length;
}
