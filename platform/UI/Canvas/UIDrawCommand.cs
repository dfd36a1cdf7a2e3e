using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>One recorded call of a <see cref="RecordingUIBackend"/>; which fields mean something depends on <see cref="kind"/>.</summary>
public readonly record struct UIDrawCommand(
    UIDrawCommandKind kind,
    Texture? texture,
    Rect rect,
    Rect uv,
    Color color,
    Font? font = null,
    Vector2 a = default,
    Vector2 b = default,
    Vector2 c = default,
    float fontSize = 0f,
    bool bold = false,
    bool italic = false,
    int textStart = 0,
    int textLength = 0)
{
    /// <summary>For a drawing call: the scissor rectangle in force (every pushed one intersected), or null.</summary>
    public Rect? clip { get; init; }
}
