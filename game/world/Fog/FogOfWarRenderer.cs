using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Fog of war on the CPU: keeps the revealed cells (sentinel last), fades their visibilities toward their targets
/// and rewrites the mask near cells that changed, only for <see cref="_dirtyTimeout"/> s of scaled time after a change.
/// </summary>
public sealed class FogOfWarRenderer : ComponentInvoker
{
    [Serialized] int _textureWidth = 512;
    [Serialized] int _textureHeight = 512;
    [Serialized] float _mapSizeX;
    [Serialized] float _mapSizeZ;
    [Serialized] float _radius = 1f;
    [Serialized] float _blendDistance = 0.8f;
    [Serialized] float _interpolationSpeed = 1f;
    [Serialized] float _dirtyTimeout = 2f;

    readonly List<CellBufferElement> _bufferElements = [CellBufferElement.OutOfBoundsElement];
    // Visibility last written into the mask per cell; a cell whose visibility moved gets its pixels rewritten.
    readonly List<float> _drawnVisibility = [];
    // Cells bucketed by position (reach-sized squares, linked lists) so a pixel only looks at cells nearby.
    int[] _bucketHead = [];
    int[] _bucketNext = [];
    int _bucketsX, _bucketsZ;
    bool _bucketsStale = true;
    FogMask? _maskTexture;
    Action? _clearDirty;
    bool _dirty;
    bool _active;

    public FogMask mask => _maskTexture ?? throw new InvalidOperationException("fog mask not made yet");

    public bool isDirty => _dirty;

    /// <summary>The cells, the sentinel last.</summary>
    public IReadOnlyList<CellBufferElement> cells => _bufferElements;

    /// <summary>Frames in which the mask was worked on; stays put outside the dirty window.</summary>
    public int workFrames { get; private set; }

    /// <summary>Sets the map extent and mask size before (or instead of) content filling them.</summary>
    public void Configure(float mapSizeX, float mapSizeZ, int textureWidth = 512, int textureHeight = 512)
    {
        _mapSizeX = mapSizeX;
        _mapSizeZ = mapSizeZ;
        _textureWidth = textureWidth;
        _textureHeight = textureHeight;
        MakeMask();
    }

    protected override void Awake()
    {
        _clearDirty = ClearDirty;
        MakeMask();
    }

    void MakeMask()
    {
        _maskTexture = new FogMask(_textureWidth, _textureHeight)
        {
            // A zero map size makes the scale infinite, so everything reads as fog.
            maskST = new Vector4(1f / _mapSizeX, 1f / _mapSizeZ, 0f, 0f),
        };
        for (var i = 0; i < _drawnVisibility.Count; i++) _drawnVisibility[i] = float.NaN;
        if (isActiveAndEnabled) Publish();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Publish();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Without a mask the map shader shows everything revealed; leave another renderer's mask alone.
        if (_maskTexture is not null && ShaderGlobals.GetTexture(FogMask.MaskName) == _maskTexture.texture)
            ShaderGlobals.SetTexture(FogMask.MaskName, null);
    }

    // The map shader reads the mask and its scale-offset as global values.
    void Publish()
    {
        if (_maskTexture is null) return;
        ShaderGlobals.SetTexture(FogMask.MaskName, _maskTexture.texture);
        ShaderGlobals.SetVector(FogMask.MaskSTName, _maskTexture.maskST);
    }

    public void AddCell(Vector3 position, float visibility)
    {
        _bufferElements.Insert(_bufferElements.Count - 1, new CellBufferElement(position.X, position.Z, 0f, visibility));
        _drawnVisibility.Add(float.NaN);
        Changed();
    }

    public void UpdateCell(Vector3 position, float targetVisibility, float startVisibility)
    {
        var index = IndexOf(position);
        if (index < 0) AddCell(position, targetVisibility);
        else UpdateAt(index, targetVisibility, startVisibility);
    }

    public void UpdateAt(int index, float targetVisibility, float startVisibility)
    {
        if (index < 0 || index >= _bufferElements.Count - 1)
            throw new ArgumentOutOfRangeException(nameof(index), $"no fog cell {index}");
        var cell = _bufferElements[index];
        _bufferElements[index] = cell with
        {
            TargetVisibility = targetVisibility,
            Visibility = startVisibility >= 0f ? startVisibility : cell.Visibility,
        };
        Changed();
    }

    public void ToggleCell(Vector3 position)
    {
        var index = IndexOf(position);
        if (index < 0) AddCell(position, 1f);
        else UpdateAt(index, _bufferElements[index].TargetVisibility, -1f);
    }

    /// <summary>Back to the sentinel alone and idle; the mask keeps its last content.</summary>
    public void Clear()
    {
        _bufferElements.Clear();
        _bufferElements.Add(CellBufferElement.OutOfBoundsElement);
        _drawnVisibility.Clear();
        _bucketsStale = true;
        _active = false;
        _dirty = false;
        CancelInvoke(_clearDirty);
    }

    public void SetDirty()
    {
        _dirty = true;
        // Replaces a pending clear, so the work runs until the timeout after the last change.
        Invoke(_clearDirty ?? ClearDirty, _dirtyTimeout);
    }

