using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Velmora.Bench;

/// <summary>
/// One headless frame of an overlay canvas holding a scroll view of 250 rows, each a horizontal group of an icon
/// and a rich-text label (a styled word, a sprite and a number), in a vertical group sized by a content-size
/// fitter: 500 graphics, all on screen. The dirty frame gives every label an equal but new text (so its parse may
/// come from the cache) and marks every group, then lays out and draws, against the baseline, which draws the same
/// quads and glyph runs into the same recording backend from a list prepared in set-up. It should cost at most 3
/// times that; on a shared machine it measures about 2.8 to 3.1 times in the quieter short runs (95 to 102 µs against
/// 31 to 37 µs) and up to 4.5 times while other runs load the host; the fifth percentile of `--run-canvas` frames is
/// about 92 to 102 µs (it was 115 to 121 µs, interleaved). Its placing passes visit no
/// row, as nothing they would write differs; its input passes read each child by its kind (a label's preferred
/// size, an inner row's sizes, a layout element's values kept while no element changed), so what is left is the
/// first read of each group, padding and label, and the draw (each graphic drawing itself, a label from what it
/// kept of its layout). A frame with nothing changed skips the canvas walk and costs about 1.3 to 1.5 times the
/// replay.
/// A frame in which nothing changed should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark
{
    public const int RowCount = 250;
    public const int GraphicCount = RowCount * 2;

    // The canvas is laid out four times the window's size, so the whole list (30 units a row) fits on screen.
    static readonly Vector2 ReferenceResolution = new(4320f, 7680f);

    BenchGame? _game;
    TextLabel[] _labels = [];
    LayoutGroup[] _groups = [];
    ContentSizeFitter? _fitter;
    // Two equal copies of every row's text: each dirty frame sets the ones the labels don't hold.
    string[][] _texts = [[], []];
    int _textSet;
    PreparedCommand[] _prepared = [];

    public RecordingUIBackend recording => _game!.host.uiBackend;

    public IReadOnlyList<TextLabel> labels => _labels;

    public RectTransform content => _fitter!.rectTransform;

    /// <summary>What row <paramref name="row"/>'s label says.</summary>
    public static string RowText(int row) => $"<style=title>Row {row}</style> <sprite name=Coin> {row * 37} coins";

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var icons = Texture.Create(64, 32, TextureFormat.RGBA32);
        icons.EnsurePixels();
        var coin = new Sprite { name = "Coin", texture = icons, rect = new Rect(0, 0, 32, 32) };
        var icon = new Sprite { name = "Icon", texture = icons, rect = new Rect(32, 0, 32, 32) };
        RichTextResources.loader = (name, type) => name == "Coin" && type == typeof(Sprite) ? coin : (DataAsset?)null;
        var styles = new StyleSheet
        {
            name = "Styles",
            styles = [new Platform.Rendering.TextStyle { name = "title", openingTags = "<b><color=#FFD070>", closingTags = "</color></b>" }],
        };

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = ReferenceResolution;
        canvas.sceneObject.AddComponent<CanvasRaycaster>();

        var view = Stretched(new SceneObject("View"), canvas.sceneObject);
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var list = new SceneObject("Content").MakeRectTransform();
        list.SetParent(view, worldPositionStays: false);
        list.anchorMin = new Vector2(0f, 1f);
        list.anchorMax = Vector2.One;
        list.pivot = new Vector2(0.5f, 1f);
        list.sizeDelta = Vector2.Zero;
        list.anchoredPosition = Vector2.Zero;
        var column = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 2f;
        column.childForceExpandHeight = false;
        _fitter = list.sceneObject.AddComponent<ContentSizeFitter>();
        _fitter.verticalFit = FitMode.PreferredSize;
        scroll.content = list;

        _labels = new TextLabel[RowCount];
        _groups = new LayoutGroup[RowCount + 1];
        _groups[RowCount] = column;
        _texts = [new string[RowCount], new string[RowCount]];
        for (int i = 0; i < RowCount; i++)
        {
            var row = Child("Row" + i, list.sceneObject);
            var group = row.AddComponent<HorizontalLayoutGroup>();
            group.spacing = 8f;
            group.childForceExpandWidth = false;
            group.childForceExpandHeight = false;
            _groups[i] = group;

            var image = Child("Icon", row).AddComponent<Image>();
            image.sprite = icon;
            var size = image.sceneObject.AddComponent<LayoutElement>();
            size.preferredWidth = 28f;
            size.preferredHeight = 28f;

            var label = Child("Label", row).AddComponent<TextLabel>();
            label.styleSheet = styles;
            label.text = RowText(i);
            _labels[i] = label;
            _texts[0][i] = RowText(i);
            _texts[1][i] = RowText(i);
        }

        _game.host.RunFrame();
        _game.host.RunFrame();
        Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }

    /// <summary>
    /// The quads, glyph runs and scissors of the frame recorded in set-up, replayed straight into the backend (the
    /// list draws no triangles: it has no radial fills).
    /// </summary>
    [Benchmark(Baseline = true)]
    public int PreparedQuads()
    {
        var backend = recording;
        var screen = _game!.loop.screen;
        backend.BeginFrame(screen.width, screen.height);
        var prepared = _prepared;
        for (int i = 0; i < prepared.Length; i++)
        {
            ref readonly var c = ref prepared[i];
            switch (c.kind)
            {
                case UIDrawCommandKind.Quad: backend.DrawQuad(c.texture, c.rect, c.uv, c.color); break;
                case UIDrawCommandKind.GlyphRun: backend.DrawGlyphRun(c.font, c.text, c.a, c.fontSize, c.color, c.bold, c.italic); break;
                case UIDrawCommandKind.PushScissor: backend.PushScissor(c.rect); break;
                case UIDrawCommandKind.PopScissor: backend.PopScissor(); break;
            }
        }
        return backend.commands.Count;
    }

    /// <summary>Every label given an equal but new text and every group marked, then one frame laid out and drawn.</summary>
    [Benchmark]
    public int DirtyFrame()
    {
        _textSet ^= 1;
        var texts = _texts[_textSet];
        var labels = _labels;
        for (int i = 0; i < labels.Length; i++) labels[i].SetText(texts[i]);
        var groups = _groups;
        for (int i = 0; i < groups.Length; i++) groups[i].SetDirty();
        _fitter!.SetDirty();
        _game!.host.RunFrame();
        return recording.commands.Count;
    }

    /// <summary>A frame of the same canvas with nothing changed.</summary>
    [Benchmark]
    public int UnchangedFrame()
    {
        _game!.host.RunFrame();
        return recording.commands.Count;
    }

    void Prepare()
    {
        var commands = recording.commands;
        _prepared = new PreparedCommand[commands.Count];
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            _prepared[i] = new PreparedCommand(c.kind, c.texture, c.rect, c.uv, c.color, c.font, c.a, c.fontSize, c.bold, c.italic,
                c.kind == UIDrawCommandKind.GlyphRun ? recording.TextOf(c) : "");
        }
    }

    static RectTransform Stretched(SceneObject node, SceneObject parent)
    {
        var rect = node.MakeRectTransform();
        rect.SetParent(parent.transform, worldPositionStays: false);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }

    static SceneObject Child(string name, SceneObject parent)
    {
        var rect = new SceneObject(name).MakeRectTransform();
        rect.SetParent(parent.transform, worldPositionStays: false);
        return rect.sceneObject;
    }

    readonly record struct PreparedCommand(
        UIDrawCommandKind kind, Texture? texture, Rect rect, Rect uv, Color color, Font? font,
        Vector2 a, float fontSize, bool bold, bool italic, string text);
}
