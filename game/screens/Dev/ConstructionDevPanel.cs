using System.Globalization;
using System.Text;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Dev;

/// <summary>
/// The developer construction panel, standing in for the construction screens until they exist: rows on its canvas
/// for the selected tile (see <see cref="DevPanelRows"/>), each clickable, the first nine also picked by the number
/// keys (through <see cref="MapDevKeys"/>). It follows the map's selection, keeps the tile when a new view replaces
/// the selected one (a site going up, a building put up), and hides when nothing is selected.
/// </summary>
/// <remarks>
/// The panel reads many models at once (plans, bank, sites, houses), and progress and taxes move every frame, so it
/// is refreshed a few times a second while a tile is held, at once when the selection changes, and right before a
/// pick, so a pick always acts on what is there now.
/// </remarks>
[RequireComponent(typeof(AutoResolver))]
public class ConstructionDevPanel : Component
{
    const double RefreshSeconds = 0.25;

    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] Bank? _bank = null;
    [Serialized] ConstructionEvent? _constructionRequested = null;
    [Serialized] RewardEvent? _demolitionReward = null;
    [Serialized] TileEvent? _buildingDemolished = null;
    /// <summary>Shown while a tile is held; holds the heading and the rows.</summary>
    [Serialized] SceneObject? _body = null;
    [Serialized] TextLabel? _heading = null;
    /// <summary>One row: a button with a label on it or below.</summary>
    [Serialized] SceneObject? _rowTemplate = null;

    readonly List<DevPanelRow> _rows = [];
    readonly List<(SceneObject row, Button? button, TextLabel? label)> _views = [];
    readonly StringBuilder _headingText = new();
    DevPanelRows? _content;
    SceneObject? _selectedObject;
    double _nextRefresh;

    [Resolve] public ConstructionController? constructionController { get; set; }

    [Resolve] public MapView? mapView { get; set; }

    /// <summary>The tile shown; none while nothing is selected.</summary>
    public TileData? tile { get; private set; }

    /// <summary>The rows shown, in order: row 1 is the first.</summary>
    public IReadOnlyList<DevPanelRow> rows => _rows;

    /// <summary>The heading shown above the rows.</summary>
    public string heading => _headingText.ToString();

    protected override void Start()
    {
        if (!constructionController.IsAlive() || !_bank.IsAlive() || _body is null || _heading is null || _rowTemplate is null)
        {
            Log.Error($"{name}: the construction panel needs a construction controller, a bank, a body, a heading and a row template", this);
            return;
        }
        _content = new DevPanelRows(constructionController, _bank, _constructionRequested, _demolitionReward, _buildingDemolished);
        Refresh();
    }

    protected override void Update()
    {
        if (FollowSelection() || Time.unscaledTimeAsDouble >= _nextRefresh) Refresh();
    }

    /// <summary>Picks row <paramref name="index"/> (0 is row 1) as it is now; the answer is what was logged.</summary>
    public string Pick(int index)
    {
        FollowSelection();
        Refresh();
        string key = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (index < 0 || index >= _rows.Count) return Report($"{key}: the panel has no row {key}");
        var row = _rows[index];
        string answer = row.pick is { } pick ? pick() : RichTextPlainText.Strip(row.text);
        // What the pick changed may show only once its events have run.
        _nextRefresh = 0;
        return Report($"{key}: {answer}");
    }

    // A new selection is taken up; when nothing is selected, a view destroyed under the selection (replaced by the
    // map) keeps its tile, while a live view that was deselected lets it go. True when the tile shown changed.
    bool FollowSelection()
    {
        var selected = MapInputHandler.selectedTile;
        if (selected is not null)
        {
            if (ReferenceEquals(selected, _selectedObject)) return false;
            _selectedObject = selected;
            tile = selected.GetComponent<TileView>()?.tileData;
            return true;
        }
        if (_selectedObject is null || !_selectedObject.IsAlive()) return false;
        _selectedObject = null;
        tile = null;
        return true;
    }

    void Refresh()
    {
        _nextRefresh = Time.unscaledTimeAsDouble + RefreshSeconds;
        _rows.Clear();
        _headingText.Clear();
        if (_content is null || _body is null) return;
        if (tile is not { } shown)
        {
            if (_body.activeSelf) _body.SetActive(false);
            return;
        }
        _content.Fill(shown, ViewOf(shown), _headingText, _rows);
        Draw();
    }

    TileView? ViewOf(TileData shown)
    {
        if (_selectedObject.IsAlive() && _selectedObject.GetComponent<TileView>() is { } selected) return selected;
        return mapView.IsAlive() ? mapView.GetTile(shown) : null;
    }

    void Draw()
    {
        _body!.SetActive(true);
        _heading!.SetText(_headingText.ToString());
        for (int i = 0; i < _rows.Count; i++)
        {
            var (row, button, label) = RowView(i);
            if (!row.activeSelf) row.SetActive(true);
            label?.SetText(string.Format(CultureInfo.InvariantCulture, "{0}. {1}", i + 1, _rows[i].text));
            if (button is not null) button.interactable = _rows[i].canPick;
        }
        for (int i = _rows.Count; i < _views.Count; i++)
            if (_views[i].row.activeSelf) _views[i].row.SetActive(false);
    }

    (SceneObject row, Button? button, TextLabel? label) RowView(int index)
    {
        while (_views.Count <= index)
        {
            int at = _views.Count;
            var row = Instantiate(_rowTemplate!, _body!.transform);
            row.name = string.Format(CultureInfo.InvariantCulture, "Row {0}", at + 1);
            var button = row.GetComponentInChildren<Button>();
            button?.onClick.AddListener(() => Pick(at));
            _views.Add((row, button, row.GetComponentInChildren<TextLabel>()));
        }
        return _views[index];
    }

    string Report(string message)
    {
        Log.Info(message, this);
        return message;
    }
}