    void ClearDirty() => _dirty = false;

    void Changed()
    {
        _active = true;
        _bucketsStale = true;
        SetDirty();
    }

    int IndexOf(Vector3 position)
    {
        for (var i = 0; i < _bufferElements.Count - 1; i++)
        {
            var cell = _bufferElements[i];
            if (cell.PositionX == position.X && cell.PositionY == position.Z) return i;
        }
        return -1;
    }

    protected override void Update()
    {
        if (!_active || !_dirty || _maskTexture is null) return;
        workFrames++;
        var step = _interpolationSpeed * Time.deltaTime;
        var count = _bufferElements.Count - 1;
        var changed = false;
        for (var i = 0; i < count; i++)
        {
            var cell = _bufferElements[i];
            var v = MoveTowards(cell.Visibility, cell.TargetVisibility, step);
            if (v != cell.Visibility) _bufferElements[i] = cell with { Visibility = v };
            if (_drawnVisibility[i] != v) changed = true;
        }
        if (!changed) return;
        if (_bucketsStale) RebuildBuckets();
        for (var i = 0; i < count; i++)
        {
            if (_drawnVisibility[i] == _bufferElements[i].Visibility) continue;
            Redraw(_bufferElements[i]);
            _drawnVisibility[i] = _bufferElements[i].Visibility;
        }
        _maskTexture.MarkUploaded();
    }

    float BucketSize => MathF.Max(_radius + _blendDistance, 1e-3f);

    // Positions off the map clamp into the edge buckets; the 3 × 3 search around a pixel still finds them.
    int BucketOf(float world, int buckets)
        => Math.Clamp((int)MathF.Floor(world / BucketSize), 0, buckets - 1);

    void RebuildBuckets()
    {
        _bucketsX = Math.Clamp((int)MathF.Ceiling(_mapSizeX / BucketSize), 1, 4096);
        _bucketsZ = Math.Clamp((int)MathF.Ceiling(_mapSizeZ / BucketSize), 1, 4096);
        var count = _bufferElements.Count - 1;
        if (_bucketHead.Length != _bucketsX * _bucketsZ) _bucketHead = new int[_bucketsX * _bucketsZ];
        if (_bucketNext.Length < count) _bucketNext = new int[Math.Max(count, _bucketNext.Length * 2)];
        Array.Fill(_bucketHead, -1);
        for (var i = 0; i < count; i++)
        {
            var b = BucketOf(_bufferElements[i].PositionY, _bucketsZ) * _bucketsX
                    + BucketOf(_bufferElements[i].PositionX, _bucketsX);
            _bucketNext[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
        _bucketsStale = false;
    }

    static float MoveTowards(float current, float target, float step)
        => MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    // Rewrites the pixels within radius + blend of the cell from every cell nearby; overlapping cells take the strongest.
    void Redraw(CellBufferElement changed)
    {
        var mask = _maskTexture!;
        var reach = _radius + _blendDistance;
        var st = mask.maskST;
        if (!float.IsFinite(st.X) || !float.IsFinite(st.Y)) return;
        var x0 = Math.Max(0, (int)MathF.Floor((changed.PositionX - reach) * st.X * mask.width));
        var x1 = Math.Min(mask.width - 1, (int)MathF.Ceiling((changed.PositionX + reach) * st.X * mask.width));
        var y0 = Math.Max(0, (int)MathF.Floor((changed.PositionY - reach) * st.Y * mask.height));
        var y1 = Math.Min(mask.height - 1, (int)MathF.Ceiling((changed.PositionY + reach) * st.Y * mask.height));
        for (var py = y0; py <= y1; py++)
        {
            var wz = (py + 0.5f) / mask.height / st.Y;
            var bz = BucketOf(wz, _bucketsZ);
            for (var px = x0; px <= x1; px++)
            {
                var wx = (px + 0.5f) / mask.width / st.X;
                var bx = BucketOf(wx, _bucketsX);
                var best = 0f;
                for (var nz = Math.Max(0, bz - 1); nz <= Math.Min(_bucketsZ - 1, bz + 1); nz++)
                for (var nx = Math.Max(0, bx - 1); nx <= Math.Min(_bucketsX - 1, bx + 1); nx++)
                for (var i = _bucketHead[nz * _bucketsX + nx]; i >= 0; i = _bucketNext[i])
                {
                    var cell = _bufferElements[i];
                    var dx = wx - cell.PositionX;
                    var dz = wz - cell.PositionY;
                    if (MathF.Abs(dx) >= reach || MathF.Abs(dz) >= reach) continue;
                    var d = MathF.Sqrt(dx * dx + dz * dz);
                    if (d >= reach) continue;
                    var edge = d <= _radius || _blendDistance <= 0f ? 1f : 1f - (d - _radius) / _blendDistance;
                    best = MathF.Max(best, edge * cell.Visibility);
                }
                mask.pixels[py * mask.width + px] = (byte)MathF.Round(Math.Clamp(best, 0f, 1f) * 255f);
            }
        }
    }
}
