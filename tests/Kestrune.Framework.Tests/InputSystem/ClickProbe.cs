/*
 * Turns the hooks of ClickableComponent into text, so a test can compare the exact order of a
 * press's events with a list. Entries pile up in the journal until a test clears it.
 */
using Kestrune.Common.InputSystem;
using Platform.Input;

namespace Kestrune.Framework.Tests.InputSystem;

/// <summary>A clickable that writes each hook it hears into a journal.</summary>
public sealed class ClickProbe : ClickableComponent
{
    public readonly List<string> journal = [];
    /// <summary>
    /// Returned by OnClick; with false the click is not taken and goes on to the nearest ancestor
    /// handler.
    /// </summary>
    public bool handles = true;

    public int Count(string entry) => journal.Count(e => e == entry);

    protected override bool OnClick(PointerEventData data)
    {
        journal.Add("Click");
        return handles;
    }

    protected override void OnPointerDown() => journal.Add("Down");

    protected override void OnBeforeLongClick() => journal.Add("BeforeLong");

    protected override bool OnLongClick(PointerEventData data)
    {
        journal.Add("Long");
        return true;
    }

    protected override void OnCancelLongClick() => journal.Add("CancelLong");

    protected override void OnLongClickEnded() => journal.Add("LongEnded");

    protected override void OnPointerUp(bool canceled) => journal.Add(canceled ? "UpCanceled" : "Up");
}
