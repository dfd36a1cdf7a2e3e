using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.InputSystem;

/// <summary>
/// The base of clickable things in the world: turns the raw pointer events of one press into one click or one long
/// click, within a movement tolerance of 0.15 cm. Only one touch press is held across all clickables at a time.
/// </summary>
public abstract class ClickableComponent : ComponentInvoker,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ICancelHandler
{
    public const float LONG_CLICK_TIME = 0.6f;
    public const float LONG_CLICK_START_TIME = 0.2f;
    public const float LONG_CLICK_PRESSURE = 3f;
    const float ToleranceCm = 0.15f;
    const float FallbackDpi = 72f;

    // Shared by every clickable of the running loop; a new loop starts idle.
    static readonly PerLoop<int> s_currentPointerId = new(() => -1);
    static readonly PerLoop<int> s_longClickPointerId = new(() => -1);
    static readonly PerLoop<LongClickState> s_longClickState = new(() => LongClickState.NONE);

    [Serialized] bool _interactable = true;
    bool _hasInput;
    float _tolerance;
    float _totalPointerDistance;
    Vector3 _downInput;
    Vector3 _previousInput;
    bool _cancelOnPointerExit;
    bool _listeningMove;
    bool _listeningEnd;

    Action? _startStep;
    Action? _check;
    Action<int>? _onMove;
    Action<int, bool>? _onEnd;

    /// <summary>Called with the component after a handled click.</summary>
    public event Action<ClickableComponent>? onClickDelegate;

    static int _currentPointerId
    {
        get => s_currentPointerId.value;
        set => s_currentPointerId.value = value;
    }

    static int _longClickPointerId
    {
        get => s_longClickPointerId.value;
        set => s_longClickPointerId.value = value;
    }

