using System.Collections;
using Platform.Animation;
using Platform.Core;
using Platform.Events;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Shows one child of its container at a time. A switch shows the new view at once and hides the old one after its
/// dismiss clip. Only one hide is ever pending: a switch or a disable that cuts it short deactivates its view at
/// once, unless that view is the one being shown, so no two views stay up.
/// </summary>
[ExecutionOrder(-10)]
public class ViewSwitcher : Component
{
    [Serialized] Transform? _container;
    [Serialized] AnimationSet? _viewSwitchAnimation;
    [Serialized] SceneEvent<Graphic>? _onGraphicChanged;

    Routine? _hideRoutine;
    SceneObject? _hiding;

    /// <summary>The view shown; -1 until known.</summary>
    public int currentViewIndex { get; private set; } = -1;

    public Transform container
    {
        get => _container ??= transform;
        set => _container = value;
    }

    public AnimationSet? viewSwitchAnimation
    {
        get => _viewSwitchAnimation;
        set => _viewSwitchAnimation = value;
    }

    /// <summary>Raised with the first active graphic of a shown view, for buttons whose look follows the view.</summary>
    public SceneEvent<Graphic> onGraphicChanged => _onGraphicChanged ??= new();

    public Transform? currentView =>
        currentViewIndex >= 0 && currentViewIndex < container.childCount ? container.GetChild(currentViewIndex) : null;

    protected override void Awake() => currentViewIndex = DetermineCurrentView();

    protected override void OnDisable() => CutHideShort(keep: -1);

    /// <summary>The stored index, else the first active child's, else -1.</summary>
    public int DetermineCurrentView()
    {
        if (currentViewIndex != -1) return currentViewIndex;
        for (int i = 0; i < container.childCount; i++)
            if (container.GetChild(i).sceneObject.activeSelf) return i;
        return -1;
    }

    public void SetCurrentView(int index)
    {
        if (index == DetermineCurrentView()) return;
        if (index < 0 || index >= container.childCount)
        {
            Log.Error($"{name} has no view {index}: its container holds {container.childCount}.", this);
            return;
        }
        CutHideShort(keep: index);
        if (currentView is { } shown) Hide(shown.sceneObject);
        Show(container.GetChild(index).sceneObject);
        currentViewIndex = index;
    }

    // A hide stopped before its end leaves its view up unless this deactivates it.
    void CutHideShort(int keep)
    {
        if (_hideRoutine is { } running) StopRoutine(running);
        _hideRoutine = null;
        var view = _hiding;
        _hiding = null;
        if (view.IsAlive() && (keep < 0 || view.transform != container.GetChild(keep))) view.SetActive(false);
    }

    void Hide(SceneObject view)
    {
        float length = 0f;
        if (view.GetComponent<ClipPlayer>() is { } player && _viewSwitchAnimation is { } set) length = set.AnimateDismiss(player);
        if (length <= 0f || !isActiveAndEnabled)
        {
            view.SetActive(false);
            return;
        }
        _hiding = view;
        _hideRoutine = StartRoutine(HideAfter(view, length));
    }

    IEnumerator HideAfter(SceneObject view, float length)
    {
        yield return new WaitForSeconds(length);
        _hideRoutine = null;
        _hiding = null;
        view.SetActive(false);
    }

    void Show(SceneObject view)
    {
        view.SetActive(true);
        if (view.GetComponent<ClipPlayer>() is { } player && _viewSwitchAnimation is { } set) set.AnimateShow(player);
        if (_onGraphicChanged is { } changed && view.GetComponentInChildren<Graphic>() is { } graphic) changed.Invoke(graphic);
    }
}
