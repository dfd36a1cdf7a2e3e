using Platform.Rendering;

namespace Velmora.Core;

/// <summary>What lists and tooltips show of a config: a name, a description and an icon.</summary>
public interface IConfigBasicInfo
{
    string itemName { get; }

    string itemDescription { get; }

    Sprite? itemIcon { get; }
}
