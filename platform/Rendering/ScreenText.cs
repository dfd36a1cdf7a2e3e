using System.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A line of text at a pixel position from the top-left of the screen. <c>{scene}</c> in the text reads as the
/// name of the scene the object is in.
/// </summary>
public sealed class ScreenText : Renderer
{
    public const string SceneNameToken = "{scene}";

    public string text = "";

    /// <summary>Pixels from the top-left corner of the screen.</summary>
    public Vector2 position;

    public int fontSize = 20;

    public Color color = new(255, 255, 255);

    // The shown text is rebuilt only when the source text or the scene changes, so drawing allocates nothing.
    string? _resolvedFrom;
    Scene? _resolvedFor;
    string _resolved = "";

    /// <summary>Replaces the text; a target for scene event bindings.</summary>
    public void SetText(string value) => text = value ?? "";

    /// <summary>The text as drawn, with <c>{scene}</c> replaced.</summary>
    public string displayedText
    {
        get
        {
            var source = text ?? "";
            var scene = sceneObject.scene;
            if (!ReferenceEquals(source, _resolvedFrom) || scene != _resolvedFor)
            {
                _resolved = source.Contains(SceneNameToken, StringComparison.Ordinal)
                    ? source.Replace(SceneNameToken, scene?.name ?? "", StringComparison.Ordinal)
                    : source;
                _resolvedFrom = source;
                _resolvedFor = scene;
            }
            return _resolved;
        }
    }

    public override void Draw(IDrawContext context)
    {
        var shown = displayedText;
        if (shown.Length == 0) return;
        context.DrawText(shown, (int)MathF.Round(position.X), (int)MathF.Round(position.Y), fontSize, color);
    }
}
