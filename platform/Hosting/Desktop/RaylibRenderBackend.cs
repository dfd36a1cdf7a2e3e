using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;
using Texture = Platform.Rendering.Texture;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Draws the world through rlgl: each mesh goes to the GPU once (its own vertex array), each batch is one
/// instanced draw whose world matrices stream through one shared buffer, and a view's matrices reach the shader as
/// one world-to-clip product. How the left-handed world meets OpenGL (no mirror for positions, front faces culled,
/// matrix layout) is written in <see cref="RaylibCoordinates"/>. The 2D pass that follows gets Raylib's state back.
/// Needs the window's OpenGL context; created after the window opens and disposed before it closes.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    const string FogMaskName = "_fow_Mask";
    const string FogMaskSTName = "_fow_Mask_ST";
    const int FogMaskSlot = 1;
    const int MatrixBytes = 64;
    const int InitialInstanceCapacity = 1024;

    static readonly Vector4 s_identityST = new(1f, 1f, 0f, 0f);

    readonly RaylibWorldShader _lit;
    readonly RaylibWorldShader _unlit;
    readonly List<Mesh> _meshes = new();
    readonly List<Texture> _textures = new();
    readonly HashSet<Material> _unusablePlanesReported = new(ReferenceEqualityComparer.Instance);
    uint _instanceBuffer;
    int _instanceCapacity;
    long _frame;
    long _viewSerial;
    bool _inFrame;
    bool _inView;
    bool _disposed;

    // The current view, read by every draw in it.
    Matrix4x4 _viewProjection;
    LightData _light;
    uint _fogMaskTexture;
    Vector4 _fogMaskST;

    public RaylibRenderBackend()
    {
        _lit = new RaylibWorldShader("lit", RaylibShaders.InstancedVertex, RaylibShaders.LitFragment);
        try
        {
            _unlit = new RaylibWorldShader("unlit", RaylibShaders.InstancedVertex, RaylibShaders.UnlitFragment);
        }
        catch
        {
            _lit.Unload();
            throw;
        }
        foreach (var program in (ReadOnlySpan<RaylibWorldShader>)[_lit, _unlit])
        {
            int slot = FogMaskSlot;
            Rlgl.EnableShader(program.id);
            Rlgl.SetUniform(program.fogMask, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
        }
        Rlgl.DisableShader();
        GrowInstanceBuffer(InitialInstanceCapacity);
    }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool inFrame => _inFrame;

    public int uploadedMeshCount => _meshes.Count;

    public void BeginFrame(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        _inFrame = true;
        _frame++;
        // Shapes queued by Raylib so far must land before the world draws straight through OpenGL.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RaylibCoordinates.WorldCullFace);
        ClearDepthOnly();
    }

    public void BeginView(in RenderView view)
    {
        if (!_inFrame) throw new InvalidOperationException("BeginView needs BeginFrame first.");
        if (_inView) throw new InvalidOperationException("BeginView was called twice without EndView.");
        _inView = true;
        _viewSerial++;
        if (view.clear)
        {
            var c = view.clearColor;
            Rlgl.ClearColor(c.r, c.g, c.b, c.a);
            Rlgl.ClearScreenBuffers();
        }
        _viewProjection = RaylibCoordinates.ToShaderUniform(RaylibCoordinates.ViewProjection(view));
        _light = view.light;
        BindFogMask();
    }

    public void DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worldMatrices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (!_inView) throw new InvalidOperationException("DrawInstanced needs BeginView first.");
        if (worldMatrices.IsEmpty || mesh.indices.Length == 0) return;
        var uploaded = Upload(mesh);
        var program = material.shader == MaterialShader.Unlit ? _unlit : _lit;
        Rlgl.EnableShader(program.id);
        if (program.viewSerial != _viewSerial) SetViewUniforms(program);
        bool clipped = SetMaterialUniforms(program, material);

        if (worldMatrices.Length > _instanceCapacity) GrowInstanceBuffer(worldMatrices.Length);
        Rlgl.EnableVertexArray(uploaded.vertexArray);
        fixed (Matrix4x4* matrices = worldMatrices)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, matrices, worldMatrices.Length * MatrixBytes, 0);
        // The instance attributes point at the shared buffer; the vertex array keeps the pointers until the next draw.
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        for (int column = 0; column < 4; column++)
        {
            uint location = (uint)(RaylibShaders.WorldMatrixLocation + column);
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, MatrixBytes, column * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        // A cut model shows its inside through the cut, so both sides are drawn.
        if (clipped) Rlgl.DisableBackfaceCulling();
        Rlgl.DrawVertexArrayElementsInstanced(0, uploaded.indexCount, null, worldMatrices.Length);
        if (clipped) Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
    }

    public void EndView()
    {
        if (!_inView) throw new InvalidOperationException("EndView without BeginView.");
        _inView = false;
    }

    /// <summary>Gives the 2D pass Raylib's own state back. Safe to call when no frame is open.</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        _inView = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(FogMaskSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.SetCullFace(RaylibCoordinates.DefaultCullFace);
        Rlgl.DisableDepthTest();
    }

    RaylibMesh Upload(Mesh mesh)
    {
        if (mesh.backendHandle is RaylibMesh existing && existing.owner == this) return existing;
        uint vertexArray = Rlgl.LoadVertexArray();
        if (vertexArray == 0) throw new InvalidOperationException("OpenGL gave no vertex array; the driver lacks OpenGL 3.3.");
        Rlgl.EnableVertexArray(vertexArray);
        uint positions, normals, colors, indices;
        fixed (Vector3* data = mesh.positions)
            positions = Rlgl.LoadVertexBuffer(data, mesh.vertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(RaylibShaders.PositionLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(RaylibShaders.PositionLocation);
        fixed (Vector3* data = mesh.normals)
            normals = Rlgl.LoadVertexBuffer(data, mesh.vertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(RaylibShaders.NormalLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(RaylibShaders.NormalLocation);
        fixed (Color* data = mesh.colors)
            colors = Rlgl.LoadVertexBuffer(data, mesh.vertexCount * sizeof(Color), false);
        Rlgl.SetVertexAttribute(RaylibShaders.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(RaylibShaders.ColorLocation);
        // The element buffer is part of the vertex array's state, so it is bound while the array is.
        fixed (ushort* data = mesh.indices)
            indices = Rlgl.LoadVertexBufferElement(data, mesh.indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        var handle = new RaylibMesh(this, vertexArray, positions, normals, colors, indices, mesh.indices.Length);
        mesh.backendHandle = handle;
        _meshes.Add(mesh);
        return handle;
    }

    void SetViewUniforms(RaylibWorldShader program)
    {
        program.viewSerial = _viewSerial;
        Rlgl.SetUniformMatrix(program.viewProjection, _viewProjection);
        if (program.lightDirection < 0) return;
        var direction = _light.direction;
        // A zero direction would light nothing and give NaN normals downstream; fall back to straight down.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var lightColor = ToVector3(_light.color) * _light.intensity;
        var ambient = ToVector3(_light.ambient);
        SetVector3(program.lightDirection, direction);
        SetVector3(program.lightColor, lightColor);
        SetVector3(program.ambient, ambient);
    }

    /// <summary>Sets the material's uniforms; true when it is cut by a clip plane.</summary>
    bool SetMaterialUniforms(RaylibWorldShader program, Material material)
    {
        var c = material.color;
        var color = new Vector4(c.r, c.g, c.b, c.a) / 255f;
        Rlgl.SetUniform(program.color, &color, (int)ShaderUniformDataType.Vec4, 1);
        // No mask set means nothing is hidden.
        int fog = material.fogOfWar && _fogMaskTexture != 0 ? 1 : 0;
        Rlgl.SetUniform(program.fogOfWar, &fog, (int)ShaderUniformDataType.Int, 1);
        if (fog != 0)
        {
            var st = _fogMaskST;
            Rlgl.SetUniform(program.fogMaskST, &st, (int)ShaderUniformDataType.Vec4, 1);
        }
        return SetClipPlane(program, material);
    }

    // A plane without a direction would cut nothing or everything at random; it is drawn whole, with one warning.
    bool SetClipPlane(RaylibWorldShader program, Material material)
    {
        int clip = 0;
        if (material.TryGetVector(Material.ClipPlane, out var plane))
        {
            var normal = new Vector3(plane.X, plane.Y, plane.Z);
            float length = normal.Length();
            if (length > 1e-6f && float.IsFinite(length) && float.IsFinite(plane.W))
            {
                var unit = plane / length;
                Rlgl.SetUniform(program.clipPlane, &unit, (int)ShaderUniformDataType.Vec4, 1);
                clip = 1;
            }
            else WarnUnusablePlane(material, plane);
        }
        Rlgl.SetUniform(program.clip, &clip, (int)ShaderUniformDataType.Int, 1);
        return clip != 0;
    }

    void WarnUnusablePlane(Material material, Vector4 plane)
    {
        if (_unusablePlanesReported.Add(material))
            Log.Warning($"Material \"{material.name}\" has clip plane {plane} without a usable normal, so it is drawn whole.");
    }

    void BindFogMask()
    {
        var mask = ShaderGlobals.GetTexture(FogMaskName);
        _fogMaskTexture = mask is null ? 0 : UploadTexture(mask);
        _fogMaskST = ShaderGlobals.TryGetVector(FogMaskSTName, out var st) ? st : s_identityST;
        Rlgl.ActiveTextureSlot(FogMaskSlot);
        if (_fogMaskTexture != 0) Rlgl.EnableTexture(_fogMaskTexture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The texture's OpenGL id after bringing it up to date (at most one upload a frame), or 0.</summary>
    internal uint UploadTexture(Texture texture)
    {
        if (texture.backendHandle is not RaylibTexture handle || handle.owner != this)
        {
            handle = new RaylibTexture(this, texture);
            texture.backendHandle = handle;
            _textures.Add(texture);
        }
        if (handle.id != 0 && handle.filter != texture.filterMode) ApplyFilter(handle, texture.filterMode);
        bool current = handle.id != 0 && handle.uploadedVersion == texture.version;
        if (current || (handle.id != 0 && handle.uploadedFrame == _frame)) return handle.id;

        var format = texture.format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        int needed = texture.width * texture.height * Texture.BytesPerPixel(texture.format);
        if (texture.pixels is not { } pixels || texture.width <= 0 || texture.height <= 0 || pixels.Length < needed)
        {
            if (!handle.reported)
                Log.Error($"Texture \"{texture.name}\" ({texture.width}x{texture.height}, {texture.format}) has no pixels to match its size, so it is not drawn.");
            handle.reported = true;
            return handle.id;
        }
        fixed (byte* data = pixels)
        {
            if (handle.id != 0 && handle.width == texture.width && handle.height == texture.height)
            {
                Rlgl.UpdateTexture(handle.id, 0, 0, texture.width, texture.height, format, data);
            }
            else
            {
                if (handle.id != 0) Rlgl.UnloadTexture(handle.id);
                handle.id = Rlgl.LoadTexture(data, texture.width, texture.height, format, 1);
                handle.width = texture.width;
                handle.height = texture.height;
                // Clamped: the shader decides what lies outside the image.
                ApplyFilter(handle, texture.filterMode);
                Rlgl.TextureParameters(handle.id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.TextureParameters(handle.id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            }
        }
        handle.uploadedVersion = texture.version;
        handle.uploadedFrame = _frame;
        return handle.id;
    }

    static void ApplyFilter(RaylibTexture handle, FilterMode mode)
    {
        int filter = mode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(handle.id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(handle.id, Rlgl.TEXTURE_MAG_FILTER, filter);
        handle.filter = mode;
    }

    /// <summary>A destroyed texture's upload: freed now, and no longer freed at disposal.</summary>
    internal void Unload(Texture texture, RaylibTexture handle)
    {
        if (_disposed) return;
        _textures.Remove(texture);
        if (handle.id != 0) Rlgl.UnloadTexture(handle.id);
        handle.id = 0;
    }

    void GrowInstanceBuffer(int needed)
    {
        int capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(needed, InitialInstanceCapacity));
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        _instanceCapacity = capacity;
    }

    static void ClearDepthOnly()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    static void SetVector3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    static Vector3 ToVector3(Color color) => new Vector3(color.r, color.g, color.b) / 255f;

    /// <summary>Frees every mesh, texture and program this backend put on the GPU; the assets forget their handles.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EndFrame();
        foreach (var mesh in _meshes)
        {
            if (mesh.backendHandle is not RaylibMesh handle || handle.owner != this) continue;
            Rlgl.UnloadVertexArray(handle.vertexArray);
            Rlgl.UnloadVertexBuffer(handle.positions);
            Rlgl.UnloadVertexBuffer(handle.normals);
            Rlgl.UnloadVertexBuffer(handle.colors);
            Rlgl.UnloadVertexBuffer(handle.indices);
            mesh.backendHandle = null;
        }
        _meshes.Clear();
        foreach (var texture in _textures)
        {
            if (texture.backendHandle is not RaylibTexture handle || handle.owner != this) continue;
            if (handle.id != 0) Rlgl.UnloadTexture(handle.id);
            texture.backendHandle = null;
        }
        _textures.Clear();
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _lit.Unload();
        _unlit.Unload();
    }
}
