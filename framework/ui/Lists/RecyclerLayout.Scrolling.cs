using System.Numerics;

namespace Kestrune.UI;

public partial class RecyclerLayout
{
    /// <summary>
    /// Scrolls so the row of <paramref name="position"/> sits in the middle of the view, as far as the content
    /// allows: never past the top (a list shorter than its view stays at the top) nor past the end. Smooth, it
    /// glides there over the next frames; else it is there now, rows bound.
    /// </summary>
    public void ScrollToPosition(int position, bool smooth)
    {
        if (content is not { } list || _columns <= 0) return;
        int row = position / _columns;
        var current = list.anchoredPosition;
        Vector2 target;
        if (vertical)
        {
            float y = row * (_cellHeight + _rowSpacing) - viewportHeight / 2f + _cellHeight / 2f;
            target = new Vector2(current.X, Math.Clamp(y, 0f, Math.Max(0f, layoutHeight - viewportHeight)));
        }
        else
        {
            float d = row * (_cellWidth + _rowSpacing) - viewportWidth / 2f + _cellWidth / 2f;
            target = new Vector2(-Math.Clamp(d, 0f, Math.Max(0f, layoutWidth - viewportWidth)), current.Y);
        }
        if (smooth)
        {
            _targetPosition = target;
            _smoothScroll = true;
            return;
        }
        _smoothScroll = false;
        _scrollRect?.StopMovement();
        list.anchoredPosition = target;
        DrawItems();
    }

    /// <summary>
    /// One frame of a smooth scroll: 0.18 of the remaining way, until it is within <see cref="SMOOTHNESS_ACCURACY"/>
    /// of the target, where it stops without a last jump.
    /// </summary>
    void StepSmoothScroll()
    {
        if (!_smoothScroll || content is not { } list) return;
        var position = list.anchoredPosition;
        if (Vector2.Distance(position, _targetPosition) < SMOOTHNESS_ACCURACY)
        {
            _smoothScroll = false;
            return;
        }
        list.anchoredPosition = position + (_targetPosition - position) * SmoothScrollShare;
    }
}
