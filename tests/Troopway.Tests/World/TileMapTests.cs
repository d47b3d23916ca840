/*
 * Checks how a TileMap reports its near edge and how it handles the capsules of the recruits below
 * it: gathered while the module is instantiated, switched on by the first engine step.
 */
using System.Numerics;
using troopway.controller;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.World;

public sealed class TileMapTests
{
    /// <summary>
    /// The length counts from the centre to one end, so 40 - 16.5 gives 23.5. The x of 3 must not
    /// affect the result.
    /// </summary>
    [Theory]
    [InlineData(16.5f, 40f, 23.5f)]
    [InlineData(20f, 0f, -20f)]
    [InlineData(24f, -17.75f, -41.75f)]
    public void MinZIsThePositionLessTheHalfLength(float length, float z, float minZ)
    {
        using var engine = new Engine();
        var go = new GameObject("module");
        var tile = go.AddComponent<TileMap>();
        tile.length = length;
        go.Transform.Position = new Vector3(3f, 0f, z);
        Assert.Equal(minZ, tile.GetMinZ(), 4);
    }

    [Fact]
    public void CapsulesOfActiveRecruitsAreCollectedAtWakeAndSwitchedOnAtStart()
    {
        using var engine = new Engine();
        var template = GameObject.CreateTemplate("module");
        template.AddComponent<TileMap>();
        for (int i = 0; i < 3; i++)
        {
            var unit = template.CreateChild("recruit");
            var capsule = unit.AddComponent<CharacterController>();
            capsule.Enabled = false;
        }
        // This recruit sits under an inactive parent, so its capsule must be left out of the
        // array.
        var resting = template.CreateChild("resting");
        resting.SetActive(false);
        resting.CreateChild("recruit").AddComponent<CharacterController>().Enabled = false;
        var module = GameObject.Instantiate(template);
        var tile = module.GetComponent<TileMap>()!;
        Assert.Equal(3, tile.characters.Length);
        Assert.All(tile.characters, c => Assert.False(c.Enabled));

        engine.Step(1f / 60f);

        Assert.All(tile.characters, c => Assert.True(c.IsActiveAndEnabled));
        // Exactly three colliders in the physics world shows that the resting recruit's capsule
        // did not get in.
        Assert.Equal(3, engine.Physics.ColliderCount);
    }
}
