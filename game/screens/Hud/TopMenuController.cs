using Kestrune.Common;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.Core;
using Velmora.World;

namespace Velmora.UI;

/// <summary>
/// The HUD's top menu: the current era's badge and text, and while a wonder is being built, a bar with its progress.
/// Only wonder plans move the bar, since every construction site shares the construction channels.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
[ExecutionOrder(InitializationManager.InitOrderLate)]
public class TopMenuController : Component
{
    [Serialized] TextLabel? _currentEraSymbol = null;
    [Serialized] TextLabel? _currentEraText = null;
    [Serialized] Image? _currentEraIcon = null;
    [Serialized] TextProgressBar? _wonderConstructionProgress = null;

    /// <summary>The era's row and its details, which the era screens open.</summary>
    [Serialized] SceneObject? _eraItem = null;
    [Serialized] SceneObject? _eraDetails = null;

    [Resolve] public ErasController? erasController { get; set; }

    public SceneObject? eraItem => _eraItem;

    public SceneObject? eraDetails => _eraDetails;

    /// <summary>The wonder bar is showing.</summary>
    public bool isWonderProgressShown => _wonderConstructionProgress.IsAlive() && _wonderConstructionProgress.sceneObject.activeSelf;

    protected override void Start() => Refresh();

    /// <summary>Writes the current era's badge (in the warning style) and text; an icon only when the era has one.</summary>
    public void Refresh()
    {
        if (!erasController.IsAlive() || erasController.current is not { } era) return;
        if (_currentEraSymbol.IsAlive()) _currentEraSymbol.SetText(TextStyle.Style(era.badgeText, TextStyle.Warning));
        if (_currentEraText.IsAlive()) _currentEraText.SetText(era.ToString());
        if (_currentEraIcon.IsAlive() && era.icon is { } icon) _currentEraIcon.sprite = icon;
    }

    /// <summary>Bound to the era channels, which carry the era: the menu shows whichever is current.</summary>
    public void Refresh(EraDefinition era) => Refresh();

    /// <summary>A wonder's construction began: the bar appears empty, with the wonder's icon.</summary>
    public void ShowWonderConstructionProgress(TileData tile, ConstructionPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (plan.isWorldWonder) Show(plan);
    }

    /// <summary>
    /// A construction progressed: a wonder's moves the bar. A wonder site restored from the save file reports
    /// progress without a start, so the bar appears then.
    /// </summary>
    public void RefreshWonderConstructionProgress(float progress, ConstructionPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (!plan.isWorldWonder || !_wonderConstructionProgress.IsAlive()) return;
        if (!isWonderProgressShown) Show(plan);
        _wonderConstructionProgress.normalizedValue = progress;
    }

    /// <summary>A construction finished: a wonder's hides the bar.</summary>
    public void HideWonderConstructionProgress(TileData tile, ConstructionPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (plan.isWorldWonder) HideWonderConstructionProgress();
    }

    /// <summary>Hides the bar, clears its icon and empties it.</summary>
    public void HideWonderConstructionProgress()
    {
        if (!_wonderConstructionProgress.IsAlive()) return;
        _wonderConstructionProgress.sceneObject.SetActive(false);
        if (_wonderConstructionProgress.icon.IsAlive()) _wonderConstructionProgress.icon.sprite = null;
        _wonderConstructionProgress.normalizedValue = 0f;
    }

    void Show(ConstructionPlan plan)
    {
        if (!_wonderConstructionProgress.IsAlive()) return;
        _wonderConstructionProgress.sceneObject.SetActive(true);
        if (_wonderConstructionProgress.icon.IsAlive()) _wonderConstructionProgress.icon.sprite = plan.building?.icon;
        _wonderConstructionProgress.normalizedValue = 0f;
    }
}
