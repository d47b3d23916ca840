using System.Numerics;
using Troopway.Platform;

namespace Troopway.Tests.Scene;

/// <summary>
/// World forms are worked out when read and kept while nothing moves: every read after a move anywhere in a chain
/// (root, middle, leaf, a new parent, a destroyed parent) gives what the local forms compose to.
/// </summary>
public sealed class WorldFormTests
{
    // Three in a chain and a spare root, each a little turned and scaled so that every composition shows.
    sealed class Chain
    {
        public readonly GameObject Root = new("root"), Middle = new("middle"), Leaf = new("leaf"), Spare = new("spare");

        public Chain()
        {
            Middle.Transform.SetParent(Root.Transform, worldPositionStays: false);
            Leaf.Transform.SetParent(Middle.Transform, worldPositionStays: false);
            Root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            Root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
            Middle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            Middle.Transform.LocalScale = new Vector3(2f);
            Leaf.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            Spare.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        }
    }

    public static TheoryData<string> Moves => new() { "root", "middle", "leaf", "spare", "reparent", "scale", "nothing" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void EveryReadAfterAMoveMatchesTheComposedLocalForms(string move)
    {
        using var engine = new Engine();
        var chain = new Chain();
        var leaf = chain.Leaf.Transform;
        // Read first, so that the move below must be noticed by forms already worked out.
        AssertNear(Composed(leaf), leaf.LocalToWorld);
        int version = leaf.Version;
        bool leafMoves = true;
        switch (move)
        {
            case "root": chain.Root.Transform.LocalPosition += new Vector3(0f, 0f, 5f); break;
            case "middle": chain.Middle.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.7f, 0f); break;
            case "leaf": leaf.LocalPosition = new Vector3(0f, 3f, 0f); break;
            case "spare": chain.Spare.Transform.LocalPosition = Vector3.Zero; leafMoves = false; break;
            case "reparent": chain.Middle.Transform.SetParent(chain.Spare.Transform, worldPositionStays: false); break;
            case "scale": chain.Root.Transform.LocalScale = new Vector3(0.5f, 1f, 3f); break;
            default: leafMoves = false; break;
        }
        // A read of the middle alone first, as a renderer reads one part before another.
        AssertNear(Composed(chain.Middle.Transform), chain.Middle.Transform.LocalToWorld);
        AssertNear(Composed(leaf), leaf.LocalToWorld);
        Assert.True(Vector3.Distance(Composed(leaf).Translation, leaf.Position) < 1e-4f);
        Assert.Equal(leafMoves, leaf.Version != version);
        // Read again with nothing moved: the same form and the same version.
        version = leaf.Version;
        AssertNear(Composed(leaf), leaf.LocalToWorld);
        Assert.Equal(version, leaf.Version);
    }

    [Fact]
    public void AChildOfADestroyedParentStandsWhereItsOwnFormPutsIt()
    {
        using var engine = new Engine();
        var chain = new Chain();
        var leaf = chain.Leaf.Transform;
        _ = leaf.LocalToWorld;
        var loose = new GameObject("loose");
        loose.Transform.SetParent(chain.Leaf.Transform, worldPositionStays: false);
        loose.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        AssertNear(Composed(loose.Transform), loose.Transform.LocalToWorld);
        loose.Transform.SetParent(null);
        chain.Root.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        AssertNear(Composed(loose.Transform), loose.Transform.LocalToWorld);
    }

    // The world form worked out the plain way: every local matrix from the leaf up, multiplied in order.
    static Matrix4x4 Composed(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * Composed(t.Parent);
    }

    static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }
}
