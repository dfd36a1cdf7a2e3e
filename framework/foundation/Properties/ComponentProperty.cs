using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>A shared reference to a scene component, such as the last unlocked region.</summary>
public class ComponentProperty : Property<Component?>
{
    /// <summary>The component of type <typeparamref name="T"/> beside the stored one, or null when there is none.</summary>
    public T? As<T>() where T : class =>
        value is { } component
            ? component.GetComponent<T>()
            : throw new InvalidOperationException($"Component property {name} holds no component.");
}
