using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Plane = Platform.Physics.Plane;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Raises a wonder out of the ground as its site progresses: the model's construction parts are cut away above a
/// plane that climbs with the progress, and its finishing parts appear only once the site is ready.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class WonderConstructionStub : Component, IConstructionStub
{
    /// <summary>Renderers with this tag rise with the progress; their height makes the wonder's height.</summary>
    public const string ConstructionPartTag = "ConstructionPart";

    /// <summary>Renderers with this tag stay hidden until the site is ready.</summary>
    public const string FinishTag = "Finish";

    [Serialized] Vector3 _offset = Vector3.Zero;
    [Serialized, Range(0, 0.99)] float _minProgress = 0f;
    [Serialized] SceneObject? _stub;

    ConstructionSite? _constructionSite;
    float _totalHeight;
    bool _placed;
    readonly List<Material> _materials = [];
    readonly List<MeshRenderer> _finishParts = [];
    readonly Action _onReady;
    readonly Action<float> _onProgress;

    public WonderConstructionStub()
    {
        _onReady = OnConstructionReady;
        _onProgress = OnConstructionProgress;
    }

    /// <summary>The model that rises: the designer's, or the building's once placed.</summary>
    public SceneObject? stub => _stub.IsAlive() ? _stub : null;

    /// <summary>The height of the box around the construction parts, from the world's ground up.</summary>
    public float totalHeight => _totalHeight;

    /// <summary>The copies of the construction parts' materials that carry the clip plane.</summary>
    public IReadOnlyList<Material> materials => _materials;

    protected override void Awake()
    {
        _constructionSite = GetComponent<ConstructionSite>();
        if (_constructionSite is null) return;
        _constructionSite.onConstructionReady.AddListener(_onReady);
        _constructionSite.onConstructionProgress.AddListener(_onProgress);
    }

    protected override void OnDestroy()
    {
        _constructionSite?.onConstructionReady.RemoveListener(_onReady);
        _constructionSite?.onConstructionProgress.RemoveListener(_onProgress);
        // The copies were made for this wonder alone.
        foreach (var material in _materials) PlatformObject.Destroy(material);
        _materials.Clear();
    }

    public void PlaceStub()
    {
        if (_placed) return;
        var model = stub ?? _constructionSite?.InstantiateBuilding();
        if (model is null) return;
        _placed = true;
        _stub = model;

        // The box starts as a point at the world's origin, so the height counts from the ground.
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.CompareTag(ConstructionPartTag))
            {
                if (renderer.material is { } shared) renderer.material = OwnCopy(shared, copies);
                var bounds = renderer.worldBounds;
                min = Vector3.Min(min, bounds.min);
                max = Vector3.Max(max, bounds.max);
            }
            else if (renderer.CompareTag(FinishTag))
            {
                renderer.enabled = false;
                _finishParts.Add(renderer);
            }
        }
        _totalHeight = max.Y - min.Y;
    }

    /// <summary>The height of the cut at progress <paramref name="progress"/> (0..1): the first share shows from the start.</summary>
    public float ClipHeightAt(float progress) => _totalHeight * (_minProgress + (1f - _minProgress) * progress);

    /// <summary>
    /// Cuts the construction parts at <paramref name="height"/> above the model: a plane facing the model's up,
    /// through its position raised by the height, moved by the offset.
    /// </summary>
    public void SetClipLevel(float height)
    {
        if (stub is not { } model) return;
        var t = model.transform;
        var plane = new Plane(t.up, t.position + Vector3.UnitY * height + _offset);
        var value = new Vector4(plane.normal, plane.distance);
        foreach (var material in _materials) material.SetVector(Material.ClipPlane, value);
    }

    void OnConstructionProgress(float progress) => SetClipLevel(ClipHeightAt(progress));

    void OnConstructionReady()
    {
        PlaceStub();
        foreach (var renderer in _finishParts)
            if (renderer.IsAlive()) renderer.enabled = true;
    }

    // Each shared material is copied once, so the clip stays on this wonder and its parts still batch together.
    Material OwnCopy(Material shared, Dictionary<Material, Material> copies)
    {
        if (copies.TryGetValue(shared, out var copy)) return copy;
        copy = PlatformObject.Instantiate(shared);
        copies[shared] = copy;
        _materials.Add(copy);
        return copy;
    }
}
