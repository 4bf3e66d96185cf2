/*
 * Checks the geometry of the generated meshes: normals, winding, closedness, bounds, merging and
 * index validation. Most shape tests take a name, which Make turns into a mesh, and then walk its
 * index array three entries at a time. They rely on the shapes being convex and centred on the
 * origin, because "outward" is judged by a dot product with a position. The plane is open and
 * flat, so it has a test of its own.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs a case in Make, which throws on unknown ones, and its shape must be
    /// closed, convex and centred on the origin for the tests below to be valid.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "rounded", "rounded-max", "cylinder", "cylinder-x", "cone", "sphere" };

    /// <summary>
    /// Sizes are full extents and radii: the cylinder of radius 0.5 and height 2 reaches y = ±1,
    /// and the one along X reaches x = ±0.125. The "rounded-max" radius of 0.5 is half the cube's
    /// edge, the most it has room for, so the flat part of its faces shrinks to nothing.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(2f, 1f, 4f),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(2f, 1f, 4f), 0.2f, 3),
        "rounded-max" => MeshBuilder.RoundedBox(new Vector3(1f, 1f, 1f), 0.5f, 4),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 16),
        "cylinder-x" => MeshBuilder.Cylinder(0.35f, 0.25f, 20, Axis.X),
        "cone" => MeshBuilder.Cone(0.5f, 1.5f, 12),
        "sphere" => MeshBuilder.Sphere(1f, 16, 8),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Normals_are_unit_length_and_point_away_from_the_centre(string shape)
    {
        var mesh = Make(shape);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // A normal left at zero or not normalised fails here, before its direction is looked
            // at.
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
            // Every shape is convex and centred, so outward means away from the origin.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0f, $"{shape}: vertex {i} normal points inward");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_triangle_is_clockwise_seen_from_outside(string shape)
    {
        var mesh = Make(shape);
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            // The origin lies inside the convex shape, so a face normal that points outward has a
            // positive dot product with any point of its face, and the centroid is one.
            var centroid = (mesh.Vertices[t[i]] + mesh.Vertices[t[i + 1]] + mesh.Vertices[t[i + 2]]) / 3f;
            // A triangle without area has no direction, and its zero normal would otherwise be
            // reported as facing inward.
            Assert.True(face.LengthSquared() > 0f, $"{shape}: triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_no_holes_and_consistent_winding(string shape)
    {
        // Welded by position, each edge of a closed, consistently wound surface is used once in each direction.
        var mesh = Make(shape);
        // Vertices at the same place can be separate entries with different normals. Rounding to
        // four decimals gives them equal keys, so neighbouring faces are seen to share an edge.
        var key = mesh.Vertices.Select(v => (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray();
        var directed = new Dictionary<((float, float, float), (float, float, float)), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: the corners pair up as 0-1, 1-2 and 2-0.
                var edge = (key[t[i + e]], key[t[i + (e + 1) % 3]]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        foreach (var (edge, count) in directed)
        {
            // A count of 2 means two triangles run along the edge in the same direction, so one of
            // them is wound the wrong way or is a duplicate. An edge with no reverse twin borders
            // a hole.
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((edge.Item2, edge.Item1)), $"{shape}: edge {edge} has no twin");
        }
    }

    [Fact]
    public void Box_front_face_seen_from_minus_z_is_clockwise_on_screen()
    {
        // The camera at −z looking along +z sees x to the right and y up; clockwise means a negative 2D cross.
        var mesh = MeshBuilder.Box(1f, 1f, 1f);
        var t = mesh.Triangles;
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]]; var b = mesh.Vertices[t[i + 1]]; var c = mesh.Vertices[t[i + 2]];
            // Only triangles with all three corners on the plane z = -0.5 belong to the front
            // face.
            if (a.Z > -0.5f || b.Z > -0.5f || c.Z > -0.5f) continue;
            float cross2d = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross2d < 0f);
            checkedFaces++;
        }
        // One square side is two triangles. The count also keeps the test from passing when the
        // filter lets nothing through.
        Assert.Equal(2, checkedFaces);
    }

    [Theory]
    [InlineData("box", -1f, -0.5f, -2f, 1f, 0.5f, 2f)]
    [InlineData("rounded", -1f, -0.5f, -2f, 1f, 0.5f, 2f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("cylinder-x", -0.125f, -0.35f, -0.35f, 0.125f, 0.35f, 0.35f)]
    [InlineData("cone", -0.5f, -0.75f, -0.5f, 0.5f, 0.75f, 0.5f)]
    [InlineData("sphere", -1f, -1f, -1f, 1f, 1f, 1f)]
    public void Bounds_fit_the_shape(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // The expected corners are half the sizes given in Make. The cone, 1.5 high, is centred on
        // its height and not on its base, so it spans y from -0.75 to 0.75.
        var b = Make(shape).Bounds;
        AssertNear(new Vector3(x0, y0, z0), b.Min);
        AssertNear(new Vector3(x1, y1, z1), b.Max);
    }

    [Fact]
    public void Plane_faces_up_with_the_asked_grid()
    {
        var plane = MeshBuilder.Plane(10f, 4f, 5, 2);
        // A grid of 5 by 2 cells has 6 by 3 corner points, 18 in all, and two triangles of three
        // indices per cell make 60 indices.
        Assert.Equal(6 * 3, plane.VertexCount);
        Assert.Equal(5 * 2 * 2 * 3, plane.Triangles.Length);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var t = plane.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Mesh.FaceNormal(plane.Vertices[t[i]], plane.Vertices[t[i + 1]], plane.Vertices[t[i + 2]]).Y > 0f);
        AssertNear(new Vector3(-5f, 0f, -2f), plane.Bounds.Min);
        AssertNear(new Vector3(5f, 0f, 2f), plane.Bounds.Max);
    }

    [Fact]
    public void Merge_colours_each_part_and_keeps_sub_meshes_apart()
    {
        // The same box goes in twice, so Merge has to shift the second part's indices past the
        // first part's vertices for the colour checks below to hold.
        var box = MeshBuilder.Box(1f, 1f, 1f);
        var merged = MeshBuilder.Merge("car",
            MeshPart.At(box, new Vector3(0f, 1f, 0f), Color.Red, subMesh: 0),
            MeshPart.At(box, new Vector3(3f, 0f, 0f), new Vector3(0f, 90f, 0f), Color.Blue, subMesh: 1));

        Assert.Equal(2, merged.SubMeshCount);
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        // The entries are vertex indices, so they look up the colour array directly.
        Assert.All(merged.GetTriangles(0), i => Assert.Equal(Color.Red, merged.Colors![i]));
        Assert.All(merged.GetTriangles(1), i => Assert.Equal(Color.Blue, merged.Colors![i]));
        // The first box covers y from 0.5 to 1.5 and the second x from 2.5 to 3.5. The quarter
        // turn leaves a unit cube's bounds as they were, so the union runs from (-0.5, -0.5, -0.5)
        // to (3.5, 1.5, 0.5).
        AssertNear(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        AssertNear(new Vector3(3.5f, 1.5f, 0.5f), merged.Bounds.Max);
    }

    /// <summary>
    /// A scale of -1 on one axis turns clockwise triangles anticlockwise, so Merge must reverse the
    /// index order of such a part or its faces would point inward.
    /// </summary>
    [Fact]
    public void Merge_of_a_mirrored_part_keeps_faces_outward()
    {
        var cone = MeshBuilder.Cone(0.5f, 1f, 8);
        var merged = MeshBuilder.Merge("mirrored", new MeshPart(cone, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White));
        var t = merged.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(merged.Vertices[t[i]], merged.Vertices[t[i + 1]], merged.Vertices[t[i + 2]]);
            var centroid = (merged.Vertices[t[i]] + merged.Vertices[t[i + 1]] + merged.Vertices[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f);
            // The stored normal has to be mirrored along with the face, or lighting and winding
            // would disagree.
            Assert.True(Vector3.Dot(face, merged.Normals[t[i]]) > 0f);
        }
    }

    [Fact]
    public void Recalculated_normals_of_a_box_are_its_face_normals()
    {
        var box = MeshBuilder.Box(1f, 2f, 3f);
        // The copy keeps the expected values apart from the mesh, whose normals are then zeroed so
        // that only the recalculation can bring them back.
        var expected = box.Normals.ToArray();
        int version = box.Version;
        box.Normals = new Vector3[box.VertexCount];
        box.RecalculateNormals();
        for (int i = 0; i < expected.Length; i++) AssertNear(expected[i], box.Normals[i]);
        Assert.True(box.Version > version);
    }

    [Fact]
    public void Triangles_past_the_vertices_are_refused()
    {
        var mesh = new Mesh { Vertices = new Vector3[3] };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        // Both indices are within range this time, but two of them do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 1));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
