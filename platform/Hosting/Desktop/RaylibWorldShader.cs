using Raylib_cs;

namespace Platform.Hosting.Desktop;

/// <summary>One compiled world program and the locations of its uniforms, looked up once.</summary>
internal sealed class RaylibWorldShader
{
    public RaylibWorldShader(string name, string vertex, string fragment)
    {
        this.name = name;
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default program when compiling or linking fails; drawing the world with it
        // would hide the fault, so stop here (the compiler's message is in Raylib's log just above).
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} world shader did not compile or link; see the log above.");
        viewProjection = Raylib.GetShaderLocation(shader, "u_viewProjection");
        color = Raylib.GetShaderLocation(shader, "u_color");
        fogOfWar = Raylib.GetShaderLocation(shader, "u_fogOfWar");
        fogMask = Raylib.GetShaderLocation(shader, "u_fogMask");
        fogMaskST = Raylib.GetShaderLocation(shader, "u_fogMaskST");
        clip = Raylib.GetShaderLocation(shader, "u_clip");
        clipPlane = Raylib.GetShaderLocation(shader, "u_clipPlane");
        lightDirection = Raylib.GetShaderLocation(shader, "u_lightDirection");
        lightColor = Raylib.GetShaderLocation(shader, "u_lightColor");
        ambient = Raylib.GetShaderLocation(shader, "u_ambient");
    }

    public string name { get; }

    public Shader shader { get; }

    public uint id => shader.Id;

    public int viewProjection { get; }

    public int color { get; }

    public int fogOfWar { get; }

    public int fogMask { get; }

    public int fogMaskST { get; }

    public int clip { get; }

    public int clipPlane { get; }

    /// <summary>-1 in the unlit program, which has no light.</summary>
    public int lightDirection { get; }

    public int lightColor { get; }

    public int ambient { get; }

    /// <summary>The view whose uniforms this program holds now, so they go up once per view and program.</summary>
    public long viewSerial { get; set; } = -1;

    public void Unload() => Raylib.UnloadShader(shader);
}
