using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Common;

public static partial class Util
{
    /// <summary>The object's <typeparamref name="T"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>True for a null reference or an object whose destruction was requested.</summary>
    public static bool IsDestroyed(PlatformObject? obj) => !obj.IsAlive();

    /// <summary>True for a template (or any dormant object): its scene is missing or has no root objects.</summary>
    public static bool IsTemplate(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.scene is null || obj.scene.rootCount == 0;
    }

    /// <summary>True on the UI layer, or with a rect transform whatever the layer.</summary>
    public static bool IsUIObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.layer == UILayer || obj.rectTransform is not null;
    }

    /// <summary>Rewinds, plays, samples and stops the player, so it shows its first frame.</summary>
    public static void Reset(ClipPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Rewind();
        player.Play();
        player.Sample();
        player.Stop();
    }

    /// <summary>The sprite's rectangle in normalized texture coordinates.</summary>
    /// <exception cref="ArgumentException">The sprite has no texture.</exception>
    public static Rect GetAtlasRect(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var texture = sprite.texture ?? throw new ArgumentException($"Sprite {sprite.name} has no texture.", nameof(sprite));
        var r = sprite.rect;
        return new Rect(r.x / texture.width, r.y / texture.height, r.width / texture.width, r.height / texture.height);
    }

    /// <summary>
    /// How long the effect shows: its duration plus the start lifetime when that is a constant (or the larger of two
    /// constants); curves add nothing.
    /// </summary>
    public static float GetParticleSystemTotalDuration(ParticleSystem particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        var lifetime = particles.startLifetime;
        return particles.duration + (lifetime?.mode switch
        {
            MinMaxCurveMode.Constant => lifetime.constant,
            MinMaxCurveMode.TwoConstants => Math.Max(lifetime.constantMin, lifetime.constantMax),
            _ => 0f,
        });
    }
}
