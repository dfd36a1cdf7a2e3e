namespace Platform.Rendering;

/// <summary>What one frame of the world renderer did, summed over its cameras.</summary>
public readonly record struct RenderStats(int drawCalls, int instancesDrawn, int renderersCulled, int cameras);
