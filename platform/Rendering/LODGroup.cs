using Platform.Core;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Levels of detail of one object: each level's renderers are shown while the object's share of the screen height
/// (its <see cref="size"/> times its largest scale, over the height the camera sees at its distance) is at least the
/// level's threshold; the first level that qualifies wins, and below the last threshold nothing is shown. Levels
/// are switched only when the chosen one changes.
/// </summary>
public sealed class LODGroup : Component
{
    /// <summary>One level: its lowest share of the screen height, and the renderers it shows.</summary>
    [Serializable]
    public sealed class Level
    {
        public float screenRelativeHeight;
        public List<MeshRenderer> renderers = [];
    }

    /// <summary>The object's size in world units at scale 1; a bias scales it to keep detail longer or shorter.</summary>
    public float size = 1f;

    /// <summary>Finest first, thresholds falling.</summary>
    public List<Level> levels = [];

    /// <summary>The camera measured against; none means the main camera.</summary>
    public Camera? viewCamera;

    /// <summary>The level shown, or -1 when none is (too small, or before the first frame).</summary>
    public int currentLevel { get; private set; } = -1;

    bool _applied;

    // After the cameras moved in their own late update would be better still; a frame's lag is not visible.
    protected override void LateUpdate() => Refresh();

    /// <summary>Chooses and shows the level for the camera's view now.</summary>
    public void Refresh()
    {
        var camera = viewCamera.IsAlive() ? viewCamera : Camera.main;
        int level = camera is null ? 0 : LevelFor(RelativeHeight(camera));
        if (_applied && level == currentLevel) return;
        currentLevel = level;
        _applied = true;
        for (int i = 0; i < levels.Count; i++)
        {
            if (i == level) continue;
            foreach (var renderer in levels[i].renderers)
                if (renderer.IsAlive()) renderer.enabled = false;
        }
        if (level >= 0 && level < levels.Count)
            foreach (var renderer in levels[level].renderers)
                if (renderer.IsAlive()) renderer.enabled = true;
    }

    /// <summary>The share of the camera's view height the object takes.</summary>
    public float RelativeHeight(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var scale = transform.lossyScale;
        float worldSize = size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float viewHeight;
        if (camera.orthographic) viewHeight = 2f * camera.orthographicSize;
        else
        {
            float distance = (camera.transform.position - transform.position).Length();
            viewHeight = 2f * distance * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        }
        return viewHeight > 0f ? worldSize / viewHeight : float.PositiveInfinity;
    }

    /// <summary>The first level whose threshold the share reaches; -1 when it reaches none.</summary>
    public int LevelFor(float relativeHeight)
    {
        for (int i = 0; i < levels.Count; i++)
            if (relativeHeight >= levels[i].screenRelativeHeight) return i;
        return -1;
    }
}
