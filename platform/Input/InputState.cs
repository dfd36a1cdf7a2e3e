/*
 * Queue methods append commands to one pending list, and the public reads call EnsureFrame first,
 * so the first read after Time.frameCount changes runs BeginFrame. BeginFrame snapshots buttons
 * and keys, ages the touches, then replays the queue in order through Conflicts and Apply. From
 * the first conflicting command on, the rest is kept as the next frame's queue. Down and Up
 * queries compare the current arrays with the snapshot.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// The devices as one game loop sees them. Changes (from the desktop poller or from <see cref="InputSimulator"/>)
/// are queued and applied when the frame begins; a second change of the same button, key or finger waits for the
/// next frame, so a press and its release queued together still span two frames and neither is lost.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Serves as both array length and upper bound, because a key's value is used directly as an
    /// index; KeyCode must therefore run from 0 without gaps.
    /// </summary>
    static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    readonly bool[] _buttons = new bool[3];
    readonly bool[] _previousButtons = new bool[3];
    readonly bool[] _buttonChanged = new bool[3];
    readonly bool[] _keys = new bool[s_keyCount];
    readonly bool[] _previousKeys = new bool[s_keyCount];
    readonly bool[] _keyChanged = new bool[s_keyCount];
    readonly List<Touch> _touches = [];
    readonly List<int> _touchChanged = [];
    /// <summary>
    /// Finger state as it will be once the whole queue has applied, not as it is this frame, so a
    /// begin and its end can be queued back to back.
    /// </summary>
    readonly HashSet<int> _fingersQueuedDown = [];
    List<InputCommand> _pending = [];
    List<InputCommand> _deferred = [];
    Vector2 _pendingScroll;
    Vector2 _mousePosition;
    Vector2 _mouseScrollDelta;
    /// <summary>
    /// Starting at -1 lets a frame count of 0 still trigger the first BeginFrame.
    /// </summary>
    int _frame = -1;

    public Vector2 mousePosition { get { EnsureFrame(); return _mousePosition; } }
    public Vector2 mouseScrollDelta { get { EnsureFrame(); return _mouseScrollDelta; } }
    public int touchCount { get { EnsureFrame(); return _touches.Count; } }

    public bool GetMouseButton(MouseButton button) { EnsureFrame(); return _buttons[Index(button)]; }
    /// <summary>
    /// Comparing with the snapshot misses no press, because a button changes at most once per
    /// frame.
    /// </summary>
    public bool GetMouseButtonDown(MouseButton button) { EnsureFrame(); int i = Index(button); return _buttons[i] && !_previousButtons[i]; }
    public bool GetMouseButtonUp(MouseButton button) { EnsureFrame(); int i = Index(button); return !_buttons[i] && _previousButtons[i]; }
    public bool GetKey(KeyCode key) { EnsureFrame(); return _keys[(int)key]; }
    public bool GetKeyDown(KeyCode key) { EnsureFrame(); return _keys[(int)key] && !_previousKeys[(int)key]; }
    public bool GetKeyUp(KeyCode key) { EnsureFrame(); return !_keys[(int)key] && _previousKeys[(int)key]; }

    public Touch GetTouch(int index)
    {
        EnsureFrame();
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends. Touches that ended or were canceled this frame still count.
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is out of range; {_touches.Count} touches are down.");
        return _touches[index];
    }

    static int Index(MouseButton button) =>
        (uint)button < 3u ? (int)button : throw new ArgumentOutOfRangeException(nameof(button), $"{button} is not a mouse button.");

    internal void QueueMousePosition(Vector2 position) => _pending.Add(new(InputCommandKind.MousePosition, 0, position, 0f));

    internal void QueueMouseButton(MouseButton button, bool down) =>
        _pending.Add(new(down ? InputCommandKind.ButtonDown : InputCommandKind.ButtonUp, Index(button), default, 0f));

    /// <summary>
    /// Scrolling is summed and never deferred: deltas of 1 and 2 queued before a frame read as 3 in
    /// it.
    /// </summary>
    internal void QueueScroll(Vector2 delta) => _pendingScroll += delta;

    internal void QueueKey(KeyCode key, bool down)
    {
        // Checking here makes a bad key throw at the caller instead of halfway through a later
        // BeginFrame.
        if ((uint)key >= (uint)s_keyCount) throw new ArgumentOutOfRangeException(nameof(key), $"{key} is not a key.");
        _pending.Add(new(down ? InputCommandKind.KeyDown : InputCommandKind.KeyUp, (int)key, default, 0f));
    }

    internal void QueueTouch(InputCommandKind kind, int fingerId, Vector2 position, float pressure)
    {
        bool down = _fingersQueuedDown.Contains(fingerId);
        if (kind == InputCommandKind.TouchBegin && down) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        if (kind != InputCommandKind.TouchBegin && !down) throw new InvalidOperationException($"Finger {fingerId} is not down.");
        if (kind == InputCommandKind.TouchBegin) _fingersQueuedDown.Add(fingerId);
        else if (kind is InputCommandKind.TouchEnd or InputCommandKind.TouchCancel) _fingersQueuedDown.Remove(fingerId);
        _pending.Add(new(kind, fingerId, position, pressure));
    }

    internal void EnsureFrame()
    {
        if (_frame != Time.frameCount) BeginFrame();
    }

    /// <summary>Starts the frame's view of the devices: last frame's state becomes "previous", queued changes apply.</summary>
    internal void BeginFrame()
    {
        _frame = Time.frameCount;
        // The snapshot must precede the replay; taken afterwards it would equal the current state
        // and no Down or Up would show.
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Clear(_buttonChanged);
        Array.Clear(_keyChanged);
        // The wheel delta lasts one frame and falls back to zero when nothing new was queued.
        _mouseScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        // Aging before the replay keeps new touches in Began for their first frame, and removes a
        // finished finger before the same id can begin again.
        AgeTouches();

        bool buttonChanged = false;
        bool deferring = false;
        foreach (var command in _pending)
        {
            // Once set, this stays set for the rest of the queue, which preserves order. With
            // press, release and mouse move queued together, frame 1 applies the press, frame 2
            // the release, and frame 3 the move, since a move waits behind any button change.
            deferring = deferring || Conflicts(command, buttonChanged);
            if (deferring) { _deferred.Add(command); continue; }
            Apply(command, ref buttonChanged);
        }
        // Swapping reuses both lists: the deferred commands become the queue, later ones append
        // behind them, and the cleared list collects the next deferrals.
        _pending.Clear();
        (_pending, _deferred) = (_deferred, _pending);
    }

    void AgeTouches()
    {
        _touchChanged.Clear();
        // Walking backwards keeps RemoveAt from skipping an element. An Ended or Canceled touch
        // was readable for one frame and goes now.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var touch = _touches[i];
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.RemoveAt(i); continue; }
            touch.phase = TouchPhase.Stationary;
            touch.deltaPosition = Vector2.Zero;
            _touches[i] = touch;
        }
    }

    // A change of something that already changed this frame waits, and so does everything queued after it.
    bool Conflicts(in InputCommand command, bool buttonChanged) => command.kind switch
    {
        InputCommandKind.MousePosition => buttonChanged,
        InputCommandKind.ButtonDown or InputCommandKind.ButtonUp => _buttonChanged[command.code],
        InputCommandKind.KeyDown or InputCommandKind.KeyUp => _keyChanged[command.code],
        _ => _touchChanged.Contains(command.code),
    };

    void Apply(in InputCommand command, ref bool buttonChanged)
    {
        switch (command.kind)
        {
            case InputCommandKind.MousePosition:
                _mousePosition = command.position;
                break;
            case InputCommandKind.ButtonDown or InputCommandKind.ButtonUp:
                _buttons[command.code] = command.kind == InputCommandKind.ButtonDown;
                // The shared flag holds back later mouse moves, so the press or release is read at
                // the position where it happened.
                _buttonChanged[command.code] = buttonChanged = true;
                break;
            case InputCommandKind.KeyDown or InputCommandKind.KeyUp:
                _keys[command.code] = command.kind == InputCommandKind.KeyDown;
                _keyChanged[command.code] = true;
                break;
            case InputCommandKind.TouchBegin:
                _touches.Add(new Touch { fingerId = command.code, position = command.position, phase = TouchPhase.Began, pressure = command.pressure });
                // Counting the begin as a change makes a move or end queued with it wait, so Began
                // is not overwritten before it can be read.
                _touchChanged.Add(command.code);
                break;
            default:
                ApplyTouchChange(command);
                break;
        }
    }

    /// <summary>
    /// Handles move, end and cancel for a finger already in the list, and marks it changed so its
    /// next command waits a frame.
    /// </summary>
    void ApplyTouchChange(in InputCommand command)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            var touch = _touches[i];
            if (touch.fingerId != command.code) continue;
            switch (command.kind)
            {
                case InputCommandKind.TouchMove:
                    // Measured from the last applied position: from (10, 10) to (13, 14) gives (3,
                    // 4).
                    touch.deltaPosition = command.position - touch.position;
                    touch.position = command.position;
                    touch.pressure = command.pressure;
                    touch.phase = TouchPhase.Moved;
                    break;
                case InputCommandKind.TouchEnd:
                    // The touch keeps its last position and pressure; those in an end or cancel
                    // command are only defaults.
                    touch.phase = TouchPhase.Ended;
                    break;
                default:
                    touch.phase = TouchPhase.Canceled;
                    break;
            }
            _touches[i] = touch;
            _touchChanged.Add(command.code);
            return;
        }
        Log.Warning($"Input: finger {command.code} is not down; its {command.kind} was dropped.");
    }
}
