/*
 * Supplies the enums, value types, assets and components that test JSON is read into. Everything
 * gathers the field kinds in one component and refers to most of the other types here. Content
 * names these types by full name and their fields by field name, so renaming either means changing
 * the JSON in the tests too.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Tests.Serialization;

// Small types that content in these tests names; each field kind the serializer supports appears once.

public enum Mood { Calm, Busy, Angry }

/// <summary>
/// Powers of two let values combine without overlap: Brave and Wise together are 5.
/// </summary>
[Flags]
public enum Traits { None = 0, Brave = 1, Swift = 2, Wise = 4 }

/// <summary>
/// A field of this type cannot tell which class to create, so the content has to name Heal or Burn
/// itself.
/// </summary>
public interface IEffect { }

[Serializable]
public sealed class Heal : IEffect
{
    public int amount;
}

[Serializable]
public sealed class Burn : IEffect
{
    public float seconds;
    public List<int> ticks = [];
}

[Serializable]
public class Stats
{
    /// <summary>
    /// A default other than zero shows whether a field absent from the content kept its initial
    /// value.
    /// </summary>
    public int hp = 10;
    public float speed = 1.5f;
    public List<string> tags = [];
}

[Serializable]
public struct Span2
{
    public float min;
    public float max;
}

/// <summary>Not [Serializable] and neither component nor asset: content may not name it.</summary>
public sealed class PlainThing { }

public sealed class Palette : DataAsset
{
    public Color primary;
    public Stats stats = new();
}

public sealed class Marker : Component
{
    public string note = "";

    public void SetNote(string value) => note = value;
}

[RequireComponent(typeof(Marker))]
public sealed class NeedsMarker : Component
{
    public int level;
}

public sealed class Everything : Component
{
    public bool flag;
    public byte small;
    public int count;
    public long big;
    public ulong huge;
    public float ratio;
    public double precise;
    public string? label = "default";
    public Mood mood;
    public Traits traits;
    public Vector2 offset;
    public Vector3 direction;
    public Vector4 weights;
    public Quaternion spin = Quaternion.Identity;
    public Color tint = Color.white;
    public int? maybe;
    public Stats stats = new();
    public Span2 span;
    public int[] steps = [];
    public List<Stats> history = [];
    public IEffect? effect;
    public Palette? palette;
    public SceneObject? buddy;
    public Transform? buddyTransform;
    public Marker? marker;
    public SceneEvent<int> onCount = new();

    /// <summary>
    /// Private, so the attribute is what opts it in; secret and SetSecret give tests access to it.
    /// </summary>
    [Serialized] int _secret = 0;
    /// <summary>
    /// Public but opted out, so reading content should leave the 7 alone.
    /// </summary>
    [NonSerialized] public int notSaved = 7;
    public readonly int fixedValue = 3;

    public int secret => _secret;

    public void SetSecret(int value) => _secret = value;
}
