using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.InputSystem;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// The root of the UI canvas. It keeps the panel queue, which lets one queued panel be in front at a time, chosen
/// by priority (equal priorities in request order); fades a dim in behind panels that ask for it; and gives helpers
/// the default canvas. A panel replacing the current one shows on the next frame, after the current one's dismiss
/// has been heard; the first panel into an empty queue shows at once. Notify panels bypass the queue and the dim.
/// All fades run on frame time.
/// </summary>
[RequireComponent(typeof(Canvas))]
[ExecutionOrder(InitializationManager.InitOrderDependencies)]
public partial class UICanvas : Component
{
    /// <summary>Only a canvas whose object bears this tag becomes the default instance.</summary>
    public const string TAG = "UICanvas";

    public const float DimDuration = 0.3f;

    static readonly PerLoop<UICanvas?> s_defaultInstance = new(() => null);

    [Serialized] Canvas? _dim = null;
    [Serialized] SceneEvent<bool>? _onDimShowing = new();

    Canvas _canvas = null!;
    Camera? _mainCamera;
    Panel? _current;
    readonly List<QueuedPanel> _panelQueue = [];
    readonly ValueInterpolator _dimInterpolator = new(new DecelerateInterpolator(2f), DimDuration);
    long _nextTicket;
    Routine? _showNext;

    // Kept so the same delegates are added to and removed from each panel and the back button.
    Action<Panel>? _onPanelShow;
    Action<Panel>? _onPanelDismiss;
    Action? _onBackPressed;

    /// <summary>The default canvas, reached by helpers and panel openers; null without one.</summary>
    public static UICanvas? instance => s_defaultInstance.valueOrDefault is { } canvas && canvas.IsAlive() ? canvas : null;

    /// <summary>The default canvas's canvas component, or null.</summary>
    public static Canvas? defaultCanvas => instance?._canvas;

    public Canvas canvas => _canvas ??= GetComponent<Canvas>()!;

    /// <summary>The canvas's size on the window, in pixels.</summary>
    public Vector2 size => canvas.renderingDisplaySize;

    /// <summary>The panel in front, or null.</summary>
    public Panel? current => _current;

    /// <summary>The panels waiting or showing, highest priority first.</summary>
    public IReadOnlyList<QueuedPanel> panelQueue => _panelQueue;

    /// <summary>The full-screen dim; its object carries the canvas group whose alpha fades.</summary>
    public Canvas? dim
    {
        get => _dim;
        set => _dim = value;
    }

    /// <summary>Raised with true when the dim turns on, false when it turns off.</summary>
    public SceneEvent<bool> onDimShowing => _onDimShowing ??= new();

    /// <summary>Starts a routine on the default canvas; null without one.</summary>
    public static Routine? StartUIRoutine(IEnumerator routine) => instance?.StartRoutine(routine);

    /// <summary>Dismisses the default canvas's current panel unless it is a Max one; false when there is none.</summary>
    public static bool CloseCurrentPanel()
    {
        if (instance?._current is not { } current) return false;
        if (current.priority != Panel.Priority.Max) current.Dismiss();
        return true;
    }

    protected override void Awake()
    {
        _onPanelShow = OnPanelShow;
        _onPanelDismiss = OnPanelDismiss;
        _onBackPressed = OnBackPressed;
        if (CompareTag(TAG)) s_defaultInstance.value = this;
        _canvas = GetComponent<Canvas>()!;
        _mainCamera = Camera.main;
        if (_dim.IsAlive()) _dim!.sceneObject.SetActive(false);
        InputModule.onBackPressed += _onBackPressed;
    }

    protected override void OnDestroy()
    {
        InputModule.onBackPressed -= _onBackPressed!;
        if (s_defaultInstance.valueOrDefault == this) s_defaultInstance.value = null;
    }

    // Only the default canvas answers the back button, so two canvases never close two panels.
    void OnBackPressed()
    {
        if (instance == this) CloseCurrentPanel();
    }

    /// <summary>
    /// Whether <see cref="ShowPanel"/> would only show or refresh the panel outside the queue: it is the current
    /// panel and shown, or a Notify panel.
    /// </summary>
    public bool BypassesQueue(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return (panel.isShown && panel == _current) || panel.priority == Panel.Priority.Notify;
    }

    /// <summary>Shows the panel through the queue; the current shown panel and Notify panels show (or refresh) at once.</summary>
    public void ShowPanel(Panel panel)
    {
        if (BypassesQueue(panel))
        {
            panel.Show();
            return;
        }
        ShowPanelQueued(panel);
    }

    public void ShowPanelQueued(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        DropDestroyed();
        PutInQueue(panel);
        SortQueue();
        if (_panelQueue.Count == 1)
        {
            // A current panel here is this one, made current and not shown yet: hiding it leaves it to the next frame.
            if (_current is not null) _current.Dismiss();
            else panel.Show();
            _current = panel;
            return;
        }
        if (_current is null)
        {
            // The current one was destroyed: the queue's head takes its place next frame.
            ScheduleHead();
            return;
        }
        if (panel.priority < _current.priority) return;
        // The dismiss is heard at once and schedules the queue's head for the next frame.
        _current.Dismiss();
        _current = panel;
    }

