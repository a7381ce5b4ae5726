/*
 * Checks raycasts, shape casts, overlap queries and the queries of single colliders against
 * distances worked out by hand. A test places colliders with the PhysicsFixture helpers and
 * queries at once, with no simulation step in between, so the answers have to reflect transforms,
 * sizes and enabled flags as they are at the call. Unless a size is given, boxes and spheres reach
 * 0.5 from their centre, and most expected numbers follow from that.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsQueryTests : EngineTest
{
    static readonly Vector3 Down = -Vector3.UnitY;

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void RayHitsTheTopOfEachShape(string kind)
    {
        Unit(kind, "target", new Vector3(0, 0, 0));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Down, out var hit));
        Assert.Equal("target", hit.collider!.name);
        // Each unit shape has its top at y = 0.5, so the ray from y = 5 travels 4.5. The capsule
        // lies along x, where its radius gives the same top.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0.5f, 0), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Same(hit.collider.transform, hit.transform);
    }

    [Fact]
    public void A_collider_moved_within_its_cells_is_still_found_where_it_now_is()
    {
        var box = Box("box", new Vector3(1.5f, 0, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        // This query comes before the move so that the grid has already seen the box at x 1.4 to
        // 1.6. The move takes it to 0.2 to 0.4, which shares no point with the old place.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 5, 0.5f), Down));

        // the same broad-phase cell, but outside every box the grid had seen
        box.transform.position = new Vector3(0.3f, 0, 0.5f);

        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 0.5f), Down, out var hit));
        Assert.Same(box, hit.collider);
        Assert.Single(Physics.OverlapSphere(new Vector3(0.3f, 0, 0.5f), 0.05f));
    }

    [Fact]
    public void CollidersFollowRotationAndLossyScale()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        var box = Box("box", new Vector3(0, 0, 0), new Vector3(1, 1, 1), new Vector3(0, 0, 45));
        box.transform.SetParent(parent.transform, true);
        // Parenting with the world pose kept had shrunk the local scale to 0.5 to cancel the
        // parent's 2. Setting it back to 1 lets the parent's scale through and doubles the box.
        box.transform.localScale = new Vector3(1, 1, 1);
        // a 2x2x2 box turned 45 degrees about z: its corner points up at sqrt(2)
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Down, out var hit));
        Assert.Equal(5f - MathF.Sqrt(2f), hit.distance, 3);
        Assert.Equal(MathF.Sqrt(2f), box.bounds.extents.Y, 3);
        // the turned box is a diamond: |x| + |y| <= sqrt(2)
        Assert.False(Physics.Raycast(new Vector3(1.5f, 5, 0), Down));
        // At x = 0.5 the ray meets the sloping upper right face, whose normal points 45 degrees
        // up: both components are sqrt(0.5), about 0.707.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0), Down, out hit));
        Assert.Equal(MathF.Sqrt(0.5f), hit.normal.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), hit.normal.Y, 3);
    }

    [Fact]
    public void RaycastAllIsSortedByDistanceThenByInstanceId()
    {
        // Created farthest first, so that creation order alone could not give the expected result.
        // The entry distances are 10 - 0.5, 5 - 0.5 twice and 2 - 0.5.
        var far = Box("far", new Vector3(0, 0, 10));
        var tieB = Sphere("tieB", new Vector3(0, 0, 5));
        var tieA = Box("tieA", new Vector3(0, 0, 5));   // same entry distance (4.5) as tieB
        // A height of twice the radius leaves no straight part, so this capsule is a sphere of
        // radius 0.5.
        var near = Capsule("near", new Vector3(0, 0, 2), 0.5f, 1f);
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        // Premise of the next check: the tie at 4.5 goes to the lower id, and here that is also
        // the reverse of alphabetical order.
        Assert.True(tieB.InstanceId < tieA.InstanceId);
        Assert.Equal(["near", "tieB", "tieA", "far"], Names(hits));
        Assert.Equal([1.5f, 4.5f, 4.5f, 9.5f], hits.Select(h => MathF.Round(h.distance, 4)));

        // Three farther hits do not fit, and the single slot must hold the nearest one, not the
        // first one found.
        var one = new RaycastHit[1];
        Assert.Equal(1, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), one));
        Assert.Equal("near", one[0].collider!.name);
        var two = new RaycastHit[2];
        // A reach of 5 takes in near, tieB and tieA; the two slots drop tieA, the last in sort
        // order.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 5f));
        Assert.Equal(["near", "tieB"], Names(two));
        // A reach of 4 stops short of the tie at 4.5.
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 4f));
        _ = (far, near);
    }

    /// <summary>
    /// The trigger flag matters only in the UseGlobal rows: Ignore and Collide decide for
    /// themselves, even against it. The default mask leaves out the box on layer 2 but keeps layer
    /// 9, and a mask of 0 matches nothing.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, string[]> FilterCases => new()
    {
        // mask, trigger interaction, queriesHitTriggers -> hits along the ray
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, ["trigger", "plain", "layer9"] },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, ["plain", "layer9"] },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, ["plain", "layer9"] },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, ["trigger", "plain", "layer9"] },
        { Physics.AllLayers, QueryTriggerInteraction.UseGlobal, true, ["trigger", "plain", "ignored", "layer9"] },
        { 1 << 9, QueryTriggerInteraction.UseGlobal, true, ["layer9"] },
        { 0, QueryTriggerInteraction.Collide, true, [] },
    };

    /// <summary>
    /// Runs one filter through rays, sphere casts, box casts, overlaps and checks, which must
    /// agree. The boxes stand 2 apart along z, so the casts meet them in the order of the expected
    /// names.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilterCases))]
    public void MasksAndTriggerSettingsFilterEveryQuery(int mask, QueryTriggerInteraction q, bool global, string[] expected)
    {
        Box("trigger", new Vector3(0, 0, 2), trigger: true);
        Box("plain", new Vector3(0, 0, 4));
        Box("ignored", new Vector3(0, 0, 6), layer: 2);
        Box("layer9", new Vector3(0, 0, 8), layer: 9);
        Physics.queriesHitTriggers = global;

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(expected, Names(Physics.RaycastAll(ray, 100f, mask, q)));
        Assert.Equal(expected.Length > 0, Physics.Raycast(ray, out var first, 100f, mask, q));
        if (expected.Length > 0) Assert.Equal(expected[0], first.collider!.name);
        Assert.Equal(expected, Names(Physics.SphereCastAll(ray, 0.2f, 100f, mask, q)));
        // default is the all-zero quaternion, not Identity, and must act as no rotation.
        Assert.Equal(expected, Names(Physics.BoxCastAll(Vector3.Zero, new Vector3(0.2f), Vector3.UnitZ, default, 100f, mask, q)));
        // Spans z from 1 to 9, which takes in the four boxes from 1.5 to 8.5.
        var overlap = Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(0.4f, 0.4f, 4f), Quaternion.Identity, mask, q);
        // Both sides are sorted by name because only membership matters here.
        Assert.Equal(expected.OrderBy(n => n).ToArray(), Names(overlap).OrderBy(n => n).ToArray());
        Assert.Equal(expected.Length > 0, Physics.CheckBox(new Vector3(0, 0, 5), new Vector3(0.4f, 0.4f, 4f), default, mask, q));
    }

    [Fact]
    public void RaysIgnoreWhatTheyStartInsideAndSeeMovesAtOnce()
    {
        var tile = Box("tile", Vector3.Zero);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY));
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitY)); // on the surface counts as inside

        // Its underside is at y = 2.5. The ray starts inside the tile, passes over it and reports
        // this box instead.
        var above = Box("above", new Vector3(0, 3, 0));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var hit));
        Assert.Equal("above", hit.collider!.name);

        above.transform.position = new Vector3(5, 3, 0);   // moved by code, no step in between
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY));
        above.transform.position = new Vector3(0, 3, 0);
        above.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY));
        // Enabled again before the object is deactivated, so that the next miss can only come from
        // SetActive.
        above.enabled = true;
        above.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY));
        above.gameObject.SetActive(true);
        above.size = new Vector3(1, 1, 1) * 0.1f;
        // The centre is an offset from the object, so the shrunken box now sits at (2, 3, 0) while
        // the transform stays at x = 0. The ray along x = 0 misses and the one at x = 2 hits.
        above.center = new Vector3(2, 0, 0);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitY));
        _ = tile;
    }

    public static TheoryData<string, float> SphereCastCases => new()
    {
        // sphere of radius 0.25 falling from y = 5 onto a unit shape at the origin: touches when its centre is at 0.75
        { "box", 4.25f }, { "sphere", 4.25f }, { "capsule", 4.25f },
    };

    [Theory]
    [MemberData(nameof(SphereCastCases))]
    public void SphereAndBoxCastsStopWhereTheShapesTouch(string kind, float expected)
    {
        Unit(kind, "target", Vector3.Zero);
        Assert.True(Physics.SphereCast(new Vector3(0, 5, 0), 0.25f, Down, out var hit));
        Assert.Equal(expected, hit.distance, 3);
        // The point lies on the target's surface, not at the centre of the cast sphere, which
        // stops at 0.75.
        Assert.Equal(0.5f, hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        // A box of half size 0.25 has its underside as far below the centre as the sphere's lowest
        // point, so the same distance is expected.
        Assert.True(Physics.BoxCast(new Vector3(0, 5, 0), new Vector3(0.25f), Down, out hit));
        Assert.Equal(expected, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        // just wide of the shape, both casts miss
        Assert.False(Physics.SphereCast(new Vector3(0, 5, 0.8f), 0.25f, Down, out _));
        // 0.8 is just more than 0.5 + 0.25. The offset is along z because the capsule lies along x
        // and reaches 1 there.
        Assert.False(Physics.BoxCast(new Vector3(0, 5, 0.8f), new Vector3(0.25f), Down, out _));
    }

    [Fact]
    public void SphereCastRoundsTheBoxCorners()
    {
        Box("box", Vector3.Zero);
        // centre line passes 0.1 outside the top edge's x; a 0.25 sphere meets the rounded edge
        Assert.True(Physics.SphereCast(new Vector3(0.6f, 5, 0), 0.25f, Down, out var hit));
        // The sphere's centre ends 0.25 from the edge at (0.5, 0.5) and 0.1 to its side, so it is
        // sqrt(0.0625 - 0.01), about 0.229, above it. The distance is about 4.271; a cast that
        // treated the sphere as a box would stop at 4.25.
        float expected = 5f - 0.5f - MathF.Sqrt(0.25f * 0.25f - 0.1f * 0.1f);
        Assert.Equal(expected, hit.distance, 3);
        Assert.Equal(0.5f, hit.point.X, 3);
        Assert.Equal(0.5f, hit.point.Y, 3);
    }

    /// <summary>
    /// The single-hit casts skip a collider they already overlap at the start, while the All and
    /// NonAlloc forms report it.
    /// </summary>
    [Fact]
    public void ShapeCastsReportStartOverlapsOnlyInTheirAllForms()
    {
        Box("start", Vector3.Zero);
        Box("ahead", new Vector3(0, 0, 5));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var hit));
        Assert.Equal("ahead", hit.collider!.name);
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.25f), Vector3.UnitZ, out hit));
        Assert.Equal("ahead", hit.collider!.name);

        var all = Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ);
        Assert.Equal(["start", "ahead"], Names(all));
        // A start overlap has no real contact to describe, so it comes with distance zero and a
        // normal facing against the cast.
        Assert.Equal(0f, all[0].distance);
        Assert.Equal(-Vector3.UnitZ, all[0].normal);
        var buffer = new RaycastHit[5];
        Assert.Equal(2, Physics.BoxCastNonAlloc(Vector3.Zero, new Vector3(0.25f), Vector3.UnitZ, buffer));
        // Only the first two slots were written, as the returned count says; reading the names of
        // the rest would fail.
        Assert.Equal(["start", "ahead"], Names(buffer.Take(2)));
        // A reach of 1 leaves only the start overlap, as the sphere would have to travel 4.25 to
        // touch the box ahead.
        Assert.Equal(1, Physics.SphereCastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), 0.25f, buffer, 1f));

        // from far outside everything placed, the first hit is still the nearest
        Assert.True(Physics.SphereCast(new Vector3(0, 0, -100), 0.25f, Vector3.UnitZ, out hit));
        Assert.Equal("start", hit.collider!.name);
        Assert.Equal(100f - 0.5f - 0.25f, hit.distance, 3);
    }

    [Fact]
    public void BoxCastAgainstATurnedBoxMeetsItsCorner()
    {
        Box("diamond", Vector3.Zero, Vector3.One, new Vector3(0, 0, 45));
        Assert.True(Physics.BoxCast(new Vector3(0, 5, 0), new Vector3(0.5f, 0.25f, 0.5f), Down, out var hit));
        // Turned 45 degrees, the unit box points up at half its diagonal, sqrt(0.5) or about
        // 0.707. The cast box's flat underside is 0.25 below its centre, so the distance is about
        // 4.043.
        Assert.Equal(5f - 0.25f - MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void OverlapsNeedRealPenetrationAndComeInInstanceOrder()
    {
        var a = Box("a", new Vector3(0, 0, 0));
        var b = Sphere("b", new Vector3(1.2f, 0, 0));
        var c = Capsule("c", new Vector3(-1.2f, 0, 0), 0.5f, 2f);
        Box("touching", new Vector3(0, 2, 0)); // exactly on top of the query box below

        // Both b and c come within 1.2 - 0.5 = 0.7 of the origin, inside the radius of 0.8.
        var found = Physics.OverlapSphere(Vector3.Zero, 0.8f);
        Assert.Equal(["a", "b", "c"], Names(found));
        Assert.True(a.InstanceId < b.InstanceId && b.InstanceId < c.InstanceId);

        // a box from y = 0.5 to 1.5 only touches "a" (top at 0.5) and "touching" (bottom at 1.5)
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 1, 0), new Vector3(0.1f, 0.5f, 0.1f)));
        // Lowered by 0.1, the query box spans 0.4 to 1.4: it enters "a" by 0.1 and pulls away from
        // "touching".
        Assert.Equal(["a"], Names(Physics.OverlapBox(new Vector3(0, 0.9f, 0), new Vector3(0.1f, 0.5f, 0.1f))));

        // a sphere off a box's edge: its box meets the box but the sphere itself only does when close enough
        Box("edge", new Vector3(10, 0, 0));
        // The box's edge is at (10.5, 0.5). This centre is 0.4 away on both axes, about 0.566 in
        // all, more than the radius; the next is 0.3 away on both, about 0.424.
        Assert.False(Physics.CheckSphere(new Vector3(10.9f, 0.9f, 0), 0.5f));
        Assert.True(Physics.CheckSphere(new Vector3(10.8f, 0.8f, 0), 0.5f));

        // a query box turned 45 degrees reaches down where the unturned one stops short
        Box("low", new Vector3(20, 0, 0));
        // The unturned query box ends at 1.05 - 0.5 = 0.55, above the top of "low" at 0.5. Turned,
        // it reaches down to 1.05 - 0.707, about 0.343.
        Assert.Empty(Physics.OverlapBox(new Vector3(20, 1.05f, 0), new Vector3(0.5f)));
        Assert.Equal(["low"], Names(Physics.OverlapBox(new Vector3(20, 1.05f, 0), new Vector3(0.5f), Quat.Euler(0, 0, 45))));
        var results = new Collider[1];
        // Four colliders lie within reach, but the count is limited by the buffer, which gets the
        // lowest instance id.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, results));
        Assert.Equal("a", results[0].name);
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(0.2f), results, Quat.Euler(0, 30, 0)));
    }

    [Fact]
    public void ColliderRaycastClosestPointAndBounds()
    {
        var s = Sphere("s", new Vector3(0, 0, 0), 0.5f);
        s.transform.localScale = new Vector3(1, 3, 1); // the radius takes the largest axis
        Assert.Equal(new Vector3(1.5f), s.bounds.extents);
        Assert.Equal(new Vector3(0, 1.5f, 0), s.ClosestPoint(new Vector3(0, 10, 0)));
        // A point already inside the collider is returned unchanged.
        Assert.Equal(new Vector3(0.1f, 0, 0), s.ClosestPoint(new Vector3(0.1f, 0, 0)));

        var cap = Capsule("cap", new Vector3(5, 0, 0), 0.5f, 3f, direction: 0);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), cap.bounds.extents);
        // The height of 3 includes the round ends, so the core line runs from x = 4 to 6. The
        // point is straight above its end at 6, and the nearest surface point is one radius up.
        Assert.Equal(new Vector3(6f, 0.5f, 0), cap.ClosestPoint(new Vector3(6f, 4f, 0)));

        var box = Box("box", new Vector3(0, 0, 5), new Vector3(2, 2, 2), new Vector3(0, 90, 0));
        // Turned 90 degrees, the cube of edge 2 still has its near face at x = -1, 4 from the
        // ray's origin. That is within a reach of 10 but not of 3.
        Assert.True(box.Raycast(new Ray(new Vector3(-5, 0, 5), Vector3.UnitX), out var hit, 10f));
        Assert.Equal(4f, hit.distance, 4);
        Assert.False(box.Raycast(new Ray(new Vector3(-5, 0, 5), Vector3.UnitX), out _, 3f));
        box.enabled = false;
        // Asking the collider directly does not get round its enabled flag.
        Assert.False(box.Raycast(new Ray(new Vector3(-5, 0, 5), Vector3.UnitX), out _, 10f));
    }

    [Fact]
    public void HitsReportTheBodyAndItsTransform()
    {
        var root = new GameObject("crate");
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var part = Box("part", new Vector3(0, 0, 3));
        part.transform.SetParent(root.transform, true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(body, hit.rigidbody);
        // With a body, the hit names the body's transform and not that of the child collider.
        Assert.Same(root.transform, hit.transform);
        Assert.Same(body, part.attachedRigidbody);

        // Destroyed immediately, so no frame has to pass before the link is gone; the hit then
        // falls back to the collider's own transform.
        EngineObject.DestroyImmediate(body);
        Assert.Null(part.attachedRigidbody);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(part.transform, hit.transform);
    }

    [Fact]
    public void ScreenPointRayPicksTheColliderUnderThePixel()
    {
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(0, 8, -8);
        camGo.transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        Box("left", new Vector3(-2, 0, 0));
        Box("right", new Vector3(2, 0, 0));
        Box("floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20));

        foreach (var name in new[] { "left", "right" })
        {
            // The middle of the top face, at y = 0.5, which the camera sees from above.
            var target = GameObject.Find(name)!.transform.position + new Vector3(0, 0.5f, 0);
            var pixel = cam.WorldToScreenPoint(target);
            // The depth is dropped and only the pixel goes back in, so the check does not depend
            // on the screen size.
            Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y)), out var hit));
            Assert.Equal(name, hit.collider!.name);
        }
        // The camera looks at the origin, which lies in the gap between the boxes (x from -1.5 to
        // 1.5), so the centre ray goes on to the floor.
        var centre = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Physics.Raycast(centre, out var mid));
        Assert.Equal("floor", mid.collider!.name);
    }

    [Fact]
    public void BadSizesAndBadQueriesNeitherThrowNorGiveNaN()
    {
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Mindpaw.Engine.Log.LineLogged += listen;
        // The event is static, so the handler is removed even when an assertion fails; otherwise
        // it would go on listening during later tests.
        try { BadInput(lines); }
        finally { Mindpaw.Engine.Log.LineLogged -= listen; }
    }

    /// <summary>
    /// Lines is filled by the caller's log handler while this runs, so a warning can be checked as
    /// soon as the shape has been used.
    /// </summary>
    static void BadInput(List<string> lines)
    {
        var negative = Box("negative", Vector3.Zero, new Vector3(-1, -2, -1));
        var flat = Box("flat", new Vector3(0, 5, 0));
        flat.transform.localScale = Vector3.Zero;
        var point = Sphere("point", new Vector3(0, 10, 0), 0.5f);
        point.transform.localScale = Vector3.Zero;
        // Radius, height and direction are all out of range at once.
        var cap = Capsule("cap", new Vector3(0, 15, 0), -0.5f, -1f, direction: 7);

        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), negative.bounds.extents);   // treated as its absolute size
        Assert.True(Physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out var hit));
        Assert.Equal("negative", hit.collider!.name);
        Assert.Contains(lines, l => l.Contains("negative") && l.Contains("size"));

        var all = Physics.RaycastAll(new Vector3(0.001f, 20, 0.001f), Down);
        // The number of hits is left open; those that come back must be finite. One test on a sum
        // covers its terms, because a NaN or an infinity in it never adds up to a finite number.
        foreach (var h in all)
            Assert.True(float.IsFinite(h.distance) && float.IsFinite(h.point.X + h.point.Y + h.point.Z) && float.IsFinite(h.normal.X + h.normal.Y + h.normal.Z));
        foreach (var c in new Collider[] { flat, point, cap })
        {
            var b = c.bounds;
            Assert.True(float.IsFinite(b.extents.X + b.extents.Y + b.extents.Z));
            var p = c.ClosestPoint(new Vector3(3, 3, 3));
            Assert.True(float.IsFinite(p.X + p.Y + p.Z));
        }
        // The results are dropped: these calls only have to return without throwing.
        _ = Physics.OverlapSphere(new Vector3(0, 5, 0), 1f);
        _ = Physics.SphereCastAll(new Vector3(0, 20, 0), 0.5f, Down);
        _ = Physics.BoxCastAll(new Vector3(0, 20, 0), new Vector3(0.5f), Down);

        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY));
        // From this origin an upward ray does hit "negative", as shown above, so the misses here
        // come from the zero direction and the negative reach.
        Assert.False(Physics.Raycast(new Vector3(0, -5, 0), Vector3.Zero));
        Assert.False(Physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, -1f));
        Assert.Empty(Physics.SphereCastAll(new Vector3(0, -5, 0), float.NaN, Vector3.UnitY));
        // An infinite query box finds nothing, rather than everything.
        Assert.Empty(Physics.OverlapBox(Vector3.Zero, new Vector3(float.PositiveInfinity)));
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, -0.25f)); // a negative radius is read as its size
        Assert.Empty(EngineRuntime.Faults);
    }
}
