using System.Collections;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// Scene objects of which at most one shows in a store screenshot. Walking the group shows each variant in turn,
/// alone; after the last one, none shows.
/// </summary>
public class ScreenshotVariantGroup : Component, IEnumerable<SceneObject>
{
    public SceneObject?[] Variants = [];

    /// <summary>Hides every variant, then offers each shown alone; asking for the next hides the one before.</summary>
    public IEnumerable<SceneObject> EnumerateVariants()
    {
        foreach (var variant in Variants) variant?.SetActive(false);
        foreach (var variant in Variants)
        {
            if (variant is null) continue;
            variant.SetActive(true);
            yield return variant;
            variant.SetActive(false);
        }
    }

    public IEnumerator<SceneObject> GetEnumerator() => EnumerateVariants().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
