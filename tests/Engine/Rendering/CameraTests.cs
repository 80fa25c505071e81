/*
 * Checks that the camera's maths, its draw matrices and the view used for leaving things out agree
 * on where a point lies on the screen. MakeCamera builds a camera in the running TestHost, and
 * most tests run for both perspective and orthographic projection. WorldToScreenPoint and
 * WorldToViewportPoint serve as the reference to which rays, matrices and the culling view are
 * compared. Random points use fixed seeds, so a failure can be repeated. One further test covers
 * which camera Camera.Main picks.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Tests.Support;
using Xunit;

namespace Tests.Rendering;

[Collection("Engine")]
public class CameraTests
{
    /// <summary>
    /// Call it only while a TestHost is alive. The position is set before LookAt because the
    /// direction is worked out from where the camera stands. Both the size and the field of view
    /// are set; the flag decides which one counts.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 4;
        c.FieldOfView = 60;
        return c;
    }

    // A camera at the origin looking along +Z: +X must land right of centre, +Y above it (screen Y grows downwards).
    [Theory]
    [InlineData(false, 1, 0, 5, 1, 0)]
    [InlineData(false, -1, 0, 5, -1, 0)]
    [InlineData(false, 0, 1, 5, 0, -1)]
    [InlineData(false, 0, -1, 5, 0, 1)]
    [InlineData(true, 1, 0, 5, 1, 0)]
    [InlineData(true, 0, 1, 5, 0, -1)]
    public void PlusXIsRightAndPlusYIsUpLookingAlongPlusZ(bool ortho, float x, float y, float z, int sideX, int sideY)
    {
        using var t = new TestHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, ortho);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Rounding to three decimals turns a tiny error around the centre into 0, so Math.Sign
        // gives the expected 0 on the axis that should not move.
        Assert.Equal(sideX, Math.Sign(MathF.Round(s.X - Screen.Width / 2f, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(s.Y - Screen.Height / 2f, 3)));
        // Z is the distance along the view direction in world units, in both projections, and not
        // a depth between 0 and 1.
        Assert.Equal(5f, s.Z, 4);
        Assert.Equal((Screen.VirtualWidth, Screen.VirtualHeight), (Screen.Width, Screen.Height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointsAndRaysRoundTrip(bool ortho)
    {
        using var t = new TestHost();
        var cam = MakeCamera(new Vector3(3, 6, -9), new Vector3(-1, 0.5f, 4), ortho);
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Depths from 1 to 41 keep the points in front of the camera.
            var screen = new Vector3((float)rng.NextDouble() * Screen.Width, (float)rng.NextDouble() * Screen.Height, 1 + (float)rng.NextDouble() * 40);
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 2e-3f, $"{screen} came back as {back}");

            // The ray through the screen point passes through the world point, along the ray's direction.
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The direction has length 1, as checked below, so this dot product is the distance
            // along the ray to the point nearest the world point. If GetPoint of it meets the
            // point, the ray passes through it.
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
            Assert.Equal(1f, ray.Direction.Length(), 4);
        }
        var vp = cam.WorldToViewportPoint(cam.ViewportToWorldPoint(new Vector3(0.25f, 0.75f, 10)));
        Assert.Equal(new Vector3(0.25f, 0.75f, 10), vp, new VecEq(1e-4f));
    }

    // What the window draws goes through the draw matrices; they must put every point where the math says.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawMatricesAgreeWithWorldToScreen(bool ortho)
    {
        using var t = new TestHost();
        var cam = MakeCamera(new Vector3(-2, 4, -6), new Vector3(1, 0, 3), ortho);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var m = cam.DrawViewMatrix * cam.DrawProjectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 3), new Vector3(2, 1, 5), new Vector3(-3, 2, 8), new Vector3(1, -1, 2) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), m);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Device coordinates run from -1 to 1 with Y upwards, screen rows run downwards: ndc.Y
            // = 1 becomes row 0 and -1 becomes Screen.Height.
            var fromGl = new Vector2((ndc.X + 1) / 2 * Screen.Width, (1 - ndc.Y) / 2 * Screen.Height);
            var math = cam.WorldToScreenPoint(p);
            Assert.True(Vector2.Distance(fromGl, new Vector2(math.X, math.Y)) < 0.05f, $"{p}: drawn at {fromGl}, math says {math}");
            // A point outside this depth range would be clipped and not drawn, even with the right
            // X and Y.
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    // The draw view mirrors Z, so a triangle facing the camera winds clockwise in the graphics library's
    // (Y-up) device space; the back end therefore culls the library's "front" (counter-clockwise) faces.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FacesTowardTheCameraWindClockwiseInDeviceSpace(bool ortho)
    {
        using var t = new TestHost();
        var cam = MakeCamera(new Vector3(1, 2, -6), new Vector3(0, 0.5f, 0), ortho);
        var m = cam.DrawViewMatrix * cam.DrawProjectionMatrix;
        var box = PrimitiveMeshes.UnitBox;
        var tris = box.GetTriangles();
        int facing = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = box.Vertices[tris[i]]; var b = box.Vertices[tris[i + 1]]; var c = box.Vertices[tris[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            bool towardCamera = Vector3.Dot(normal, cam.Transform.Position - (a + b + c) / 3) > 0;
            // Orthographic sight lines are parallel, so only the view direction decides which way
            // a face looks; the camera's position would give wrong answers for faces off to the
            // side.
            if (ortho) towardCamera = Vector3.Dot(normal, -cam.Transform.Forward) > 0;
            Vector2 P(Vector3 v) { var q = Vector4.Transform(new Vector4(v, 1), m); return new Vector2(q.X / q.W, q.Y / q.W); }
            var (pa, pb, pc) = (P(a), P(b), P(c));
            // Twice the triangle's area, negative when it winds clockwise with Y up: (0,0), (0,1),
            // (1,0) gives 0*0 - 1*1 = -1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            // A triangle seen edge-on has no clear winding.
            if (MathF.Abs(signedArea) < 1e-6f) continue;
            Assert.Equal(towardCamera, signedArea < 0);
            if (towardCamera) facing++;
        }
        // Two triangles make one face, so four mean two faces. The check also keeps the test from
        // passing when nothing was compared.
        Assert.True(facing >= 4, "the camera should see at least two faces of the box");
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndSkipsInactiveCameras()
    {
        using var t = new TestHost();
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        a.Depth = -1;
        var b = MakeCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(a, Camera.Main);
        b.Object.Tag = "MainCamera";
        Assert.Same(b, Camera.Main);
        // An inactive camera is passed over even with the tag, so the untagged one is chosen
        // again.
        b.Object.SetActive(false);
        Assert.Same(a, Camera.Main);
        // Removed at once, without waiting for a frame; the only camera left is the inactive one.
        SceneObject.DestroyImmediate(a.Object);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Equality within a tolerance, for Assert.Equal. Nearly equal vectors must not differ in hash,
    /// so the hash is one constant.
    /// </summary>
    sealed class VecEq(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < eps;
        public int GetHashCode(Vector3 v) => 0;
    }

    // The merged drawing leaves out what is wholly out of sight: for a turned and tilted camera, a point is
    // outside the view's sides and near end exactly when the camera puts it off the picture or behind it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheViewsSidesLeaveOutWhatTheCameraPutsOffThePicture(bool ortho)
    {
        using var t = new TestHost();
        var cam = MakeCamera(new Vector3(2, 7, -9), new Vector3(-3, 0, 4), ortho);
        var seen = RaylibBackend.MergeView.For(cam);
        var random = new Random(3);
        int inside = 0, outside = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector3(random.NextSingle() * 24 - 15, random.NextSingle() * 20 - 8, random.NextSingle() * 40 - 16);
            var v = cam.WorldToViewportPoint(p);
            // Points on an edge could go either way by rounding.
            float edge = MathF.Min(MathF.Min(MathF.Abs(v.X), MathF.Abs(v.X - 1)), MathF.Min(MathF.Abs(v.Y), MathF.Abs(v.Y - 1)));
            // The near plane is left out for the same reason as the edges.
            if (edge < 1e-3f || MathF.Abs(v.Z - cam.NearClip) < 1e-3f) continue;
            // The far end is not part of the rule: a point beyond it but within the sides counts
            // as inside.
            bool off = v.Z < cam.NearClip || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1;
            Assert.True(off == seen.Outside(p, 0), $"{p}: viewport {v}, the view says {(off ? "inside" : "outside")}");
            if (off) outside++; else inside++;
        }
        // Makes sure that both outcomes were really tried; a view that called everything inside
        // could otherwise pass on one-sided points.
        Assert.True(inside > 200 && outside > 200, $"{inside} inside, {outside} outside");
    }
}
