using System.Numerics;
using Platform.Rendering;

namespace Platform.Hosting.Desktop;

/// <summary>
/// The one place where the world's left-handed axes (+x east, +y up, +z north) meet Raylib and OpenGL.
/// <para>
/// Points and rotations handed to Raylib's own right-handed calls are mirrored in z, which flips the handedness.
/// </para>
/// <para>
/// World drawing needs no mirror for positions: a view's world-to-camera and projection matrices already end in
/// OpenGL's clip space (x right, y up, depth −w..w), so their product goes to the shader as it is. The handedness
/// shows only in the winding: a mesh triangle wound so that the right-handed (b − a) × (c − a) points out of the
/// surface is clockwise on screen when seen from outside, which OpenGL calls a back face. So world drawing culls
/// OpenGL's front (counter-clockwise) faces and the 2D pass gets the usual back-face culling back afterwards.
/// </para>
/// <para>
/// Matrix layout: System.Numerics matrices are row-vector (<c>v * M</c>, translation in the fourth row), and GLSL
/// reads a mat4 column by column. Per-instance world matrices go to the GPU as raw memory, so each row becomes a
/// column and GLSL's <c>M * v</c> is the same product. Raylib's uniform call reads a matrix in its own
/// column-vector convention, so uniforms go through <see cref="ToShaderUniform"/> first.
/// </para>
/// </summary>
internal static class RaylibCoordinates
{
    /// <summary>OpenGL's cull-face modes as rlgl numbers them.</summary>
    public const int CullFaceFront = 0;
    public const int CullFaceBack = 1;

    /// <summary>The faces culled while the world is drawn; see the summary for why it is the front.</summary>
    public const int WorldCullFace = CullFaceFront;

    /// <summary>The faces culled for everything else (Raylib's own default).</summary>
    public const int DefaultCullFace = CullFaceBack;

    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A rotation seen through the z mirror: the axis mirrors and the sense of turning reverses.</summary>
    public static Quaternion ToRaylib(Quaternion world) => new(-world.X, -world.Y, world.Z, world.W);

    /// <summary>World to OpenGL clip space for a view, row-vector convention (<c>clip = world * M</c>).</summary>
    public static Matrix4x4 ViewProjection(in RenderView view) => view.worldToCamera * view.projection;

    /// <summary>A world point in clip space.</summary>
    public static Vector4 ToClip(Vector3 world, in Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(world, 1f), viewProjection);

    /// <summary>A world point in normalised device coordinates (x right, y up, each −1..1 on screen).</summary>
    public static Vector3 ToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = ToClip(world, viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>A row-vector matrix in the layout Raylib's uniform upload expects, so GLSL's <c>M * v</c> matches <c>v * M</c>.</summary>
    public static Matrix4x4 ToShaderUniform(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// True when OpenGL draws a screen triangle (points in device coordinates, in drawing order) while the world is
    /// drawn: counter-clockwise is OpenGL's front, and <see cref="WorldCullFace"/> says which side goes.
    /// </summary>
    public static bool IsDrawnInWorld(Vector2 a, Vector2 b, Vector2 c)
    {
        float twiceArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        bool counterClockwise = twiceArea > 0f;
        return WorldCullFace == CullFaceFront ? !counterClockwise : counterClockwise;
    }
}
