namespace Platform.UI;

/// <summary>
/// What a row or column reads of its own settings when it places its children: its padding, spacing, alignment
/// and child size flags, as one value a kept layout tree compares from run to run (the padding's fields can be
/// changed in place, unnoticed, so they are read each time).
/// </summary>
internal readonly record struct RowSettings(
    int left, int right, int top, int bottom, float spacing, TextAnchor alignment,
    bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight);
