/*
 * Supplies the GLSL text and attribute numbers from which RaylibRenderBackend builds its lit and
 * unlit programs. The backend points each mesh's buffers and the instance buffer at the location
 * constants, which must equal the layout numbers written as literals in the vertex text. World
 * position, normal and colour then pass to a fragment stage through the v_ variables, whose names
 * and types must agree in both stages. Both fragment stages start with one shared header, so clip
 * and fog rules change for both at once.
 */
namespace Platform.Hosting.Desktop;

/// <summary>
/// The world's GLSL 330 programs. Every batch is drawn instanced, so the one vertex stage reads the world matrix
/// per instance (attribute locations 3 to 6) and shares it between the lit and the unlit fragment stages. All
/// lighting, fog and clip planes work in the world's own left-handed axes; only the final product with the view-projection
/// lands in OpenGL's clip space.
/// </summary>
internal static class RaylibShaders
{
    // Fixed locations, so a mesh's vertex array fits either program.
    public const int PositionLocation = 0;
    public const int NormalLocation = 1;
    /// <summary>
    /// Uploaded as four normalized unsigned bytes, so a stored 255 reaches the shader as 1.0.
    /// </summary>
    public const int ColorLocation = 2;
    /// <summary>
    /// A mat4 takes four locations, one per column: column 2 is location 5, read 32 bytes into each
    /// 64-byte matrix. Another attribute could start at 7 at the earliest.
    /// </summary>
    public const int WorldMatrixLocation = 3;

    /// <summary>
    /// Scale (2,1,1) turns normal (1,1,0) into (1,2,0), still perpendicular to the stretched
    /// surface. The dot product is the determinant, negative for a mirrored matrix, and its sign
    /// keeps normals from flipping. Lengths aren't preserved, so the lit stage normalizes.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec4 a_color;
        layout(location = 3) in mat4 a_world;

        uniform mat4 u_viewProjection;

        out vec3 v_worldPosition;
        out vec3 v_normal;
        out vec4 v_color;

        void main()
        {
            vec4 world = a_world * vec4(a_position, 1.0);
            // The cofactor matrix turns normals correctly under non-uniform scale, without an inverse per vertex.
            mat3 m = mat3(a_world);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            v_normal = cofactor * a_normal * handedness;
            v_worldPosition = world.xyz;
            v_color = a_color;
            gl_Position = u_viewProjection * world;
        }
        """;

    /// <summary>
    /// Must come first in the joined text, because GLSL wants #version ahead of other code. The
    /// backend sets the mask transform and plane only when their flags are 1, so each flag is
    /// tested before its data counts. Plane (0,1,0,-2) discards everything above y = 2; full fog
    /// turns white into 0.15 + 0.85 * 0.45, about 0.53.
    /// </summary>
    const string FragmentHeader = """
        #version 330
        in vec3 v_worldPosition;
        in vec3 v_normal;
        in vec4 v_color;

        uniform vec4 u_color;
        uniform int u_fogOfWar;
        uniform sampler2D u_fogMask;
        uniform vec4 u_fogMaskST;
        uniform int u_clip;
        uniform vec4 u_clipPlane;

        out vec4 o_color;

        // A material's clip plane (normal, distance) cuts away what lies on its normal's side.
        void clipAbovePlane()
        {
            if (u_clip != 0 && dot(u_clipPlane.xyz, v_worldPosition) + u_clipPlane.w > 0.0) discard;
        }

        // A cut model is drawn from both sides, so its inside shows through the cut instead of a hole. The world's
        // outer faces reach OpenGL clockwise (see RaylibCoordinates), so OpenGL's front is a model's inside.
        bool insideFace()
        {
            return u_clip != 0 && gl_FrontFacing;
        }

        // 1 where the land is revealed, 0 under fog; outside the mask counts as fog.
        float revealed()
        {
            if (u_fogOfWar == 0) return 1.0;
            vec2 uv = v_worldPosition.xz * u_fogMaskST.xy + u_fogMaskST.zw;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) return 0.0;
            return texture(u_fogMask, uv).r;
        }

        // Fogged land stays readable: darker and greyer, not black.
        vec3 applyFog(vec3 color)
        {
            float v = revealed();
            vec3 grey = vec3(dot(color, vec3(0.3, 0.59, 0.11))) * 0.45;
            return mix(color, grey, (1.0 - v) * 0.85);
        }

        """;

    /// <summary>
    /// The direction is the way light travels, hence the minus: light (0,-1,0) on normal (0,1,0)
    /// gives diffuse 1. Fog comes after lighting, so it dims the lit result.
    /// </summary>
    public const string LitFragment = FragmentHeader + """
        uniform vec3 u_lightDirection;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;

        void main()
        {
            clipAbovePlane();
            vec4 base = v_color * u_color;
            vec3 n = normalize(v_normal);
            // The inside lies in the model's own shadow: the ambient fill only.
            float diffuse = insideFace() ? 0.0 : max(0.0, dot(n, -u_lightDirection));
            vec3 lit = base.rgb * (u_ambient + u_lightColor * diffuse);
            o_color = vec4(applyFog(lit), base.a);
        }
        """;

    /// <summary>
    /// Declares no light uniforms, so SetViewUniforms stops after the view-projection. With no
    /// shading to set the inside apart, its colour is halved.
    /// </summary>
    public const string UnlitFragment = FragmentHeader + """
        void main()
        {
            clipAbovePlane();
            vec4 base = v_color * u_color;
            vec3 color = insideFace() ? base.rgb * 0.5 : base.rgb;
            o_color = vec4(applyFog(color), base.a);
        }
        """;
}
