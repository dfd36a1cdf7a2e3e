using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>Hands out the transform that shows one position of a list, for whatever wants to point at it.</summary>
public interface IListAnchorProvider
{
    void ProvideAnchor(int index, Action<Transform> callback);
}
