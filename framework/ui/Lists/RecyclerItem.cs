using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// The base of every item view of a recycled list: the data position it shows (<see cref="index"/>) and the identity
/// of the entry there (<see cref="id"/>, set by the model). Each setter flags a change until
/// <see cref="ClearFlags"/>, so the layout can tell an entry that moved (new index, same id) from a new one.
/// </summary>
public class RecyclerItem : Component
{
    [Serialized] int _index;
    [Serialized] int _id;
    [Serialized] TransitionAnimation? _transitionAnimation;

    TransformInterpolator? _glide;

    public int index
    {
        get => _index;
        set
        {
            if (_index == value) return;
            _index = value;
            indexChanged = true;
        }
    }

    public int id
    {
        get => _id;
        set
        {
            if (_id == value) return;
            _id = value;
            idChanged = true;
        }
    }

    public bool indexChanged { get; private set; }

    public bool idChanged { get; private set; }

    /// <summary>The item's own transition, linked by the designer.</summary>
    public TransitionAnimation? TransitionAnimation
    {
        get => _transitionAnimation;
        set => _transitionAnimation = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Set while the adapter has let the view go (deactivated, awaiting reuse), so it is let go once.</summary>
    internal bool released { get; set; }

    /// <summary>The view's one glide to a new cell; a new glide or a jump replaces a running one.</summary>
    internal TransformInterpolator glide => _glide ??= new TransformInterpolator(transform);

    internal bool isGliding => _glide is { isTransforming: true };

    public void ClearFlags()
    {
        indexChanged = false;
        idChanged = false;
    }

    /// <summary>Moves the view to the end of its siblings: the views after it then show the positions it leaves.</summary>
    public void OnItemDelete() => sceneObject.SetAsLastSibling();
}
