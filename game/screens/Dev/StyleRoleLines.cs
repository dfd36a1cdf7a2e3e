using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Velmora.Dev;

/// <summary>
/// Writes one line per text role under its object, each in the style the loaded <see cref="TextStyle"/> names for
/// it, from a line template: the whole style sheet at a glance. The roles written on light surfaces (buttons,
/// speech bubbles) use a second template that carries such a surface. The lines are made when the object first wakes.
/// </summary>
public class StyleRoleLines : Component
{
    static readonly (string role, Func<string?> style, bool onLight)[] s_roles =
    [
        ("Normal", () => TextStyle.Normal, false),
        ("Secondary", () => TextStyle.Secondary, false),
        ("H1", () => TextStyle.H1, false),
        ("H2", () => TextStyle.H2, false),
        ("Strong", () => TextStyle.Strong, false),
        ("Button", () => TextStyle.Button, true),
        ("Bubble", () => TextStyle.Bubble, true),
        ("Highlight", () => TextStyle.Highlight, false),
        ("Important", () => TextStyle.Important, false),
        ("Link", () => TextStyle.Link, false),
        ("Upgrade", () => TextStyle.Upgrade, false),
        ("Downgrade", () => TextStyle.Downgrade, false),
        ("Critical", () => TextStyle.Critical, false),
        ("Warning", () => TextStyle.Warning, false),
        ("Disabled", () => TextStyle.Disabled, false),
        ("Common", () => TextStyle.Common, false),
        ("Uncommon", () => TextStyle.Uncommon, false),
        ("Rare", () => TextStyle.Rare, false),
        ("Artifact", () => TextStyle.Artifact, false),
        ("Luxury", () => TextStyle.Luxury, false),
        ("Special", () => TextStyle.Special, false),
    ];

    // Filled by the content reader; the initializers only tell the compiler so. Each holds a label on it or below.
    [Serialized] SceneObject? _line = null;
    [Serialized] SceneObject? _lineOnLight = null;

    /// <summary>The roles written, in order.</summary>
    public static IEnumerable<string> roles => s_roles.Select(entry => entry.role);

    protected override void Awake()
    {
        if (_line is null)
        {
            Log.Error($"{name} has no line template to write the text roles with.", this);
            return;
        }
        foreach (var (role, style, onLight) in s_roles)
        {
            var line = Instantiate(onLight && _lineOnLight is not null ? _lineOnLight : _line, transform);
            line.name = role;
            line.GetComponentInChildren<TextLabel>()?.SetText(TextStyle.Style(role, style()));
        }
    }
}
