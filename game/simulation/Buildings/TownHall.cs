using Kestrune.Common;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>The warehouse at the heart of the town, with a click of its own that scene data routes to its panel.</summary>
[RequireComponent(typeof(AutoResolver))]
public class TownHall : Warehouse
{
    [Serialized] SceneEvent _onOverrideClick = new();

    /// <summary>The town hall panel reads the era it can end from here.</summary>
    [Resolve] public ErasController? erasController { get; set; }

    public SceneEvent onOverrideClick => _onOverrideClick;

    public void OverrideClickHandle() => _onOverrideClick.Invoke();
}
