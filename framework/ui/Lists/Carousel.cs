/*
 * Keeps one view of a list active and steps to its neighbour on request, without wrapping at
 * either end. OnNext and OnPrevious check the bounds, then hand Change a callback that moves the
 * page through Show and raises the event. Change runs that callback at once when there is no
 * transition, else passes it to the transition. Enabling starts again at the first view.
 */
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Pages through a fixed set of views, one shown at a time, each page change played as a content change of its
/// transition (forward or reverse set). A page asked for during a change replaces it, so the page moves once.
/// </summary>
public class Carousel : Component
{
    [Serialized] List<Transform> _views = [];
    [Serialized] TransitionAnimation? _transitionAnimation;
    [Serialized] AnimationSet? _transitionForward;
    [Serialized] AnimationSet? _transitionReverse;
    [Serialized] SceneEvent? _onNext = new();
    [Serialized] SceneEvent? _onPrevious = new();

    Transform? _currentView;
    int _currentViewIndex;

    public List<Transform> views => _views;

    public TransitionAnimation? transitionAnimation
    {
        get => _transitionAnimation;
        set => _transitionAnimation = value;
    }

    public AnimationSet? transitionForward
    {
        get => _transitionForward;
        set => _transitionForward = value;
    }

    public AnimationSet? transitionReverse
    {
        get => _transitionReverse;
        set => _transitionReverse = value;
    }

    public SceneEvent onNext => _onNext ??= new();

    public SceneEvent onPrevious => _onPrevious ??= new();

    public Transform? currentView => _currentView;

    public int currentViewIndex => _currentViewIndex;

    protected override void OnEnable()
    {
        foreach (var view in _views)
            if (view.sceneObject.IsAlive()) view.sceneObject.SetActive(false);
        // Cleared so Show has no earlier view to hide; an empty list stays at index 0 with no
        // current view.
        _currentViewIndex = 0;
        _currentView = null;
        if (_views.Count > 0) Show(0);
    }

    public void OnNext()
    {
        // With 3 views, index 2 stops here (2 >= 2); an empty list does too (0 >= -1).
        if (_currentViewIndex >= _views.Count - 1) return;
        Change(_transitionForward, () =>
        {
            // The index is read when the swap runs, not when asked for; the event follows Show, so
            // listeners see the new page.
            Show(_currentViewIndex + 1);
            onNext.Invoke();
        });
    }

    public void OnPrevious()
    {
        if (_currentViewIndex <= 0) return;
        Change(_transitionReverse, () =>
        {
            Show(_currentViewIndex - 1);
            onPrevious.Invoke();
        });
    }

    void Change(AnimationSet? set, Action swap)
    {
        if (_transitionAnimation is not { } transition)
        {
            swap();
            return;
        }
        transition.transition = set;
        transition.PlayContentChangeTransition(_ => swap());
    }

    void Show(int index)
    {
        // Hiding comes first, so a view listed twice in a row still ends up active.
        if (_currentView is { } shown && shown.sceneObject.IsAlive()) shown.sceneObject.SetActive(false);
        _currentViewIndex = index;
        _currentView = _views[index];
        if (_currentView.sceneObject.IsAlive()) _currentView.sceneObject.SetActive(true);
    }
}
