using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Draws the 3D world of a game loop: for each enabled camera (by depth, then the order they were enabled) one view,
/// and in it one instanced draw per mesh and material among the mesh renderers the camera sees. Batches are sorted
/// by material, then mesh, so the order is the same every frame. A steady scene renders without allocating.
/// </summary>
public sealed class WorldRenderer
{
    /// <summary>Frames a batch may stay empty before it is dropped, so short-lived pairings don't pile up.</summary>
    const int BatchIdleFrames = 300;

    MeshRenderer?[] _renderers = new MeshRenderer?[64];
    int _used;
    bool _hasHoles;

    readonly List<Camera> _cameras = [];
    long _lastCameraSequence;

    readonly List<DirectionalLight> _lights = [];

    readonly Dictionary<(Mesh, Material), RenderBatch> _batchesByKey = [];
    readonly List<RenderBatch> _batches = [];

    long _frame;
    bool _rendering;

    internal WorldRenderer() { }

    /// <summary>How many mesh renderers are registered (enabled, on active objects).</summary>
    public int rendererCount { get; private set; }

    public int cameraCount => _cameras.Count;

    /// <summary>What the last <see cref="Render"/> did.</summary>
    public RenderStats lastFrame { get; private set; }

    /// <summary>The light of the first enabled directional light, else <see cref="LightData.fallback"/>.</summary>
    public LightData light
    {
        get
        {
            foreach (var candidate in _lights)
                if (candidate.isActiveAndEnabled) return candidate.data;
            return LightData.fallback;
        }
    }

    /// <summary>Draws one frame of the world to a surface of the given size through <paramref name="backend"/>.</summary>
    public void Render(IRenderBackend backend, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (_rendering) throw new InvalidOperationException("The world is already rendering; a backend can't render it again from inside a frame.");
        _rendering = true;
        try
        {
            _frame++;
            if (_hasHoles) Compact();
            SortCameras();
            backend.BeginFrame(width, height);
            float aspect = height > 0 ? (float)width / height : 1f;
            var lightData = light;
            int drawCalls = 0, instances = 0, culled = 0, views = 0;
            // A camera enabled while drawing waits for the next frame.
            int cameraCount = _cameras.Count;
            for (int c = 0; c < cameraCount && c < _cameras.Count; c++)
            {
                var camera = _cameras[c];
                if (!camera.isActiveAndEnabled) continue;
                var view = new RenderView(camera.worldToCameraMatrix, camera.ProjectionFor(aspect), camera.transform.position,
                    camera.backgroundColor, camera.clearBackground, lightData);
                backend.BeginView(view);
                culled += Gather(Frustum.FromMatrix(view.worldToCamera * view.projection), camera.cullingMask);
                DrawBatches(backend, ref drawCalls, ref instances);
                backend.EndView();
                views++;
            }
            backend.EndFrame();
            RetireIdleBatches();
            lastFrame = new RenderStats(drawCalls, instances, culled, views);
        }
        finally
        {
            _rendering = false;
        }
    }

    /// <summary>Puts every visible renderer's world matrix into its batch; returns how many were culled.</summary>
    int Gather(in Frustum frustum, int cullingMask)
    {
        int culled = 0;
        var renderers = _renderers;
        int n = _used;
        for (int i = 0; i < n; i++)
        {
            var renderer = renderers[i];
            if (renderer is null || !renderer.isActiveAndEnabled) continue;
            if ((cullingMask & (1 << renderer.sceneObject.layer)) == 0) continue;
            var model = renderer.model;
            var material = renderer.material;
            if (model is null || material is null) continue;
            if (!TryGetMesh(renderer, model, out var mesh) || mesh.vertexCount == 0) continue;

            ref readonly var matrix = ref renderer.Placement(mesh, out var bounds);
            if (!frustum.Intersects(bounds))
            {
                culled++;
                continue;
            }
            var batch = renderer.batch;
            if (batch is null || batch.retired || !ReferenceEquals(batch.mesh, mesh) || !ReferenceEquals(batch.material, material))
                renderer.batch = batch = BatchFor(mesh, material);
            batch.Add(matrix);
        }
        return culled;
    }

