using Platform.Rendering;

namespace Platform.UI;

/// <summary>The part of one link on one line, in label-local units; a link broken across lines has one per line.</summary>
public readonly record struct LinkRect(int link, Rect rect);
