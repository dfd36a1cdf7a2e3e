using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// Draws a figure as one renderer while it is far (see <see cref="FarDetail"/>): its parts' models merged in the
/// pose they had when the figure was made, one material slot per material they use, so a far figure is one slot and
/// one instance per material instead of one per part. The parts are turned off while far and back on when near.
/// The world renderer decides far or near as it renders, for every figure when its views' scale changed, and
/// otherwise only for the figures that may have crossed since, so a figure costs nothing in a frame that changes
/// nothing.
/// </summary>
public sealed class FarFigure : Component
{
    /// <summary>The figure's height in world units as drawn; 0 or less never goes far.</summary>
    [NonNegative] public float farHeight;

    /// <summary>The renderers drawn as one while far: the figure's fixed parts, below this object.</summary>
    public List<MeshRenderer> parts = [];

    /// <summary>Whether the merged figure is drawn instead of the parts.</summary>
    public bool isFar { get; private set; }

    /// <summary>The renderer of the merged figure, made the first time the figure goes far.</summary>
    public MeshRenderer? figureRenderer => _figure;

    // The world renderer's bookkeeping: the world holding it and its place there.
    internal WorldRenderer? world;
    internal int figureIndex = -1;

    // Each part's placement under this object when the figure was made: its rest pose, whatever the animation does later.
    Matrix4x4[] _rest = [];
    MeshRenderer? _figure;
    // Which parts the merged model holds (those drawing when it was built), and which this figure turned off.
    bool[] _merged = [];
    bool[] _hidden = [];
    bool[] _outside = [];
    bool _stale = true;
    bool _refused;

    protected override void Awake() => TakeRestPose();

    // Parts listed after the figure woke take their pose when it is first built. The pose is the product of the
    // local poses up to this object, not a division of world matrices, so figures alike anywhere get the very same
    // numbers and share one merged model.
    void TakeRestPose()
    {
        _rest = new Matrix4x4[parts.Count];
        _merged = new bool[parts.Count];
        _hidden = new bool[parts.Count];
        _outside = new bool[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsAlive()) continue;
            parts[i].figure = this;
            var pose = Matrix4x4.Identity;
            var at = parts[i].transform;
            for (; at is not null && !ReferenceEquals(at, transform); at = at.parent) pose *= at.localMatrix;
            _rest[i] = pose;
            // A part outside the figure can't be carried by it: it is left to draw as it is.
            _outside[i] = at is null;
            if (at is null) Log.Warning($"Far figure of {sceneObject.name}: part {i} ({parts[i].sceneObject.name}) is not below it, so it is drawn as it is at every zoom.", this);
        }
    }

    protected override void OnEnable() => GameLoop.current?.world.Add(this);

    protected override void OnDisable()
    {
        ShowParts();
        GameLoop.current?.world.Remove(this);
    }

    protected override void OnDestroy()
    {
        foreach (var part in parts)
            if (part is not null && ReferenceEquals(part.figure, this)) part.figure = null;
    }

    /// <summary>A part's model or materials changed: the merged model follows, at once while far.</summary>
    internal void PartChanged()
    {
        _stale = true;
        if (isFar && !Build()) ShowParts();
    }

    /// <summary>Shows the merged figure or the parts.</summary>
    internal void SetFar(bool far)
    {
        if (far == isFar) return;
        if (!far) ShowParts();
        else if (!_refused && (!_stale && !MergedPartsChanged() || Build())) HideParts();
    }

    void HideParts()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (!_merged[i]) continue;
            _hidden[i] = parts[i].enabled;
            parts[i].enabled = false;
        }
        _figure!.enabled = true;
        isFar = true;
    }

    void ShowParts()
    {
        if (!isFar) return;
        isFar = false;
        if (_figure.IsAlive()) _figure.enabled = false;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!_hidden[i]) continue;
            _hidden[i] = false;
            if (parts[i].IsAlive()) parts[i].enabled = true;
        }
    }

    // A part turned on or off by someone else since the build changes what the merged model must hold.
    bool MergedPartsChanged()
    {
        if (_merged.Length != parts.Count) return true;
        for (int i = 0; i < parts.Count; i++)
            if (_merged[i] != Draws(i)) return true;
        return false;
    }

    // A part this figure turned off counts as drawing: it is only hidden behind the figure.
    bool Draws(int i) => !_outside[i] && parts[i].IsAlive() && (parts[i].enabled || _hidden[i]) && parts[i].model is not null;

    /// <summary>Merges the drawing parts into the figure's model; false (and logged once) when they can't be merged.</summary>
    bool Build()
    {
        if (_rest.Length != parts.Count) TakeRestPose();
        for (int i = 0; i < parts.Count; i++) _merged[i] = Draws(i);
        var merged = FigureModels.Merge(parts, _rest, _merged, out var materials, out string? refusal);
        if (merged is null)
        {
            _refused = true;
            Log.Warning($"Far figure of {sceneObject.name}: {refusal}; its parts are drawn at every zoom.", this);
            return false;
        }
        if (!_figure.IsAlive())
        {
            _figure = sceneObject.AddComponent<MeshRenderer>();
            _figure.enabled = false;
        }
        _figure.model = merged;
        _figure.sharedMaterials = materials;
        _stale = false;
        return true;
    }
}
