/*
 * Checks that the camera's conversions between world and screen agree with its drawing matrices,
 * and that primitive meshes face outward. MakeCamera builds a posed camera, and DrawnAt works out
 * from the view and projection matrices where a point lands, as a second opinion on
 * WorldToScreenPoint. Tests that check pixels set the screen size first, because the expected
 * numbers depend on it.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingCameraTests : EngineTest
{
    static Camera MakeCamera(Vector3 pos, Vector3 euler, bool ortho = false)
    {
        var go = new GameObject("cam");
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        // Has an effect only when the camera is orthographic.
        cam.orthographicSize = 4f;
        return cam;
    }

    /// <summary>Where the drawing matrices put a world point, in pixels from the bottom-left.</summary>
    static Vector2 DrawnAt(Camera cam, Vector3 world)
    {
        // System.Numerics treats vectors as rows, so the view matrix comes first in the product
        // and the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.glViewMatrix * cam.projectionMatrix);
        // Dividing by W gives -1 to 1 across the view, which the return line maps to the pixel
        // rectangle: 0 on a 1280 wide screen becomes 640. Only meaningful for points in front of a
        // perspective camera.
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        var pr = cam.pixelRect;
        return new Vector2(pr.x + (ndc.X + 1f) / 2f * pr.width, pr.y + (ndc.Y + 1f) / 2f * pr.height);
    }

    [Fact]
    public void ObjectAtPlusXIsDrawnRightOfACameraLookingAlongPlusZ()
    {
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var right = DrawnAt(cam, new Vector3(2, 1, 10));
        Assert.True(right.X > 640 && right.Y > 360, $"drawn at {right}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 1, 10)).X > 640);
        // in front of the camera the clip depth lies inside -1..1, behind it the point is clipped
        var clip = Vector4.Transform(new Vector4(0, 0, 10, 1), cam.glViewMatrix * cam.projectionMatrix);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
        // With a perspective projection W takes the sign of the depth, so a point behind the
        // camera shows as negative.
        Assert.True(Vector4.Transform(new Vector4(0, 0, -10, 1), cam.glViewMatrix * cam.projectionMatrix).W < 0);
    }

    public static TheoryData<Vector3, Vector3, bool, Vector3> Poses => new()
    {
        { new(0, 8.5f, -7.5f), new(50, 0, 0), false, new(3, 0.4f, -1) },
        { new(2, 3, -4), new(20, -35, 10), false, new(-1, 0.5f, 2) },
        { new(0, 10, 0), new(90, 0, 0), true, new(1.5f, 0, -2) },
        { new(-3, 2, 5), new(10, 160, 0), true, new(-2, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenPointMatchesWhereTheMatricesDrawAndRoundTrips(Vector3 camPos, Vector3 euler, bool ortho, Vector3 world)
    {
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(camPos, euler, ortho);
        // X and Y are pixels and Z holds the depth, without which ScreenToWorldPoint could not
        // find the way back.
        var screen = cam.WorldToScreenPoint(world);
        var drawn = DrawnAt(cam, world);
        Assert.Equal(drawn.X, screen.X, 0.05f);
        Assert.Equal(drawn.Y, screen.Y, 0.05f);

        // screen point (with its depth) back to the world point, and the screen ray through it
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, world) < 1e-3f, $"back at {back}");
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Length of the world point's projection on the ray. If the ray passes through the point,
        // going that far along it arrives there, and a positive value puts the point ahead of the
        // origin.
        float along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void ViewportRectOffsetsScreenPoints()
    {
        Screen.SetSize(1000, 500);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The right half of the screen, x from 500 to 1000, so a point straight ahead lands at 750
        // and not at 500.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(750f, centre.X, 0.01f);
        Assert.Equal(250f, centre.Y, 0.01f);
        Assert.Equal(DrawnAt(cam, new Vector3(1, 1, 5)).X, cam.WorldToScreenPoint(new Vector3(1, 1, 5)).X, 0.05f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Wedge)]
    public void PrimitiveTrianglesFaceOutwardAndFitTheirBounds(PrimitiveType type)
    {
        var m = Mesh.Primitive(type);
        Assert.NotEmpty(m.triangles);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        var b = m.bounds;
        // Takes how far the vertex exceeds the extents on each axis, with negative amounts raised
        // to zero, so the length is its distance outside the bounds.
        foreach (var v in m.vertices)
            Assert.True(Vector3.Max(Vector3.Abs(v - b.center) - b.extents, Vector3.Zero).Length() < 1e-4f, $"{v} outside {b}");
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], c = m.triangles[i + 1], d = m.triangles[i + 2];
            // The direction follows from the order of the three corners, so reversing the winding
            // flips its sign.
            var cross = Vector3.Cross(m.vertices[c] - m.vertices[a], m.vertices[d] - m.vertices[a]);
            // A triangle with no area has no direction to test.
            if (cross.Length() < 1e-7f) continue;
            // Left unnormalised, since only the sign of the dot product is used.
            var n = m.normals[a] + m.normals[c] + m.normals[d];
            Assert.True(Vector3.Dot(cross, n) > 0, $"{type} triangle {i / 3} winds inward");
        }
    }
}
