using System.Numerics;

namespace Platform.Input;

/// <summary>One queued device change; <see cref="code"/> is the button, key or finger.</summary>
internal readonly record struct InputCommand(InputCommandKind kind, int code, Vector2 position, float pressure);
