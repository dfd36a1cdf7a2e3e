using Platform.Core;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.Common;

/// <summary>
/// Binds the rich-text label of its object to a localized text, font, material and style sheet, and updates the
/// label whenever the locale, the entry or a variable changes. Listens only while enabled: a disabled label
/// keeps its last text and catches up when enabled again. One per object.
/// </summary>
[RequireComponent(typeof(TextLabel))]
public class RichTextLocalizer : Component
{
    [Serialized] LocalizedString _text = new();
    [Serialized] LocalizedFont _font = new();
    [Serialized] LocalizedMaterial _material = new();
    [Serialized] LocalizedStyleSheet _styleSheet = new();

    TextLabel _textMesh = null!;
    bool _reportedMissing;

    // Made once, so the very delegates added on enable are the ones removed on disable.
    readonly Action<string?> _onTextChanged;
    readonly Action<Font?> _onFontChanged;
    readonly Action<Material?> _onMaterialChanged;
    readonly Action<StyleSheet?> _onStyleSheetChanged;

    public RichTextLocalizer()
    {
        _onTextChanged = OnTextChanged;
        _onFontChanged = font => _textMesh.font = font;
        _onMaterialChanged = material => _textMesh.fontSharedMaterial = material;
        _onStyleSheetChanged = styleSheet => _textMesh.styleSheet = styleSheet;
    }

    /// <summary>The reference of the label's text, whose variables callers set.</summary>
    public LocalizedString localizedString => _text;

    /// <summary>Points the text at another entry of its table; the new text arrives through the change handler.</summary>
    public void SetStringEntry(string entry)
    {
        _reportedMissing = false;
        _text.SetEntry(entry);
    }

    protected override void Awake()
    {
        _textMesh = GetComponent<TextLabel>()!;
        // Content may write null for a reference it leaves out.
        _text ??= new LocalizedString();
        _font ??= new LocalizedFont();
        _material ??= new LocalizedMaterial();
        _styleSheet ??= new LocalizedStyleSheet();
        if (GetComponents<RichTextLocalizer>().Length > 1)
            Log.Error($"{sceneObject.name}: more than one {nameof(RichTextLocalizer)} on one label; they overwrite each other.", this);
    }

    protected override void OnEnable()
    {
        _text.StringChanged += _onTextChanged;
        // An asset reference the designer left empty would deliver nothing at once and wipe the label's own asset.
        if (!_font.isEmpty) _font.AssetChanged += _onFontChanged;
        if (!_material.isEmpty) _material.AssetChanged += _onMaterialChanged;
        if (!_styleSheet.isEmpty) _styleSheet.AssetChanged += _onStyleSheetChanged;
    }

    protected override void OnDisable()
    {
        _text.StringChanged -= _onTextChanged;
        _font.AssetChanged -= _onFontChanged;
        _material.AssetChanged -= _onMaterialChanged;
        _styleSheet.AssetChanged -= _onStyleSheetChanged;
    }

    void OnTextChanged(string? text)
    {
        if (text is not null)
        {
            _textMesh.SetText(text);
            return;
        }
        // No entry (or none picked): the label keeps the text it has.
        if (_text.isEmpty || _reportedMissing) return;
        _reportedMissing = true;
        var locale = GameLoop.current?.localization.currentLocale ?? "(none)";
        Log.Warning($"{sceneObject.name}: no localized text {_text} in locale {locale}; the label keeps its text.", this);
    }
}
