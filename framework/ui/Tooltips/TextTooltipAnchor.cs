using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>A button that opens a text tooltip pointing at itself.</summary>
public class TextTooltipAnchor : Component
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] Button? _button = null;
    [Serialized] string _text = "";
    [Serialized] PanelOpener? _tooltipOpener = null;

    // Made once, so the delegates removed on disable are the ones added on enable.
    readonly Action _open;
    readonly Action<Panel> _onShown;

    public TextTooltipAnchor()
    {
        _open = Open;
        _onShown = OnTooltipShown;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    protected override void OnEnable() => _button?.onClick.AddListener(_open);

    protected override void OnDisable()
    {
        _tooltipOpener?.Dismiss();
        _button?.onClick.RemoveListener(_open);
    }

    public void Open() => _tooltipOpener?.Invoke(_onShown);

    void OnTooltipShown(Panel panel)
    {
        if (panel.GetComponent<Tooltip>() is { } tooltip && _button is not null) tooltip.anchor = _button.transform;
        if (panel.GetComponentInChildren<TextView>() is { } view) view.body = _text;
    }
}
