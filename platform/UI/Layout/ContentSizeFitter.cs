using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Sizes its own rect to the layout sizes of what is on its object (a group's content, a label's text): the
/// minimum or the preferred size per axis, or leaves that axis alone. The rect grows away from its pivot.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    [Serialized] FitMode _horizontalFit;
    [Serialized] FitMode _verticalFit;
    Action<TextLabel>? _onTextChanged;
    LayoutRootCache _layoutRoot;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    /// <summary>How many times this fitter has sized its rect: each rebuild of its tree counts once.</summary>
    public int layoutCount { get; private set; }

    public RectTransform rectTransform => ownRectTransform;

    public void SetLayoutHorizontal()
    {
        layoutCount++;
        Fit(LayoutAxis.Horizontal, _horizontalFit);
    }

    public void SetLayoutVertical() => Fit(LayoutAxis.Vertical, _verticalFit);

    void Fit(LayoutAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var sizes = LayoutUtility.GetSizes(rectTransform, axis);
        LayoutUtility.SetSizeAlong(rectTransform, axis, mode == FitMode.MinSize ? sizes.min : sizes.preferred);
    }

    /// <summary>Marks this fitter's layout tree for the next flush.</summary>
    public void SetDirty()
    {
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform, ref _layoutRoot);
    }

    void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable()
    {
        // A label on the same object changes its preferred size with its text.
        if (GetComponent<TextLabel>() is { } label)
        {
            _onTextChanged ??= _ => SetDirty();
            label.textChanged += _onTextChanged;
        }
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (_onTextChanged is not null && GetComponent<TextLabel>() is { } label) label.textChanged -= _onTextChanged;
    }
}