    static bool TryGetMesh(MeshRenderer renderer, Model model, out Mesh mesh)
    {
        mesh = null!;
        if (ReferenceEquals(renderer.failedModel, model)) return false;
        try
        {
            mesh = model.mesh;
            renderer.failedModel = null;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(new InvalidOperationException($"Model {model.name} of {renderer.sceneObject.name} can't be built; it won't be drawn.", e), renderer);
            renderer.failedModel = model;
            return false;
        }
    }

    void DrawBatches(IRenderBackend backend, ref int drawCalls, ref int instances)
    {
        foreach (var batch in _batches)
        {
            if (batch.count == 0) continue;
            // Cleared before the call, so a backend that throws doesn't leave instances for the next view.
            int count = batch.count;
            batch.count = 0;
            batch.lastUsedFrame = _frame;
            backend.DrawInstanced(batch.mesh, batch.material, batch.matrices.AsSpan(0, count));
            drawCalls++;
            instances += count;
        }
    }

    RenderBatch BatchFor(Mesh mesh, Material material)
    {
        if (_batchesByKey.TryGetValue((mesh, material), out var batch)) return batch;
        batch = new RenderBatch(mesh, material) { lastUsedFrame = _frame };
        _batchesByKey.Add((mesh, material), batch);
        int index = _batches.Count;
        while (index > 0 && DrawsAfter(_batches[index - 1], batch)) index--;
        _batches.Insert(index, batch);
        return batch;
    }

    static bool DrawsAfter(RenderBatch a, RenderBatch b) =>
        a.material.instanceId != b.material.instanceId ? a.material.instanceId > b.material.instanceId : a.mesh.id > b.mesh.id;

    void RetireIdleBatches()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (_frame - batch.lastUsedFrame <= BatchIdleFrames) continue;
            batch.retired = true;
            _batches.RemoveAt(i);
            _batchesByKey.Remove((batch.mesh, batch.material));
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.worldIndex >= 0) return;
        if (_used == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        renderer.worldIndex = _used;
        _renderers[_used++] = renderer;
        rendererCount++;
    }

    /// <summary>Blanks the renderer's slot, so a walk in progress skips it; blanks are squeezed out before the next frame.</summary>
    internal void Remove(MeshRenderer renderer)
    {
        int index = renderer.worldIndex;
        if (index < 0) return;
        _renderers[index] = null;
        renderer.worldIndex = -1;
        renderer.batch = null;
        _hasHoles = true;
        rendererCount--;
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _used; read++)
        {
            if (_renderers[read] is not { } renderer) continue;
            renderer.worldIndex = write;
            _renderers[write++] = renderer;
        }
        Array.Clear(_renderers, write, _used - write);
        _used = write;
        _hasHoles = false;
    }

    internal void Add(Camera camera)
    {
        if (camera.inWorld) return;
        camera.inWorld = true;
        camera.worldSequence = ++_lastCameraSequence;
        _cameras.Add(camera);
    }

    internal void Remove(Camera camera)
    {
        if (!camera.inWorld) return;
        camera.inWorld = false;
        _cameras.Remove(camera);
    }

    internal void Add(DirectionalLight light)
    {
        if (light.inWorld) return;
        light.inWorld = true;
        _lights.Add(light);
    }

    internal void Remove(DirectionalLight light)
    {
        if (!light.inWorld) return;
        light.inWorld = false;
        _lights.Remove(light);
    }

    /// <summary>Depth may change at any time; an insertion sort over an almost sorted list costs one pass.</summary>
    void SortCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var current = _cameras[i];
            int j = i - 1;
            while (j >= 0 && CameraDrawsAfter(_cameras[j], current))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = current;
        }
    }

    static bool CameraDrawsAfter(Camera a, Camera b) =>
        a.depth != b.depth ? a.depth > b.depth : a.worldSequence > b.worldSequence;

    /// <summary>Forgets every renderer, camera, light and batch (the loop is ending).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _used; i++)
            if (_renderers[i] is { } renderer)
            {
                renderer.worldIndex = -1;
                renderer.batch = null;
            }
        Array.Clear(_renderers, 0, _used);
        _used = 0;
        _hasHoles = false;
        rendererCount = 0;
        foreach (var camera in _cameras) camera.inWorld = false;
        _cameras.Clear();
        foreach (var light in _lights) light.inWorld = false;
        _lights.Clear();
        foreach (var batch in _batches) batch.retired = true;
        _batches.Clear();
        _batchesByKey.Clear();
        lastFrame = default;
    }
}
