using Platform.Core;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The scene's sun: light travels along its transform's forward. The first one enabled lights the world; a scene
/// without one gets <see cref="LightData.fallback"/>.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>The fill that reaches surfaces facing away from the light.</summary>
    public Color ambient = LightData.fallback.ambient;

    /// <summary>How it casts shadows; kept for the quality settings, nothing draws shadows yet.</summary>
    public LightShadows shadows = LightShadows.Soft;

    internal bool inWorld;

    /// <summary>The light as the shaders see it.</summary>
    public LightData data => new(transform.forward, color, intensity, ambient);

    protected override void OnEnable() => GameLoop.Require().world.Add(this);

    protected override void OnDisable() => GameLoop.current?.world.Remove(this);
}
