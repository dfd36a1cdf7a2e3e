using System.Collections;
using Platform.Animation;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Plays its set's show, dismiss and content-change transitions on the clip player of its object. A dismiss or
/// content change runs as the transition routine, which the next one replaces; a delayed show waits on its own
/// routine, and any transition asked for meanwhile cancels it, so a panel dismissed during the delay never shows.
/// </summary>
public class TransitionAnimation : Component
{
    const string NoPlayer = "Animation component not present";

    [Serialized] AnimationSet? _transitionAnimationSet;

    ClipPlayer? _animation;
    Routine? _transitionRoutine;
    Routine? _delayedShow;

    // Which transition is current; a routine that sees a newer one stops without touching its state.
    int _transitionId;

    public AnimationSet? transition
    {
        get => _transitionAnimationSet;
        set => _transitionAnimationSet = value;
    }

    /// <summary>Whether a dismiss or content-change routine is running.</summary>
    public bool isInTransition => _transitionRoutine is { isRunning: true };

    protected override void Awake()
    {
        _animation = GetComponent<ClipPlayer>();
    }

    // Found when created; a player added after this component is picked up on first use.
    ClipPlayer? clipPlayer => _animation ??= GetComponent<ClipPlayer>();

    protected override void OnEnable()
    {
        if (clipPlayer is { } clips) _transitionAnimationSet?.AnimateIdle(clips);
    }

    /// <summary>Plays the show clip now, or after <paramref name="delay"/> seconds holding its first pose.</summary>
    public void PlayShowTransition(float delay)
    {
        if (clipPlayer is not { } player)
        {
            Log.Warning(NoPlayer, this);
            return;
        }
        CancelDelayedShow();
        if (delay > 0f) _delayedShow = StartRoutine(DelayedShow(player, delay));
        else _transitionAnimationSet?.AnimateShow(player);
    }

    /// <summary>
    /// Plays the dismiss clip and calls <paramref name="callback"/> once the player stops; at once when there is no
    /// player, so whoever waits for the dismissal still hears of it.
    /// </summary>
    public void PlayDismissTransition(Action<TransitionAnimation>? callback)
    {
        if (StartDismissClip(callback) is { } player) Begin(AfterClip(player, callback, ++_transitionId));
    }

    /// <summary>
    /// Plays the dismiss clip, calls <paramref name="callback"/> when it ends (the content changes there), then plays
    /// the show clip. Without a player the callback runs at once.
    /// </summary>
    public void PlayContentChangeTransition(Action<TransitionAnimation>? callback)
    {
        if (StartDismissClip(callback) is { } player) Begin(ContentChange(player, callback, ++_transitionId));
    }

    // Both transitions open with the dismiss clip, replacing a delayed show or a running transition. Without a
    // player the caller is answered at once, and there is nothing to wait for.
    ClipPlayer? StartDismissClip(Action<TransitionAnimation>? callback)
    {
        CancelDelayedShow();
        if (clipPlayer is not { } player)
        {
            Log.Warning(NoPlayer, this);
            callback?.Invoke(this);
            return null;
        }
        StopTransition();
        _transitionAnimationSet?.AnimateDismiss(player);
        return player;
    }

    void Begin(IEnumerator body)
    {
        int id = _transitionId;
        var routine = StartRoutine(body);
        // The routine may have ended inside the start, or its callback begun a newer transition.
        if (routine.isRunning && id == _transitionId) _transitionRoutine = routine;
    }

    void StopTransition()
    {
        if (_transitionRoutine is { } running) StopRoutine(running);
        _transitionRoutine = null;
    }

    void CancelDelayedShow()
    {
        if (_delayedShow is { } waiting) StopRoutine(waiting);
        _delayedShow = null;
    }

    IEnumerator DelayedShow(ClipPlayer player, float delay)
    {
        // The show clip's first pose is held through the delay.
        _transitionAnimationSet?.AnimateShow(player);
        player.Sample();
        player.Stop();
        yield return new WaitForSeconds(delay);
        _delayedShow = null;
        if (!isInTransition) player.Play();
    }

    IEnumerator AfterClip(ClipPlayer player, Action<TransitionAnimation>? callback, int id)
    {
        while (player.isPlaying) yield return null;
        End(id);
        callback?.Invoke(this);
    }

    IEnumerator ContentChange(ClipPlayer player, Action<TransitionAnimation>? callback, int id)
    {
        while (player.isPlaying) yield return null;
        callback?.Invoke(this);
        if (id != _transitionId) yield break;
        _transitionAnimationSet?.AnimateShow(player);
        while (player.isPlaying) yield return null;
        End(id);
    }

    void End(int id)
    {
        if (id != _transitionId) return;
        _transitionRoutine = null;
    }
}
