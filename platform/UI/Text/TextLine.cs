namespace Platform.UI;

/// <summary>
/// One laid-out line: its elements (<see cref="firstElement"/>, <see cref="elementCount"/>, a line break
/// included), its baseline, how far it reaches above and below it, and where its drawn part starts and how wide it
/// is (trailing spaces left out), in label-local units.
/// </summary>
public readonly record struct TextLine(int firstElement, int elementCount, float baseline, float ascent, float descent, float left, float width)
{
    public float top => baseline + ascent;

    public float bottom => baseline - descent;
}
