using System.Globalization;
using System.Numerics;
using Troopway.Content;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.World;

/// <summary>Small builders for track scenarios: modules from data, unit capsules tagged like the player's units, movers.</summary>
internal static class WorldKit
{
    /// <summary>A module template of pieces written as in a module file, read and checked with the game's own piece kinds.</summary>
    public static GameObject Module(float length, params string[] pieces)
    {
        var text = $"{{\"length\": {length.ToString(CultureInfo.InvariantCulture)}, \"pieces\": [{string.Join(", ", pieces)}]}}";
        var data = ModuleLoader.Parse(new TextAsset("test_module.json", text), TrackModuleBuilder.HalfWidth);
        return TrackModuleBuilder.BuildTrackModule(new ModuleEntry(99, "test", ModuleKind.Mixed, length), data);
    }

    /// <summary>A unit capsule like the units' (radius 0.45, height 1.8) with its feet at <paramref name="feet"/>.</summary>
    public static CharacterController Unit(Vector3 feet, string tag = "Player", string name = "unit")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = UnitTemplates.CapsuleRadius;
        cc.Height = UnitTemplates.CapsuleHeight;
        cc.Center = new Vector3(0f, UnitTemplates.CapsuleHeight * 0.5f, 0f);
        return cc;
    }

    public static T? Find<T>(GameObject root) where T : class => root.GetComponentInChildren<T>(includeInactive: true);

    public static List<T> FindAll<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

/// <summary>Walks its capsule along +z at a steady speed (with a little gravity) in every physics step.</summary>
internal sealed class Walker : Component
{
    public float Speed = 4f;

    protected internal override void FixedUpdate()
    {
        GetComponent<CharacterController>()!.Move(new Vector3(0f, -0.05f, Speed * Time.FixedDeltaTime));
    }
}

/// <summary>Notes the kill volumes its unit enters.</summary>
internal sealed class HitLog : Component
{
    public readonly List<string> Obstacles = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Obstacle")) Obstacles.Add(other.GameObject.Name);
    }
}
