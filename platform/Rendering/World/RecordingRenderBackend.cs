using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A backend that draws nothing and remembers the last frame: its size, views and draw calls, and (when
/// <see cref="keepMatrices"/>) every instance matrix (a copy, or the drawer's own array where it keeps that as
/// drawn until the next frame begins), and a copy of each drawn material's named vectors. Headless runs and tests render through it. Its lists
/// are reused, so after the first frames it allocates nothing. Calls out of order throw, as a real backend would
/// misbehave there.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    readonly List<RenderView> _views = [];
    readonly List<RecordedDraw> _draws = [];
    Matrix4x4[] _matrices = new Matrix4x4[64];
    int _matrixCount;
    MaterialVector[] _vectors = new MaterialVector[16];
    int _vectorCount;
    bool _inFrame;
    bool _inView;

    /// <summary>Whether instance matrices are copied; off, only counts are kept.</summary>
    public bool keepMatrices { get; set; } = true;

    /// <summary>How many frames have ended.</summary>
    public int framesRecorded { get; private set; }

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>The views of the last frame (or of the one in progress), in the order they began.</summary>
    public IReadOnlyList<RenderView> views => _views;

    /// <summary>The draw calls of the last frame, in the order they came.</summary>
    public IReadOnlyList<RecordedDraw> draws => _draws;

    /// <summary>The sum of the instance counts of the last frame's draws.</summary>
    public int instancesDrawn
    {
        get
        {
            int total = 0;
            foreach (var draw in _draws) total += draw.instanceCount;
            return total;
        }
    }

    /// <summary>The copied world matrices of a draw; empty when matrices are not kept.</summary>
    public ReadOnlySpan<Matrix4x4> MatricesOf(in RecordedDraw draw) =>
        draw.firstMatrix < 0 ? ReadOnlySpan<Matrix4x4>.Empty
        : draw.keptMatrices is { } kept ? kept.AsSpan(draw.firstMatrix, draw.instanceCount)
        : _matrices.AsSpan(draw.firstMatrix, draw.instanceCount);

    /// <summary>The drawn material's named vectors as they were when the draw came.</summary>
    public ReadOnlySpan<MaterialVector> VectorsOf(in RecordedDraw draw) => _vectors.AsSpan(draw.firstVector, draw.vectorCount);

    /// <summary>The vector of that name the draw's material held when it was drawn; false when it held none.</summary>
    public bool TryGetVector(in RecordedDraw draw, string name, out Vector4 value)
    {
        foreach (var vector in VectorsOf(draw))
            if (string.Equals(vector.name, name, StringComparison.Ordinal))
            {
                value = vector.value;
                return true;
            }
        value = default;
        return false;
    }

    public void BeginFrame(int width, int height)
    {
        // A frame that never ended (its drawing threw, and the loop logged it) is dropped, not held against the next.
        _inFrame = true;
        _inView = false;
        this.width = width;
        this.height = height;
        _views.Clear();
        _draws.Clear();
        _matrixCount = 0;
        _vectorCount = 0;
    }

    public void BeginView(in RenderView view)
    {
        if (!_inFrame) throw new InvalidOperationException("BeginView called outside a frame.");
        if (_inView) throw new InvalidOperationException("BeginView called before the previous view ended.");
        _inView = true;
        _views.Add(view);
    }

    public void DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worldMatrices)
    {
        Check(mesh, material);
        int first = -1;
        if (keepMatrices)
        {
            if (_matrixCount + worldMatrices.Length > _matrices.Length)
                Array.Resize(ref _matrices, Math.Max(_matrices.Length * 2, _matrixCount + worldMatrices.Length));
            worldMatrices.CopyTo(_matrices.AsSpan(_matrixCount));
            first = _matrixCount;
            _matrixCount += worldMatrices.Length;
        }
        Record(mesh, material, worldMatrices.Length, first, null);
    }

    /// <summary>Keeps the array itself: its owner leaves it as drawn until the next frame begins, so nothing is copied.</summary>
    public void DrawInstanced(Mesh mesh, Material material, Matrix4x4[] worldMatrices, int count)
    {
        ArgumentNullException.ThrowIfNull(worldMatrices);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, worldMatrices.Length);
        Check(mesh, material);
        Record(mesh, material, count, keepMatrices ? 0 : -1, keepMatrices ? worldMatrices : null);
    }

    void Check(Mesh mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (!_inView) throw new InvalidOperationException("DrawInstanced called outside a view.");
    }

    void Record(Mesh mesh, Material material, int count, int first, Matrix4x4[]? kept)
    {
        // A copy, so a test reads what this draw used even after the material changed.
        var vectors = material.vectors;
        if (_vectorCount + vectors.Count > _vectors.Length)
            Array.Resize(ref _vectors, Math.Max(_vectors.Length * 2, _vectorCount + vectors.Count));
        int firstVector = _vectorCount;
        for (int i = 0; i < vectors.Count; i++) _vectors[_vectorCount++] = vectors[i];
        _draws.Add(new RecordedDraw(_views.Count - 1, mesh, material, count, first, firstVector, vectors.Count) { keptMatrices = kept });
    }

    public void EndView()
    {
        if (!_inView) throw new InvalidOperationException("EndView called without BeginView.");
        _inView = false;
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame.");
        if (_inView) throw new InvalidOperationException("EndFrame called inside a view.");
        _inFrame = false;
        framesRecorded++;
    }
}
