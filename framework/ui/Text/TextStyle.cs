using System.Globalization;
using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Names the rich-text style of each text role, so screens write <c>text.Style(TextStyle.Critical)</c> and the
/// style sheet decides the look. The loaded asset is the instance of its loop; before one loads every role is none
/// and styled text stays plain.
/// </summary>
public class TextStyle : DataAsset
{
    // One per loop: a finished game's asset must not style the next one's texts.
    static readonly PerLoop<TextStyle?> s_instance = new(() => null);

    [Serialized] string _normal = "Normal";
    [Serialized] string _secondary = "Secondary";
    [Serialized] string _h1 = "H1";
    [Serialized] string _h2 = "H2";
    [Serialized] string _strong = "Strong";
    [Serialized] string _button = "Button";
    [Serialized] string _bubble = "Bubble";
    [Serialized] string _highlight = "Highlight";
    [Serialized] string _important = "Important";
    [Serialized] string _link = "Link";
    [Serialized] string _upgrade = "Upgrade";
    [Serialized] string _downgrade = "Downgrade";
    [Serialized] string _critical = "Critical";
    [Serialized] string _warning = "Warning";
    [Serialized] string _disabled = "Disabled";
    [Serialized] string _common = "Common";
    [Serialized] string _uncommon = "Uncommon";
    [Serialized] string _rare = "Rare";
    [Serialized] string _artifact = "Artifact";
    [Serialized] string _luxury = "Luxury";
    [Serialized] string _special = "Special";

    /// <summary>The loaded text-style asset, or none.</summary>
    public static TextStyle? instance => s_instance.valueOrDefault;

    public static string? Normal => instance?._normal;
    public static string? Secondary => instance?._secondary;
    public static string? H1 => instance?._h1;
    public static string? H2 => instance?._h2;
    public static string? Strong => instance?._strong;
    public static string? Button => instance?._button;
    public static string? Bubble => instance?._bubble;
    public static string? Highlight => instance?._highlight;
    public static string? Important => instance?._important;
    public static string? Link => instance?._link;
    public static string? Upgrade => instance?._upgrade;
    public static string? Downgrade => instance?._downgrade;
    public static string? Critical => instance?._critical;
    public static string? Warning => instance?._warning;
    public static string? Disabled => instance?._disabled;
    public static string? Common => instance?._common;
    public static string? Uncommon => instance?._uncommon;
    public static string? Rare => instance?._rare;
    public static string? Artifact => instance?._artifact;
    public static string? Luxury => instance?._luxury;
    public static string? Special => instance?._special;

    /// <summary>Each role's field and the style it names, in the order the roles are declared.</summary>
    public IReadOnlyList<(string field, string style)> roleStyles =>
    [
        (nameof(_normal), _normal),
        (nameof(_secondary), _secondary),
        (nameof(_h1), _h1),
        (nameof(_h2), _h2),
        (nameof(_strong), _strong),
        (nameof(_button), _button),
        (nameof(_bubble), _bubble),
        (nameof(_highlight), _highlight),
        (nameof(_important), _important),
        (nameof(_link), _link),
        (nameof(_upgrade), _upgrade),
        (nameof(_downgrade), _downgrade),
        (nameof(_critical), _critical),
        (nameof(_warning), _warning),
        (nameof(_disabled), _disabled),
        (nameof(_common), _common),
        (nameof(_uncommon), _uncommon),
        (nameof(_rare), _rare),
        (nameof(_artifact), _artifact),
        (nameof(_luxury), _luxury),
        (nameof(_special), _special),
    ];

    /// <summary>
    /// The text inside a style tag of the named style; without a style (none or empty) the text as it is, so a
    /// role read before the asset loads leaves the text plain instead of writing an empty tag.
    /// </summary>
    public static string Style(object? text, string? style)
    {
        var plain = Convert.ToString(text, CultureInfo.InvariantCulture) ?? "";
        return string.IsNullOrEmpty(style)
            ? plain
            : string.Format(CultureInfo.InvariantCulture, "<style={0}>{1}</style>", style, plain);
    }

    protected override void OnEnable() => s_instance.value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.valueOrDefault, this)) s_instance.value = null;
    }
}
