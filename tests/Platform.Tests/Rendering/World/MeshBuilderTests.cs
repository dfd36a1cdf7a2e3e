/*
 * Checks the meshes built from model parts: vertex and triangle counts, bounds, facing, normals,
 * colours, indices and refused input. Most tests build a single part through one helper and then
 * inspect the mesh's arrays directly. The facing test runs every primitive shape through every
 * named placement, mirrored ones included, and judges each triangle and normal against a direction
 * known to point outward. The last tests cover several parts, none, too many and a null one.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering.World;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Scale is nullable because the default Vector3 is zero, which would collapse the shape;
    /// leaving it out means a scale of one.
    /// </summary>
    static Mesh BuildOne(PrimitiveShape shape, Vector3 position = default, Vector3 rotation = default, Vector3? scale = null, Color? color = null) =>
        MeshBuilder.Build([new ModelPart { shape = shape, position = position, rotation = rotation, scale = scale ?? Vector3.One, color = color ?? Color.white }]);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the indices three at a time and yields the corners in stored order, which matters
    /// because that order decides which way a triangle faces.
    /// </summary>
    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh mesh)
    {
        for (int i = 0; i < mesh.indices.Length; i += 3)
            yield return (mesh.positions[mesh.indices[i]], mesh.positions[mesh.indices[i + 1]], mesh.positions[mesh.indices[i + 2]]);
    }

    /// <summary>
    /// The hexagon is one unit from corner to corner along z, so its width across the flats along x
    /// is √3/2, or 0.8660254. The plane has no height, hence the zero.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.HexPrism, 36, 20, 0.8660254f, 1f, 1f)]
    [InlineData(PrimitiveShape.Box, 24, 12, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 66, 64, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cone, 49, 32, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 86, 168, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Plane, 4, 2, 1f, 0f, 1f)]
    public void EachUnitShapeHasItsCountsAndFitsTheUnitBoxAroundTheOrigin(PrimitiveShape shape, int vertices, int triangles, float sizeX, float sizeY, float sizeZ)
    {
        var mesh = BuildOne(shape);

        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles, mesh.triangleCount);
        // The counts given for a shape alone must match the mesh really built from it.
        Assert.Equal((vertices, triangles), MeshBuilder.Counts(shape));
        Near(Vector3.Zero, mesh.bounds.center);
        Near(new Vector3(sizeX, sizeY, sizeZ), mesh.bounds.size);
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    public static TheoryData<PrimitiveShape, string> ShapesAndPlacements()
    {
        var data = new TheoryData<PrimitiveShape, string>();
        // Shapes come from the enum itself, so a newly added one is tested in every placement
        // without a change here.
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            foreach (var placement in Placements.Keys)
                data.Add(shape, placement);
        return data;
    }

    /// <summary>
    /// One negative scale axis turns triangles inside out unless their corner order is reversed;
    /// two negative axes cancel and need no reversal. The two mirrored entries cover both cases.
    /// </summary>
    static readonly Dictionary<string, ModelPart> Placements = new()
    {
        ["unit"] = new ModelPart(),
        ["moved, turned and stretched"] = new ModelPart { position = new(3, -2, 7), rotation = new(20, 45, -30), scale = new(2, 0.5f, 3) },
        ["mirrored"] = new ModelPart { position = new(-1, 0, 0), scale = new(-1, 1, 1) },
        ["mirrored twice"] = new ModelPart { rotation = new(0, 90, 0), scale = new(-2, -1, 1) },
    };

    [Theory]
    [MemberData(nameof(ShapesAndPlacements))]
    public void EveryTriangleAndVertexNormalFacesOutOfTheShape(PrimitiveShape shape, string placement)
    {
        var p = Placements[placement];
        var mesh = BuildOne(shape, p.position, p.rotation, p.scale);
        // Normals go through the transposed inverse of the part's matrix, which keeps them square
        // to the surface under uneven scale and pointing to the right side under mirroring.
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.Transpose(Inverse(p))));

        foreach (var (a, b, c) in Triangles(mesh))
        {
            // The sign of this cross product follows the order of the corners, and a triangle
            // without area gives zero, which fails the strict comparison below.
            var cross = Vector3.Cross(b - a, c - a);
            // The plane is open, so "out" is its front; closed shapes are convex around the part's centre.
            var outward = shape == PrimitiveShape.Plane ? up : (a + b + c) / 3f - p.position;
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{shape} ({placement}): triangle {a} {b} {c} faces inward");
        }
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var outward = shape == PrimitiveShape.Plane ? up : mesh.positions[i] - p.position;
            Assert.True(Vector3.Dot(mesh.normals[i], outward) > 0f, $"{shape} ({placement}): normal {mesh.normals[i]} at {mesh.positions[i]} faces inward");
        }
    }

    /// <summary>
    /// Composes the part's matrix as scale, turn, move. Inversion fails if a scale axis is zero, so
    /// placements need a non-zero scale on each axis.
    /// </summary>
    static Matrix4x4 Inverse(ModelPart p)
    {
        var m = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateFromQuaternion(Platform.Scenes.Rotations.Euler(p.rotation)) * Matrix4x4.CreateTranslation(p.position);
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        return inverse;
    }

    [Fact]
    public void TheHexPrismIsPointyToppedAndTurnsLikeATransform()
    {
        var unit = BuildOne(PrimitiveShape.HexPrism);
        Assert.Contains(unit.positions, v => Vector3.Distance(v, new Vector3(0, 0.5f, 0.5f)) < 1e-5f);

        // A positive turn about y takes +z toward +x.
        var turned = BuildOne(PrimitiveShape.HexPrism, rotation: new Vector3(0, 90, 0));
        Assert.Contains(turned.positions, v => Vector3.Distance(v, new Vector3(0.5f, 0.5f, 0)) < 1e-5f);
        // After the quarter turn a flat side faces +z, at about 0.433, so no vertex may remain at
        // 0.5.
        Assert.DoesNotContain(turned.positions, v => MathF.Abs(v.Z - 0.5f) < 1e-4f);
    }

    [Fact]
    public void APartIsScaledThenTurnedThenMovedAndTakesItsColour()
    {
        var orange = new Color(255, 128, 0);
        // The numbers tell the orders apart: moving before scaling would put the centre at x = 40,
        // and turning before scaling would leave the size at 4, 1, 2.
        var mesh = BuildOne(PrimitiveShape.Box, position: new(10, 1, 0), rotation: new(0, 90, 0), scale: new(4, 1, 2), color: orange);

        // Four along x, turned a quarter about y, lies along z.
        Near(new Vector3(10, 1, 0), mesh.bounds.center);
        Near(new Vector3(2, 1, 4), mesh.bounds.size);
        Assert.All(mesh.colors, c => Assert.Equal(orange, c));
    }

    [Fact]
    public void NormalsOfAStretchedShapeStaySquareToItsSurface()
    {
        // On an ellipsoid x²/a² + y²/b² + z²/c² = 1 the normal is along (x/a², y/b², z/c²); a plainly scaled normal
        // isn't. Here a = 2 and b = c = 0.5.
        var mesh = BuildOne(PrimitiveShape.Sphere, scale: new(4, 1, 1));
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.positions[i];
            // With a = 2 and b = c = 0.5 the factors 1/a² and 1/b² are 0.25 and 4. Only their
            // ratio matters after normalizing, so x is divided by 16 and y and z stay as they are.
            var expected = Vector3.Normalize(new Vector3(p.X / 16f, p.Y, p.Z));
            Near(expected, mesh.normals[i], 1e-3f);
        }
    }

    [Fact]
    public void SeveralPartsShareOneMeshWithTheirOwnIndices()
    {
        var mesh = MeshBuilder.Build([
            new ModelPart { shape = PrimitiveShape.Box, color = Color.red },
            new ModelPart { shape = PrimitiveShape.Plane, position = new(0, 2, 0), color = Color.blue },
        ]);

        Assert.Equal(28, mesh.vertexCount);
        Assert.Equal(14, mesh.triangleCount);
        // The box takes 24 vertices and 36 indices, so the plane's indices start at 36 and must be
        // offset to its own vertices, 24 to 27.
        Assert.All(mesh.indices.Skip(36), i => Assert.InRange(i, 24, 27));
        Assert.Equal(Color.blue, mesh.colors[^1]);
        // The box spans y from -0.5 to 0.5 and the plane lies at 2, so the joint bounds run from
        // -0.5 to 2 with their middle at 0.75.
        Near(new Vector3(0, 0.75f, 0), mesh.bounds.center);
    }

    [Fact]
    public void NoPartsMakeAnEmptyMesh()
    {
        var mesh = MeshBuilder.Build([]);

        Assert.Equal(0, mesh.vertexCount);
        Assert.Empty(mesh.indices);
    }

    [Fact]
    public void TooManyVerticesForSixteenBitIndicesIsRefusedWithTheCounts()
    {
        // A sphere has 86 vertices. The rounded-down quotient is the largest number of spheres
        // that still fits, so one more must be refused.
        int fit = MeshBuilder.MaxVertices / 86;
        var sphere = new ModelPart { shape = PrimitiveShape.Sphere };

        Assert.Equal(fit * 86, MeshBuilder.Build(Enumerable.Repeat(sphere, fit).ToList()).vertexCount);
        var error = Assert.Throws<InvalidOperationException>(() => MeshBuilder.Build(Enumerable.Repeat(sphere, fit + 1).ToList()));
        Assert.Contains($"{(fit + 1) * 86} vertices", error.Message);
    }

    [Fact]
    public void ANullPartIsNamedByIndex()
    {
        var error = Assert.Throws<ArgumentException>(() => MeshBuilder.Build([new ModelPart(), null!]));
        // Parts are numbered from zero, so the null in second place is part 1.
        Assert.Contains("part 1", error.Message);
    }
}
