using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Plays named clips on its object: play, blend to, rewind, sample and stop. Clips are known by their asset name,
/// or by the name they were added under. A playing clip poses the object and its named descendants each frame.
/// Besides its own layer (0, what <see cref="Play(string)"/> and the rest act on) the player has further
/// <see cref="ClipLayer"/>s, each playing a clip at once with the others, later layers over earlier ones.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>Layers beyond this many are refused: a mistyped index shouldn't grow a thousand of them.</summary>
    public const int MaxLayers = 16;

    public List<AnimationClip> clips = [];

    /// <summary>The clip <see cref="Play()"/> plays, and the one started when the object wakes if asked.</summary>
    public AnimationClip? clip;

    public bool playAutomatically;

    readonly Dictionary<string, AnimationClip> _added = [];
    readonly List<ClipLayer> _layers = [];

    // Per clip, the pose slot each curve writes, bound on first pose, or why it writes none. A slot is one property
    // of one target, shared by every clip driving it, so layers mix there and each property is written once a frame.
    readonly Dictionary<AnimationClip, int[]> _slotsOf = new(ReferenceEqualityComparer.Instance);

    // The target lacks the property (warned once): the curve stays unbound.
    const int Unsupported = -1;

    // The path found no target: looked up again when the clip is next played, so an object made later is found.
    const int NoTarget = -2;

    // The target was destroyed or replaced (its object took a rect transform): looked up again at the next pose.
    const int Lost = -3;
    PoseSlot[] _slots = new PoseSlot[8];
    int _slotCount;

    public ClipPlayer() => _layers.Add(new ClipLayer(this, 0));

    ClipLayer own => _layers[0];

    /// <summary>Whether the clip of the player's own layer is playing.</summary>
    public bool isPlaying => own.isPlaying;

    /// <summary>The name of the clip playing or last played on the player's own layer; null before any.</summary>
    public string? currentClip => own.clip;

    /// <summary>Seconds into the current clip.</summary>
    public float time
    {
        get => own.time;
        set => own.time = value;
    }

    /// <summary>How many times the pose was sampled (the renderer's hook; tests read it).</summary>
    public int sampleCount { get; private set; }

    public bool blending { get; private set; }

    /// <summary>How many layers the player has: its own and every one asked for since.</summary>
    public int layerCount => _layers.Count;

    /// <summary>The layer at <paramref name="index"/>, made (with those below it) on first ask.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is negative or not below <see cref="MaxLayers"/>.</exception>
    public ClipLayer GetLayer(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, MaxLayers);
        while (_layers.Count <= index) _layers.Add(new ClipLayer(this, _layers.Count));
        return _layers[index];
    }

    protected override void Awake()
    {
        if (playAutomatically && clip is not null) Play(clip.name);
    }

    protected override void Update()
    {
        bool any = false;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var playing = layer.posing = layer.isPlaying && layer.clip is not null ? GetClip(layer.clip) : null;
            if (playing is null) continue;
            any = true;
            layer.time += Time.deltaTime;
            // A one-shot poses its end this frame, then stops; clamp-forever holds its end and plays on.
            if (layer.WrapOf(playing) == WrapMode.Once && layer.time >= playing.length)
            {
                layer.time = playing.length;
                layer.isPlaying = false;
            }
        }
        if (any) PoseLayers();
    }

    public AnimationClip? GetClip(string name)
    {
        if (_added.TryGetValue(name, out var added)) return added;
        foreach (var c in clips)
            if (c.IsAlive() && c.name == name) return c;
        return null;
    }

    public void AddClip(AnimationClip newClip, string name)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        _added[name] = newClip;
    }

    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Starts the named clip from its beginning; false (logged) when there is no such clip.</summary>
    public bool Play(string name) => Begin(own, name, blend: false, WrapMode.Default);

    /// <summary>Fades to the named clip (a cut until poses are drawn).</summary>
    public bool Blend(string name) => Begin(own, name, blend: true, WrapMode.Default);

    internal bool Begin(ClipLayer layer, string name, bool blend, WrapMode wrap)
    {
        if (GetClip(name) is null)
        {
            Log.Warning($"No clip named {name} on {this.name}.", this);
            return false;
        }
        layer.clip = name;
        layer.time = 0f;
        layer.isPlaying = true;
        layer.wrap = wrap;
        if (layer.index == 0) blending = blend;
        RebindMissingTargets(GetClip(name)!);
        return true;
    }

    /// <summary>Sets every layer back to its clip's start.</summary>
    public void Rewind()
    {
        foreach (var layer in _layers) layer.time = 0f;
    }

    /// <summary>Poses the object now at the current time of the current clip and of every playing layer above it.</summary>
    public void Sample()
    {
        sampleCount++;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            layer.posing = layer.clip is not null && (i == 0 || layer.isPlaying) ? GetClip(layer.clip) : null;
        }
        PoseLayers();
    }

    /// <summary>
    /// Poses the object at the named clip at the current time now, whatever is playing; false (logged) when there is
    /// no such clip. After <see cref="Rewind"/> this gives the clip's first pose.
    /// </summary>
    public bool Sample(string name)
    {
        if (GetClip(name) is not { } named)
        {
            Log.Warning($"No clip named {name} on {this.name}.", this);
            return false;
        }
        sampleCount++;
        BeginPose();
        Apply(named, time, 1f, WrapMode.Default);
        EndPose();
        return true;
    }

    /// <summary>Stops every layer.</summary>
    public void Stop()
    {
        foreach (var layer in _layers) layer.isPlaying = false;
        blending = false;
    }

    /// <summary>Stops each layer playing the named clip.</summary>
    public void Stop(string name)
    {
        foreach (var layer in _layers)
            if (layer.clip == name) layer.isPlaying = false;
        if (own.clip == name) blending = false;
    }

    void PoseLayers()
    {
        BeginPose();
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.posing is { } posing && layer.weight > 0f) Apply(posing, layer.time, layer.weight, layer.wrap);
        }
        EndPose();
    }

    void BeginPose()
    {
        for (int i = 0; i < _slotCount; i++)
            if (!IsLive(in _slots[i]))
            {
                DropDeadSlots();
                break;
            }
        for (int i = 0; i < _slotCount; i++)
        {
            ref var slot = ref _slots[i];
            slot.value = slot.rest;
            slot.rotation = slot.restRotation;
            slot.driven = false;
        }
    }

    void Apply(AnimationClip applied, float playbackTime, float weight, WrapMode wrap)
    {
        var slots = SlotsOf(applied);
        float t = applied.ClipTime(playbackTime, wrap);
        var curves = applied.curves;
        int n = Math.Min(curves.Count, slots.Length);
        for (int i = 0; i < n; i++)
        {
            var curve = curves[i];
            if (slots[i] < 0 || curve.keys.Count == 0) continue;
            ref var slot = ref _slots[slots[i]];
            if (curve.property == TransformProperty.Rotation)
            {
                var rotation = Rotations.Euler(curve.Evaluate(t));
                slot.rotation = weight >= 1f ? rotation : Quaternion.Slerp(slot.rotation, rotation, weight);
            }
            else
            {
                var value = curve.Sample(t);
                slot.value = weight >= 1f ? value : Vector4.Lerp(slot.value, value, weight);
            }
            slot.driven = true;
        }
    }

    void EndPose()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            ref readonly var slot = ref _slots[i];
            if (!slot.driven) continue;
            if (slot.property != TransformProperty.Rotation) CurvePose.Write(slot.target, slot.property, slot.component, slot.value);
            // The transform keeps the normalized rotation, so that is what an unchanged one compares equal to.
            else if (slot.target.localRotation != Quaternion.Normalize(slot.rotation)) slot.target.localRotation = slot.rotation;
        }
    }

    int[] SlotsOf(AnimationClip bound)
    {
        if (_slotsOf.TryGetValue(bound, out var slots))
        {
            if (Array.IndexOf(slots, Lost) >= 0) Rebind(bound, slots, Lost);
            return slots;
        }
        var targets = bound.Bind(sceneObject);
        slots = new int[targets.Length];
        for (int i = 0; i < targets.Length; i++)
            slots[i] = targets[i] is { } target ? SlotFor(bound, bound.curves[i], target) : NoTarget;
        _slotsOf[bound] = slots;
        return slots;
    }

    void RebindMissingTargets(AnimationClip played)
    {
        if (_slotsOf.TryGetValue(played, out var slots) && Array.IndexOf(slots, NoTarget) >= 0) Rebind(played, slots, NoTarget);
    }

    /// <summary>Looks up again the targets of a bound clip's curves left unbound for the given reason.</summary>
    void Rebind(AnimationClip bound, int[] slots, int reason)
    {
        var targets = bound.Bind(sceneObject);
        for (int i = 0; i < slots.Length && i < targets.Length; i++)
            if (slots[i] == reason) slots[i] = targets[i] is { } target ? SlotFor(bound, bound.curves[i], target) : NoTarget;
    }

    // A slot's target is gone when its object was destroyed, when the object's transform was replaced, or when
    // the component holding the property was destroyed.
    bool IsLive(in PoseSlot slot) =>
        !slot.target.sceneObject.isDestroyed && ReferenceEquals(slot.target.sceneObject.transform, slot.target) &&
        slot.component is not PlatformObject { isDestroyed: true };

    /// <summary>Forgets the slots of gone targets (so nothing keeps them) and marks the curves that wrote them as lost.</summary>
    void DropDeadSlots()
    {
        var moved = new int[_slotCount];
        int kept = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            if (IsLive(in _slots[i]))
            {
                _slots[kept] = _slots[i];
                moved[i] = kept++;
            }
            else moved[i] = Lost;
        }
        Array.Clear(_slots, kept, _slotCount - kept);
        _slotCount = kept;
        foreach (var slots in _slotsOf.Values)
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] >= 0) slots[i] = moved[slots[i]];
    }

    int SlotFor(AnimationClip bound, TransformCurve curve, Transform target)
    {
        for (int i = 0; i < _slotCount; i++)
            if (ReferenceEquals(_slots[i].target, target) && _slots[i].property == curve.property) return i;
        var component = CurvePose.ComponentFor(target, curve.property);
        if (CurvePose.Missing(target, curve.property, component) is not null)
        {
            CurvePose.WarnIfMissing(target, curve, component, bound, this);
            return Unsupported;
        }
        if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slotCount * 2);
        _slots[_slotCount] = new PoseSlot(target, curve.property, component, CurvePose.Read(target, curve.property, component), target.localRotation);
        return _slotCount++;
    }

    /// <summary>
    /// One property of one target: its value before any clip of this player moved it, and what the layers made of
    /// it this pose.
    /// </summary>
    struct PoseSlot(Transform target, TransformProperty property, object? component, Vector4 rest, Quaternion restRotation)
    {
        public readonly Transform target = target;
        public readonly TransformProperty property = property;
        public readonly object? component = component;
        public readonly Vector4 rest = rest;
        public readonly Quaternion restRotation = restRotation;
        public Vector4 value;
        public Quaternion rotation;
        public bool driven;
    }
}
