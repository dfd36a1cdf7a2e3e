using System.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Builds the primitive parts of a model into one mesh. Each shape is made in its unit form (centred on the origin,
/// one across, one high), then scaled, turned and moved by its part; every vertex takes the part's colour. Triangles
/// are wound so (b − a) × (c − a) points out of the surface.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Indices are 16-bit, so a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Sides of cylinders and cones.</summary>
    public const int RoundSegments = 16;

    /// <summary>Columns (around y) and bands (pole to pole) of the sphere.</summary>
    public const int SphereColumns = 12;

    public const int SphereBands = 8;

    const float Radius = 0.5f;
    const float Half = 0.5f;

    public static Mesh Build(IReadOnlyList<ModelPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertices = 0, indices = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i] ?? throw new ArgumentException($"Model part {i} is null.", nameof(parts));
            var (v, t) = Counts(part.shape);
            vertices += v;
            indices += t * 3;
        }
        if (vertices > MaxVertices)
            throw new InvalidOperationException($"The {parts.Count} parts make {vertices} vertices; a mesh holds at most {MaxVertices}. Split the model.");

        var writer = new Writer(vertices, indices);
        foreach (var part in parts)
        {
            int firstVertex = writer.vertexCount;
            int firstIndex = writer.indexCount;
            switch (part.shape)
            {
                case PrimitiveShape.HexPrism: HexPrism(writer); break;
                case PrimitiveShape.Box: Box(writer); break;
                case PrimitiveShape.Cylinder: Cylinder(writer); break;
                case PrimitiveShape.Cone: Cone(writer); break;
                case PrimitiveShape.Sphere: Sphere(writer); break;
                case PrimitiveShape.Plane: Plane(writer); break;
            }
            writer.Place(part, firstVertex, firstIndex);
        }
        return new Mesh(writer.positions, writer.normals, writer.colors, writer.indices);
    }

    /// <summary>Vertices and triangles of a shape.</summary>
    public static (int vertices, int triangles) Counts(PrimitiveShape shape) => shape switch
    {
        // Two fan caps of 6 corners, and 6 flat sides of 4 corners each.
        PrimitiveShape.HexPrism => (6 * 2 + 6 * 4, 4 * 2 + 6 * 2),
        PrimitiveShape.Box => (24, 12),
        // Smooth side rings at the top and bottom; each cap a centre and a ring.
        PrimitiveShape.Cylinder => (RoundSegments * 2 + (RoundSegments + 1) * 2, RoundSegments * 2 + RoundSegments * 2),
        // A base ring and one tip per side (each with its side's normal); the base cap a centre and a ring.
        PrimitiveShape.Cone => (RoundSegments * 2 + RoundSegments + 1, RoundSegments + RoundSegments),
        // One vertex per pole and rings between the bands.
        PrimitiveShape.Sphere => (2 + (SphereBands - 1) * SphereColumns, SphereColumns * 2 + (SphereBands - 2) * SphereColumns * 2),
        PrimitiveShape.Plane => (4, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), $"{shape} is not a primitive shape."),
    };

    static Vector3 Around(float degrees, float radius, float y)
    {
        float radians = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(radians) * radius, y, MathF.Sin(radians) * radius);
    }

    static void HexPrism(Writer w)
    {
        // Pointy-topped: corner k sits at 90° + 60°k, measured from +x toward +z, so corner 0 is at +z.
        Span<Vector3> corners = stackalloc Vector3[6];
        for (int k = 0; k < 6; k++) corners[k] = Around(90f + 60f * k, Radius, 0f);
        foreach (var (y, normal) in new[] { (Half, Vector3.UnitY), (-Half, -Vector3.UnitY) })
        {
            int first = w.vertexCount;
            for (int k = 0; k < 6; k++) w.Vertex(corners[k] with { Y = y }, normal);
            for (int k = 1; k < 5; k++) w.Triangle(first, first + k, first + k + 1, normal);
        }
        for (int k = 0; k < 6; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % 6];
            var normal = Vector3.Normalize((a + b) with { Y = 0f });
            w.Quad(a with { Y = -Half }, b with { Y = -Half }, b with { Y = Half }, a with { Y = Half }, normal);
        }
    }

    static void Box(Writer w)
    {
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, so the four corners are centre ± u ± v.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var centre = normal * Half;
            u *= Half;
            v *= Half;
            w.Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, normal);
        }
    }

    static void Cylinder(Writer w)
    {
        int sides = w.vertexCount;
        for (int k = 0; k < RoundSegments; k++)
        {
            float angle = 360f * k / RoundSegments;
            var normal = Around(angle, 1f, 0f);
            w.Vertex(Around(angle, Radius, -Half), normal);
            w.Vertex(Around(angle, Radius, Half), normal);
        }
        for (int k = 0; k < RoundSegments; k++)
        {
            int next = (k + 1) % RoundSegments;
            int b0 = sides + k * 2, t0 = b0 + 1, b1 = sides + next * 2, t1 = b1 + 1;
            w.Triangle(b0, b1, t1, w.Centroid(b0, b1, t1));
            w.Triangle(b0, t1, t0, w.Centroid(b0, t1, t0));
        }
        Disc(w, Half, Vector3.UnitY);
        Disc(w, -Half, -Vector3.UnitY);
    }

    static void Cone(Writer w)
    {
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        float up = Radius / 1f;
        int first = w.vertexCount;
        for (int k = 0; k < RoundSegments; k++)
        {
            float angle = 360f * k / RoundSegments;
            w.Vertex(Around(angle, Radius, -Half), Vector3.Normalize(Around(angle, 1f, up)));
        }
        for (int k = 0; k < RoundSegments; k++)
        {
            // Each tip takes the normal halfway round its side, so the shading stays smooth up to the point.
            float middle = 360f * (k + 0.5f) / RoundSegments;
            w.Vertex(new Vector3(0f, Half, 0f), Vector3.Normalize(Around(middle, 1f, up)));
        }
        for (int k = 0; k < RoundSegments; k++)
        {
            int a = first + k, b = first + (k + 1) % RoundSegments, tip = first + RoundSegments + k;
            w.Triangle(a, b, tip, w.Centroid(a, b, tip));
        }
        Disc(w, -Half, -Vector3.UnitY);
    }

    /// <summary>A flat round cap at height y: a centre and a ring, all facing <paramref name="normal"/>.</summary>
    static void Disc(Writer w, float y, Vector3 normal)
    {
        int centre = w.vertexCount;
        w.Vertex(new Vector3(0f, y, 0f), normal);
        for (int k = 0; k < RoundSegments; k++) w.Vertex(Around(360f * k / RoundSegments, Radius, y), normal);
        for (int k = 0; k < RoundSegments; k++)
            w.Triangle(centre, centre + 1 + k, centre + 1 + (k + 1) % RoundSegments, normal);
    }

    static void Sphere(Writer w)
    {
        int top = w.vertexCount;
        w.Vertex(new Vector3(0f, Radius, 0f), Vector3.UnitY);
        int firstRing = w.vertexCount;
        for (int band = 1; band < SphereBands; band++)
        {
            float polar = MathF.PI * band / SphereBands;
            for (int column = 0; column < SphereColumns; column++)
            {
                var normal = Around(360f * column / SphereColumns, MathF.Sin(polar), MathF.Cos(polar));
                w.Vertex(normal * Radius, normal);
            }
        }
        int bottom = w.vertexCount;
        w.Vertex(new Vector3(0f, -Radius, 0f), -Vector3.UnitY);

        int Ring(int ring, int column) => firstRing + ring * SphereColumns + column % SphereColumns;
        int rings = SphereBands - 1;
        for (int c = 0; c < SphereColumns; c++)
        {
            Outward(w, top, Ring(0, c), Ring(0, c + 1));
            Outward(w, bottom, Ring(rings - 1, c + 1), Ring(rings - 1, c));
            for (int r = 0; r < rings - 1; r++)
            {
                Outward(w, Ring(r, c), Ring(r + 1, c), Ring(r + 1, c + 1));
                Outward(w, Ring(r, c), Ring(r + 1, c + 1), Ring(r, c + 1));
            }
        }
    }

    /// <summary>A triangle of a closed shape around the origin: outward is away from the centre.</summary>
    static void Outward(Writer w, int a, int b, int c) => w.Triangle(a, b, c, w.Centroid(a, b, c));

    static void Plane(Writer w) =>
        w.Quad(new(-Half, 0f, -Half), new(Half, 0f, -Half), new(Half, 0f, Half), new(-Half, 0f, Half), Vector3.UnitY);

    /// <summary>Fills the mesh arrays, sized up front from the shapes' counts.</summary>
    sealed class Writer(int vertices, int indices)
    {
        public readonly Vector3[] positions = new Vector3[vertices];
        public readonly Vector3[] normals = new Vector3[vertices];
        public readonly Color[] colors = new Color[vertices];
        public readonly ushort[] indices = new ushort[indices];
        public int vertexCount;
        public int indexCount;

        public void Vertex(Vector3 position, Vector3 normal)
        {
            positions[vertexCount] = position;
            normals[vertexCount] = normal;
            vertexCount++;
        }

        public Vector3 Centroid(int a, int b, int c) => (positions[a] + positions[b] + positions[c]) / 3f;

        /// <summary>Adds a triangle, ordering it so its face turns toward <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
            indices[indexCount++] = (ushort)a;
            indices[indexCount++] = (ushort)b;
            indices[indexCount++] = (ushort)c;
        }

        /// <summary>A flat quad of four corners in order round its edge.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int first = vertexCount;
            Vertex(p0, normal);
            Vertex(p1, normal);
            Vertex(p2, normal);
            Vertex(p3, normal);
            Triangle(first, first + 1, first + 2, normal);
            Triangle(first, first + 2, first + 3, normal);
        }

        /// <summary>Moves the vertices made since <paramref name="firstVertex"/> into the part's place and colour.</summary>
        public void Place(ModelPart part, int firstVertex, int firstIndex)
        {
            var rotation = Rotations.Euler(part.rotation);
            var matrix = Matrix4x4.CreateScale(part.scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(part.position);
            // Normals go by the inverse transpose, so a squashed shape keeps them square to its faces. A flat
            // scale has no inverse; its normals only turn.
            bool invertible = Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = firstVertex; i < vertexCount; i++)
            {
                positions[i] = Vector3.Transform(positions[i], matrix);
                var turned = Vector3.Transform(normals[i], rotation);
                var normal = invertible ? Vector3.TransformNormal(normals[i], normalMatrix) : turned;
                float length = normal.Length();
                normals[i] = length > 1e-12f ? normal / length : turned;
                colors[i] = part.color;
            }
            // A mirroring scale turns every face inside out; swapping two corners turns them back.
            if (part.scale.X * part.scale.Y * part.scale.Z < 0f)
                for (int i = firstIndex; i < indexCount; i += 3)
                    (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
    }
}