    public void DismissCurrent() => _current?.Dismiss();

    /// <summary>Whether the panel has an entry in the queue (waiting or showing).</summary>
    public bool IsQueued(Panel panel) => IndexOf(panel) >= 0;

    /// <summary>
    /// Takes a panel that waits and has not shown out of the queue, so it never pops up later. When it was about
    /// to become current, the queue's head takes its place next frame, or, with the queue empty, nothing is current
    /// and the dim goes off. False when the panel is shown or not queued.
    /// </summary>
    public bool WithdrawWaitingPanel(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.isShown || !RemoveFromQueue(panel)) return false;
        if (panel != _current) return true;
        if (_panelQueue.Count > 0) ScheduleHead();
        else
        {
            _current = null;
            SetDimEnabled(false);
        }
        return true;
    }

    void PutInQueue(Panel panel)
    {
        if (IndexOf(panel) >= 0) return;
        _panelQueue.Add(new QueuedPanel(panel, _nextTicket++));
        panel.onShow.AddListener(_onPanelShow!);
        panel.onDismiss.AddListener(_onPanelDismiss!);
    }

    bool RemoveFromQueue(Panel panel)
    {
        int index = IndexOf(panel);
        if (index < 0) return false;
        panel.onShow.RemoveListener(_onPanelShow!);
        panel.onDismiss.RemoveListener(_onPanelDismiss!);
        _panelQueue.RemoveAt(index);
        return true;
    }

    // A panel destroyed while it waited raises no dismiss; it must never be shown, nor stay current. True when the
    // current one was destroyed.
    bool DropDestroyed()
    {
        _panelQueue.RemoveAll(entry => entry.panel.isDestroyed);
        if (_current is not { isDestroyed: true }) return false;
        _current = null;
        return true;
    }

        int IndexOf(Panel panel)
    {
        for (int i = 0; i < _panelQueue.Count; i++)
            if (_panelQueue[i].panel == panel) return i;
        return -1;
    }

    // Entries never compare equal (tickets differ), so the unstable sort still gives one order.
    void SortQueue() => _panelQueue.Sort();

    void OnPanelDismiss(Panel panel)
    {
        RemoveFromQueue(panel);
        if (_panelQueue.Count > 0)
        {
            SortQueue();
            ScheduleHead();
        }
        else if (panel == _current)
        {
            _current = null;
            SetDimEnabled(false);
        }
    }

    void OnPanelShow(Panel panel)
    {
        if (panel.dimBackground) EnableDimFor(panel);
        else SetDimEnabled(false);
    }

    // One pending step is enough: it reads the queue's head when it runs.
    void ScheduleHead()
    {
        if (_showNext is { isRunning: true }) return;
        _showNext = StartRoutine(ShowHeadNextFrame());
    }

    IEnumerator ShowHeadNextFrame()
    {
        yield return null;
        _showNext = null;
        bool lostCurrent = DropDestroyed();
        if (_panelQueue.Count == 0)
        {
            if (lostCurrent) SetDimEnabled(false);
            yield break;
        }
        var head = _panelQueue[0].panel;
        // Current before the show, so a screen that asks for a panel while it fills itself is compared with this one.
        _current = head;
        head.Show();
    }

    /// <summary>
    /// Fades the dim from its current alpha to on or off over <see cref="DimDuration"/> s of frame time. Only a fade
    /// that runs to its end settles the dim object's active state; one cut short by a newer fade does nothing.
    /// </summary>
    public void SetDimEnabled(bool enabled)
    {
        if (!_dim.IsAlive()) return;
        var dimObject = _dim!.sceneObject;
        if (!enabled && !dimObject.activeSelf) return;
        dimObject.SetActive(true);
        var group = Util.GetOrAddComponent<CanvasGroup>(dimObject);
        float target = enabled ? 1f : 0f;
        _dimInterpolator.Transform(this, [new ValueInterpolator.NumberInterpolation(group.alpha, target, alpha => group.alpha = alpha)])
            .OnEnd(() =>
            {
                if (_dimInterpolator.isFinished && dimObject.IsAlive()) dimObject.SetActive(enabled);
            });
        onDimShowing.Invoke(enabled);
    }

    /// <summary>Turns the dim on and lays it just behind the panel when the panel's canvas sorts itself.</summary>
    public void EnableDimFor(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (!_dim.IsAlive()) return;
        SetDimEnabled(true);
        if (panel.GetComponent<Canvas>() is { overrideSorting: true } own)
        {
            _dim!.overrideSorting = true;
            _dim.sortingOrder = own.sortingOrder - 1;
        }
        else _dim!.overrideSorting = false;
    }

    /// <summary>Stops drawing the world while a full-screen opaque UI covers it.</summary>
    public void OnRenderingOpaque(bool opaque)
    {
        if (_mainCamera.IsAlive()) _mainCamera!.enabled = !opaque;
    }
}
