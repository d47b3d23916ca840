/*
 * Checks ray casts, sphere overlaps and collider bookkeeping against scenes whose distances can be
 * worked out by hand. Each test creates an Engine, places named shapes through PhysicsScene or
 * directly on game objects, and queries engine.Physics. Many queries run straight after a
 * transform, enabled or active change with no engine step between, so they also require that
 * colliders are brought up to date on demand. Names identify the hits, which lets one scene serve
 * several masks or limits.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Physics;
using static Troopway.Tests.Physics.PhysicsScene;

namespace Troopway.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Each row hides the shapes before the expected one by mask: all layers find the box face at 5
    /// - 0.5 = 4.5, leaving out layer 8 finds the sphere at 8 - 0.5 = 7.5, and layer 9 alone finds
    /// the capsule at 12 - 1 = 11. No shape is on layer 3, so the last row must miss.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllMask, "Near", 4.5f)]
    [InlineData(~(1 << 8), "Middle", 7.5f)]
    [InlineData(1 << 9, "Far", 11f)]
    [InlineData(1 << 3, null, 0f)]
    public void RaycastReturnsTheNearestHitOnTheMaskedLayers(int mask, string? expected, float distance)
    {
        using var engine = new Engine();
        Box(new Vector3(0f, 0f, 5f), Vector3.One, layer: 8, name: "Near");
        Sphere(new Vector3(0f, 0f, 8f), 0.5f, layer: 0, name: "Middle");
        Capsule(new Vector3(0f, 0f, 12f), 1f, 4f, layer: 9, name: "Far");
        // Neither of these may be returned: the volume lies nearest on the ray but is a trigger,
        // which rays skip by default, and the other box is beside the ray, starting at x = 2.5.
        Box(new Vector3(0f, 0f, 2f), Vector3.One, trigger: true, name: "Volume");
        Box(new Vector3(3f, 0f, 3f), Vector3.One, name: "Aside");

        bool hit = engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, mask, out var h);
        if (expected == null) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void RaycastHonoursMaxDistanceTriggersAndRaysStartingInside()
    {
        using var engine = new Engine();
        Box(new Vector3(0f, 0f, 2f), Vector3.One, trigger: true, name: "Volume");
        Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "Wall");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // The wall's front face is at 5.5, between the two lengths tried: a ray of 5 falls short
        // and one of 6 reaches it.
        Assert.False(engine.Physics.Raycast(ray, 5f, Layers.AllMask, out _));
        Assert.True(engine.Physics.Raycast(ray, 6f, Layers.AllMask, out var h));
        Assert.Equal("Wall", h.Collider.Name);
        Assert.True(engine.Physics.Raycast(ray, 6f, Layers.AllMask, out h, includeTriggers: true));
        Assert.Equal("Volume", h.Collider.Name);
        Assert.Equal(1.5f, h.Distance, 4);
        // From inside the wall the wall itself is not reported.
        Assert.False(engine.Physics.Raycast(new Ray(new Vector3(0f, 0f, 6f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        using var engine = new Engine();
        // The shapes are created out of order, farthest first, so a list in creation order would
        // fail the checks below.
        Sphere(new Vector3(30f, 0f, 0f), 1f, name: "C");
        Box(new Vector3(10f, 0f, 0f), Vector3.One, name: "A");
        Sphere(new Vector3(20f, 0f, 0f), 1f, name: "B");
        var results = new List<RaycastHit>();
        // The direction has length 2, yet distances are in world units: B is hit at 20 - 1 = 19,
        // not half of that. The limit of 25 leaves out C, whose surface is at 29.
        int n = engine.Physics.RaycastAll(new Ray(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f)), 25f, results);
        Assert.Equal(2, n);
        Assert.Equal("A", results[0].Collider.Name);
        Assert.Equal("B", results[1].Collider.Name);
        Assert.Equal(19f, results[1].Distance, 4);
    }

    [Fact]
    public void LongRaysCrossTheGridAndSeeRotatedAndScaledShapes()
    {
        using var engine = new Engine();
        var box = Box(new Vector3(60f, 0f, 80f), Vector3.One, name: "Far");
        box.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        box.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
        // A 60, 80, 100 triangle puts the centre exactly 100 away along this direction. An
        // unscaled cube would be hit beyond 99, so the range below also proves that the scale is
        // applied.
        Vector3 dir = Vector3.Normalize(new Vector3(60f, 0f, 80f));
        Assert.True(engine.Physics.Raycast(new Ray(Vector3.Zero, dir), out var h));
        Assert.Equal("Far", h.Collider.Name);
        // The corner of a cube of side 4 turned 45 degrees faces the origin from 2 * sqrt(2) away.
        Assert.InRange(h.Distance, 100f - 2.84f, 100f - 2f);
    }

    [Fact]
    public void OverlapSphereFillsTheListWithTouchingCollidersOnly()
    {
        using var engine = new Engine();
        Box(new Vector3(2f, 0f, 0f), Vector3.One, name: "Box");              // face at 1.5
        Sphere(new Vector3(0f, 0f, 2.4f), 0.5f, name: "Ball");              // surface at 1.9
        Capsule(new Vector3(0f, 0f, -3f), 0.5f, 2f, name: "Far");          // surface at 2.5
        Box(new Vector3(-1f, 0f, 0f), Vector3.One, layer: 8, name: "Masked");
        Box(new Vector3(0f, 1f, 0f), Vector3.One, trigger: true, name: "Volume");
        var unit = Character(new Vector3(0f, 0f, -1.5f), name: "Unit");    // capsule surface at 1.0

        // The list starts with a null entry to show that the query clears old contents; otherwise
        // the count would not match and reading the names would fail.
        var results = new List<Collider> { null! };
        int n = engine.Physics.OverlapSphere(Vector3.Zero, 2f, results, ~(1 << 8));
        Assert.Equal(n, results.Count);
        var names = results.ConvertAll(c => c.Name);
        // Sorting keeps the test independent of the order in which the query finds colliders.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "Ball", "Box", "Unit" }, names);

        engine.Physics.OverlapSphere(Vector3.Zero, 2f, results, Layers.AllMask, includeTriggers: true);
        // Lifting the mask adds the box on layer 8 and including triggers adds the volume, 3 + 2 =
        // 5. The capsule at 2.5 remains out of reach.
        Assert.Equal(5, results.Count);

        Assert.True(engine.Physics.CheckSphere(new Vector3(0f, 0f, -3f), 0.1f));
        Assert.False(engine.Physics.CheckSphere(new Vector3(0f, 10f, 0f), 1f));
        // The point is inside the box on layer 8, but the mask admits only layer 0, so nothing is
        // found.
        Assert.False(engine.Physics.CheckSphere(new Vector3(-1f, 0f, 0f), 0.1f, 1 << 0));

        unit.Enabled = false;
        Assert.Equal(2, engine.Physics.OverlapSphere(Vector3.Zero, 2f, results, ~(1 << 8)));
    }

    [Fact]
    public void CapsulesAreSeenByRaysUntilDisabledAndFollowTheirTransform()
    {
        using var engine = new Engine();
        var unit = Character(new Vector3(0f, 0f, 5f), name: "Unit");
        var down = new Ray(new Vector3(0f, 10f, 5f), -Vector3.UnitY);
        Assert.True(engine.Physics.Raycast(down, out var h));
        Assert.Same(unit, h.Collider);
        // The capsule stands on y = 0 and is 2 high, so a ray starting at y = 10 meets its top
        // after 8.
        Assert.Equal(8f, h.Distance, 3);

        unit.Transform.Position = new Vector3(3f, 0f, 5f);
        Assert.False(engine.Physics.Raycast(down, out _));
        unit.Transform.Position = new Vector3(0f, 0f, 5f);
        unit.Enabled = false;
        Assert.False(engine.Physics.Raycast(down, out _));
        // The object is switched off before the component is enabled again, to show that enabling
        // alone does not bring the collider back: both must be on.
        unit.GameObject.SetActive(false);
        unit.Enabled = true;
        Assert.False(engine.Physics.Raycast(down, out _));
        unit.GameObject.SetActive(true);
        Assert.True(engine.Physics.Raycast(down, out _));
    }

    [Fact]
    public void InstancesOfATemplateEachGetTheirOwnCollider()
    {
        using var engine = new Engine();
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        // The collider on the template itself must not take part in queries; only the instances
        // created below are counted.
        Assert.False(engine.Physics.CheckSphere(Vector3.Zero, 1f));
        var a = GameObject.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var b = GameObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(2, engine.Physics.ColliderCount);
        Assert.True(engine.Physics.CheckSphere(new Vector3(10f, 0f, 0f), 0.1f));
        // The ray runs along x from -5, so it meets the instance at the origin before the one at x
        // = 10.
        Assert.True(engine.Physics.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out var h));
        Assert.Same(a, h.GameObject);
        Assert.NotSame(a.GetComponent<BoxCollider>(), b.GetComponent<BoxCollider>());
    }

    [Fact]
    public void ShapesFollowScaleAndReadingBoundsKeepsQueriesCurrent()
    {
        using var engine = new Engine();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = parent.CreateChild("Ball");
        var ball = child.AddComponent<SphereCollider>();
        ball.Center = new Vector3(0f, 1f, 0f);
        // The parent's scale of 2 applies to both the offset and the radius: the centre moves from
        // y = 1 to y = 2, and the bounds reach 1 from it in each direction.
        Assert.Equal(new Bounds(new Vector3(-1f, 1f, -1f), new Vector3(1f, 3f, 1f)), ball.Bounds);
        Assert.Equal(new Vector3(0f, 2f, -1f), ball.ClosestPoint(new Vector3(0f, 2f, -5f)));

        parent.Transform.Position = new Vector3(50f, 0f, 0f);
        // Bounds is read before the queries on purpose: if the read refreshed the shape without
        // also updating what the queries search, the next check would miss the ball at its new
        // place.
        Assert.Equal(new Vector3(50f, 2f, 0f), ball.Bounds.Center);
        Assert.True(engine.Physics.CheckSphere(new Vector3(50f, 2f, 0f), 0.1f));
        Assert.False(engine.Physics.CheckSphere(new Vector3(0f, 2f, 0f), 0.1f));
    }

    /// <summary>
    /// Balls on children of a moved object, before, between and after children without colliders and one level
    /// deeper, are all found where the move took them.
    /// </summary>
    [Theory]
    [InlineData("-b")]
    [InlineData("b-b")]
    [InlineData("--b-")]
    [InlineData("-(-b)b")]
    [InlineData("(b-)-(b)")]
    public void CollidersBelowAMovedObjectAreFoundWhereItWent(string layout)
    {
        using var engine = new Engine();
        var root = new GameObject("Root");
        var balls = new List<SphereCollider>();
        var at = root;
        float x = 0f;
        // Reads the layout as a tree: "(" opens a child group, ")" returns to its parent, "b" adds
        // a child with a ball and any other character a plain child. Every child takes the next x,
        // 3 further on, so balls never overlap. For "-(-b)b" the balls are at x = 6, inside the
        // group, and x = 9, under the root.
        foreach (char c in layout)
        {
            if (c == '(') { at = at.CreateChild("Group"); continue; }
            if (c == ')') { at = at.Transform.Parent!.GameObject; continue; }
            var child = at.CreateChild(c == 'b' ? "Ball" : "Plain");
            child.Transform.Position = new Vector3(x, 0f, 0f);
            x += 3f;
            if (c == 'b') balls.Add(child.AddComponent<SphereCollider>());
        }
        // Lets a frame pass with everything in its first place, so the moves below start from
        // colliders the engine has already processed.
        engine.StepFrames(1);
        foreach (var offset in new[] { new Vector3(0f, 0f, 40f), new Vector3(-20f, 0f, 40f) })
        {
            root.Transform.Position = offset;
            foreach (var ball in balls)
            {
                var there = ball.Transform.Position;
                // Checked before the next frame, so the move of the root alone must be enough for
                // the ball to be found.
                Assert.True(engine.Physics.CheckSphere(there, 0.1f), $"{layout}: nothing at {there}");
            }
            engine.StepFrames(1);
        }
        // The root began at the origin, so taking off its last offset gives each ball's first
        // position, where nothing may be left behind.
        foreach (var ball in balls) Assert.False(engine.Physics.CheckSphere(ball.Transform.Position - new Vector3(-20f, 0f, 40f), 0.1f));
    }

    [Fact]
    public void AStepInWhichEveryColliderMovedForTheFirstTimeGrowsNothing()
    {
        using var engine = new Engine();
        var balls = new List<SphereCollider>();
        // They come a few at a time, as a crowd's recruits do, and then all move in the same step.
        for (int i = 0; i < 1500; i++)
        {
            // Fills a grid 40 wide with a spacing of 2; i / 40 is an integer division that gives
            // the row. With a radius of 0.5 neighbours stay 1 apart.
            balls.Add(PhysicsScene.Sphere(new Vector3(i % 40 * 2f, 0f, i / 40 * 2f), 0.5f));
            if (i % 50 == 0) engine.StepFrames(1);
        }
        engine.StepFrames(2);
        // Counts bytes allocated by this thread only. The measured stretch holds both the position
        // changes and the step, so any list that has to grow to take 1500 moved colliders at once
        // shows up as a difference above zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < balls.Count; i++) balls[i].Transform.Position += new Vector3(0.1f, 0f, 0f);
        engine.StepFrames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
