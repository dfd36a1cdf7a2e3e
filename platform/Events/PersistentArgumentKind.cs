namespace Platform.Events;

/// <summary>The kind of constant a persistent call passes; <see cref="None"/> passes the event's own arguments.</summary>
public enum PersistentArgumentKind
{
    None,
    Int,
    Float,
    Text,
    Flag,
    Reference,
}
