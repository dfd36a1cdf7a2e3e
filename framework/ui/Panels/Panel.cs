using Kestrune.Common;
using Kestrune.Common.InputSystem;
using Platform.Animation;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// A window of the UI: a screen, a popup, a tooltip or a notification. It shows and dismisses itself with the clips
/// of its <see cref="AnimationSet"/> on its object's clip player, and tells its screens (every
/// <see cref="ICallbacks"/> on the object and below) that it showed, was dismissed or must refresh. A dismiss raises
/// <see cref="onDismiss"/> at once; the object hides only once the dismiss clip has played. A
/// <see cref="UICanvas"/> queues panels by <see cref="priority"/>; <see cref="Show"/> itself shows at once.
/// </summary>
public partial class Panel : ComponentInvoker, IComparable<Panel>
{
    [Serialized] Priority _panelPriority = Priority.Default;
    [Serialized] bool _dimBackground = true;
    [Serialized] bool _dismissOutside;
    [Serialized] AnimationSet? _animationSet;
    [Serialized] Events? _events = new();

    Canvas? _canvas;
    ClipPlayer? _animation;
    Disposer? _disposer;
    ICallbacks[] _callbacks = [];
    bool _found;
    Status _shownStatus = Status.None;

    // Kept so pending calls and the input subscription are keyed by the same delegates each time.
    Action? _disable;
    Action? _animateIdle;
    Action<int>? _onInputStart;
    bool _listeningToInput;

    public Priority priority
    {
        get => _panelPriority;
        set => _panelPriority = value;
    }

    public Status shownStatus => _shownStatus;

    public bool isShown => _shownStatus == Status.Shown;

    /// <summary>The canvas dims the background while this panel shows.</summary>
    public bool dimBackground
    {
        get => _dimBackground;
        set => _dimBackground = value;
    }

    /// <summary>A pointer going down outside the panel's rect dismisses it.</summary>
    public bool dismissOutside
    {
        get => _dismissOutside;
        set => _dismissOutside = value;
    }

    public AnimationSet? animationSet
    {
        get => _animationSet;
        set => _animationSet = value;
    }

    public PanelEvent onShow => (_events ??= new()).onShow;

    public PanelEvent onDismiss => (_events ??= new()).onDismiss;

    protected override void Awake() => Find();

    // A panel built or loaded inactive has not woken when it is first shown or dismissed, so every entry finds first.
    void Find()
    {
        _disable ??= Disable;
        _animateIdle ??= AnimateIdle;
        _onInputStart ??= OnInputStart;
        if (_found) return;
        _found = true;
        _canvas = GetComponent<Canvas>();
        _animation = GetComponent<ClipPlayer>();
        _disposer = GetComponent<Disposer>();
        _callbacks = GetComponentsInChildren<ICallbacks>(includeInactive: true);
    }

    /// <summary>Shows the panel at once; a panel already shown only refreshes.</summary>
    public void Show()
    {
        Find();
        if (_shownStatus == Status.Shown)
        {
            Refresh();
            return;
        }
        _shownStatus = Status.Shown;
        Enable();
        RaiseShow();
    }

    /// <summary>
    /// Dismisses a shown panel: <see cref="onDismiss"/> at once, the object hidden after the dismiss clip. A panel
    /// never shown is only hidden, without events; a dismissed one is left alone.
    /// </summary>
    public void Dismiss()
    {
        Find();
        switch (_shownStatus)
        {
            case Status.None:
                Disable();
                break;
            case Status.Shown:
                _shownStatus = Status.Dismissed;
                CancelInvoke(_animateIdle);
                if (_animation is not null && isActiveAndEnabled)
                {
                    float length = _animationSet?.AnimateDismiss(_animation) ?? 0f;
                    Invoke(_disable!, length);
                }
                else Disable();
                RaiseDismiss();
                break;
        }
    }

    /// <summary>Dismisses a shown panel and hides it now, without its clip.</summary>
    public void DismissImmediately()
    {
        Find();
        if (_shownStatus != Status.Shown) return;
        _shownStatus = Status.Dismissed;
        CancelInvoke(_animateIdle);
        Disable();
        RaiseDismiss();
    }

    public void SetShowing(bool showing)
    {
        if (showing) Show();
        else Dismiss();
    }

    /// <summary>Asks every screen of the panel to read its model again.</summary>
    public void Refresh()
    {
        Find();
        foreach (var callbacks in _callbacks)
        {
            try { callbacks.Refresh(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>Negative when this panel's priority is higher, so a sort puts higher priorities first.</summary>
    public int CompareTo(Panel? other) => other is null ? 1 : -_panelPriority.CompareTo(other._panelPriority);

    void Enable()
    {
        CancelInvoke(_disable);
        sceneObject.SetActive(true);
        if (_animation is not null && isActiveAndEnabled)
        {
            float length = _animationSet?.AnimateShow(_animation) ?? 0f;
            Invoke(_animateIdle!, length);
        }
        if (!_listeningToInput)
        {
            _listeningToInput = true;
            InputModule.onInputStart += _onInputStart!;
        }
    }

    void AnimateIdle()
    {
        if (_animation is not null) _animationSet?.AnimateIdle(_animation);
    }

    void Disable()
    {
        if (_disposer.IsAlive()) _disposer!.Dispose();
        else sceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!_listeningToInput) return;
        _listeningToInput = false;
        InputModule.onInputStart -= _onInputStart!;
    }

    void RaiseShow()
    {
        onShow.Invoke(this);
        foreach (var callbacks in _callbacks)
        {
            try { callbacks.OnShow(this); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    void RaiseDismiss()
    {
        onDismiss.Invoke(this);
        foreach (var callbacks in _callbacks)
        {
            try { callbacks.OnDismiss(this); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    void OnInputStart(int pointerId)
    {
        if (!_dismissOutside || !isShown) return;
        // Without a canvas of its own the panel is seen through the canvas it sits in.
        var canvas = _canvas.IsAlive() ? _canvas : GetComponentInParent<Canvas>();
        if (!InputModule.instance.IsOnRectObject(pointerId, sceneObject.MakeRectTransform(), canvas)) Dismiss();
    }
}