    static LongClickState _longClickState
    {
        get => s_longClickState.value;
        set => s_longClickState.value = value;
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (value == _interactable) return;
            OnInteractableStateChanged(value);
            _interactable = value;
        }
    }

    public static LongClickState longClickState => _longClickState;

    public bool hasInput => _hasInput;

    /// <summary>How far (pixels) the pointer may move before the press is no longer a click.</summary>
    public float tolerance => _tolerance;

    public static int trackedPointerId => _currentPointerId;

    public static Vector2 trackedPosition => InputModule.GetPosition(_currentPointerId);

    public static bool isDetectingLongClick => _currentPointerId == _longClickPointerId && _longClickState == LongClickState.STARTED;

    public bool IsTrackingEvent(PointerEventData data) => data.pointerId == _currentPointerId;

    public static float CmToPx(float cm)
    {
        float dpi = Screen.dpi;
        return cm / 2.54f * (dpi == 0f ? FallbackDpi : dpi);
    }

    protected override void Awake()
    {
        _tolerance = CmToPx(ToleranceCm);
        _cancelOnPointerExit = sceneObject.transform is RectTransform;
        // Cached so timed calls and subscriptions are keyed by the same delegates every press.
        _startStep = StartLongClick;
        _check = CheckLongClick;
        _onMove = OnInputMove;
        _onEnd = OnInputEnd;
    }

    protected override void OnDisable()
    {
        if (_hasInput) EndPress(_currentPointerId, canceled: true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactable)
        {
            ExecuteEvents.ExecuteHierarchy(sceneObject.parent, eventData, ExecuteEvents.pointerDownHandler);
            return;
        }
        // A touch press held elsewhere wins; the mouse id equals "none", so a mouse press never blocks.
        if (_currentPointerId >= 0) return;
        _hasInput = true;
        _currentPointerId = eventData.pointerId;
        _totalPointerDistance = 0f;
        _downInput = new Vector3(eventData.pressPosition, 0f);
        _previousInput = _downInput;
        if (_longClickState != LongClickState.NONE) CancelLongClick();
        OnPointerDown();
        // Only the left button and touches long-click: nothing reports the release of the other buttons.
        if (eventData.button != MouseButton.Left || eventData.pointerId < PointerEventData.LeftMouseId) return;
        _longClickPointerId = _currentPointerId;
        _longClickState = LongClickState.WAITING;
        Invoke(_startStep!, LONG_CLICK_START_TIME);
        Invoke(_check!, GetLongClickTime());
        Listen(move: true, end: true);
    }

    /// <summary>Accepted and ignored: the release comes through the input module's end of input.</summary>
    public virtual void OnPointerUp(PointerEventData eventData) { }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // A disabled clickable never holds a press, yet its click still belongs to the parent.
        if (!_interactable)
        {
            PerformClick(eventData);
            return;
        }
        if (_hasInput && _longClickState != LongClickState.DETECTED && _totalPointerDistance < _tolerance
            && eventData.pointerId == _currentPointerId)
            PerformClick(eventData);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (!_cancelOnPointerExit) return;
        ToleranceExceeded(eventData.pointerId);
        EndPress(eventData.pointerId, canceled: true);
    }

    public virtual void OnCancel(BaseEventData eventData)
    {
        if (eventData is PointerEventData pointer && pointer.pointerId == _currentPointerId)
            EndPress(pointer.pointerId, canceled: true);
    }

    public void PerformClick()
    {
        var data = InputModule.instance.GetPointerData(PointerEventData.LeftMouseId, true)!;
        PerformClick(data);
    }

    public void PerformClick(PointerEventData data)
    {
        if (_interactable && OnClick(data))
        {
            onClickDelegate?.Invoke(this);
            return;
        }
        ExecuteEvents.ExecuteHierarchy(sceneObject.parent, data, ExecuteEvents.pointerClickHandler);
    }

    protected virtual void OnInteractableStateChanged(bool interactable) { }

    /// <summary>True when the click was handled; otherwise it goes on to the parent's handler.</summary>
    protected abstract bool OnClick(PointerEventData data);

    protected virtual void OnPointerDown() { }

    protected virtual void OnBeforeLongClick() { }

    protected virtual bool OnLongClick(PointerEventData data) => false;

    protected virtual void OnCancelLongClick() { }

    protected virtual void OnLongClickEnded() { }

    protected virtual void OnPointerUp(bool canceled) { }

    protected virtual float GetLongClickTime() => LONG_CLICK_TIME;

    /// <summary>Whether the press may still click: the pointer's own flag (cleared by a drag, a cancel or the gate).</summary>
    public virtual bool IsEligibleForClick(PointerEventData? data) => data is not null && data.eligibleForClick;

    void StartLongClick()
    {
        _longClickState = LongClickState.STARTED;
        OnBeforeLongClick();
    }

    void CheckLongClick()
    {
        int id = _currentPointerId;
        var data = InputModule.instance.GetPointerData(id, false);
        if (_totalPointerDistance < _tolerance && InputModule.GetInputPressed(id) && IsEligibleForClick(data))
        {
            _longClickState = LongClickState.DETECTED;
            OnLongClick(data!);
        }
        if (_longClickState == LongClickState.DETECTED) return;
        OnCancelLongClick();
        // Told once: the release must not cancel it a second time.
        _longClickPointerId = -1;
        _longClickState = LongClickState.NONE;
        // Keep hearing the end of input, so the release still frees the press for every other clickable.
        Listen(move: false, end: _listeningEnd);
    }

    void OnInputMove(int pointerId)
    {
        if (pointerId != _currentPointerId) return;
        if (pointerId == _longClickPointerId && _longClickState == LongClickState.STARTED
            && InputModule.GetPressure(pointerId) >= LONG_CLICK_PRESSURE)
        {
            _longClickState = LongClickState.DETECTED;
            CancelTimedCalls();
            CheckLongClick();
            return;
        }
        // Once past the tolerance the distance stays there, so a pointer that comes back doesn't click again.
        if (_totalPointerDistance >= _tolerance) return;
        var position = new Vector3(InputModule.GetPosition(pointerId), 0f);
        _totalPointerDistance = Vector3.Distance(_downInput, position);
        if (!_cancelOnPointerExit && _totalPointerDistance >= _tolerance) ToleranceExceeded(pointerId);
        _previousInput = position;
    }

    void OnInputEnd(int pointerId, bool canceled) => EndPress(pointerId, canceled);

    void ToleranceExceeded(int pointerId)
    {
        if (pointerId == _longClickPointerId) CancelLongClick();
    }

    void EndPress(int pointerId, bool canceled)
    {
        if (pointerId != _currentPointerId) return;
        if (pointerId == _longClickPointerId) CancelLongClick();
        OnPointerUp(canceled);
        Listen(move: false, end: false);
        _currentPointerId = -1;
        _hasInput = false;
    }

    void CancelLongClick()
    {
        var state = _longClickState;
        if (state == LongClickState.STARTED) OnCancelLongClick();
        else if (state == LongClickState.DETECTED) OnLongClickEnded();
        _longClickPointerId = -1;
        _longClickState = LongClickState.NONE;
        CancelTimedCalls();
    }

    void CancelTimedCalls()
    {
        CancelInvoke(_startStep);
        CancelInvoke(_check);
    }

    void Listen(bool move, bool end)
    {
        if (move != _listeningMove)
        {
            if (move) InputModule.onInput += _onMove!;
            else InputModule.onInput -= _onMove!;
            _listeningMove = move;
        }
        if (end != _listeningEnd)
        {
            if (end) InputModule.onInputEnd += _onEnd!;
            else InputModule.onInputEnd -= _onEnd!;
            _listeningEnd = end;
        }
    }
}
