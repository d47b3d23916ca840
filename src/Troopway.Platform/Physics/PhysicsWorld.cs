namespace Troopway.Platform.Physics;

/// <summary>Colliders, character capsules, bodies and queries of the running scene.</summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>One fixed step: body motion, then trigger events.</summary>
    internal void Step(float dt) { }
}
