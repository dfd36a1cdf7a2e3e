namespace Platform.Serialization;

/// <summary>How the serializer treats a value of some type; decided once per type.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Nullable,
    Array,
    List,
    SceneObject,
    Transform,
    Component,
    Asset,
    /// <summary>An interface, abstract class or object: the JSON decides (a reference, or a value with "$type").</summary>
    Open,
    Nested,
    Event,
}
