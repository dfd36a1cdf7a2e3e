using Kestrune.Common.Economy;
using Kestrune.UI;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Economy;

/// <summary>
/// A land bonus that raises the production of one resource on the tile it lies on. Always on: it boosts whatever
/// producer of its resource is built there.
/// </summary>
public class TileBooster : PlainBooster
{
    const string HighlightStyle = "Highlight";
    const string ImportantStyle = "Important";

    [Serialized] ResourceConfig? _resource = null;

    /// <summary>The resource whose production it raises.</summary>
    public ResourceConfig? resource => _resource;

    public override bool active => true;

    /// <summary>
    /// "land bonus:", then the boost and the resource's icon and name once discovered, or only the boost while the
    /// resource is still unknown.
    /// </summary>
    public override string ToString()
    {
        string boost = _resource is { } known && known.IsDiscovered()
            ? valueDisplay + " " + known.ToSpriteString() + " production"
            : valueDisplay + " production performance";
        return "land bonus".Style(HighlightStyle) + ":<br>" + boost.Style(ImportantStyle) + "!";
    }
}
