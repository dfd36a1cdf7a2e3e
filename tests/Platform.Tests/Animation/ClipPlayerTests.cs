/*
 * Plays clips on a small UI panel through a ClipPlayer and checks the pose, the playing flag and
 * the layers' state. The constructor builds the panel, its canvas group, an icon child and the
 * player; curve paths are relative to the panel, so an empty path is the panel itself. Tests add
 * clips to the player, start them by name on the base layer or through GetLayer, then either run
 * frames or set a time and call Sample. Show supplies a clip that changes over time and Hold a
 * clip with default settings, while Pose turns the panel's state into one comparable string.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.Animation;

/// <summary>
/// Clips of a UI panel (its rect, canvas group, an icon's colour and active flag) on a clip player: sampled at
/// times, run past their length by wrap mode, rewound, and mixed in layers. Frames are 0.1 s.
/// </summary>
public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// Declared before the objects below, which the constructor makes inside this game's scene.
    /// </summary>
    readonly SceneFixture _game = new();
    readonly ClipPlayer _player;
    readonly RectTransform _panel;
    readonly CanvasGroup _group;
    readonly Image _icon;

    public ClipPlayerTests()
    {
        // These objects are live at once, with no dormant template, so frames run by a test drive
        // the player directly.
        _panel = new SceneObject("Panel").MakeRectTransform();
        _group = _panel.sceneObject.AddComponent<CanvasGroup>();
        var icon = new SceneObject("Icon").MakeRectTransform();
        icon.SetParent(_panel, worldPositionStays: false);
        _icon = icon.sceneObject.AddComponent<Image>();
        _player = _panel.sceneObject.AddComponent<ClipPlayer>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Two numbers are enough for the rect properties. Alpha and Active read only x, so their y is
    /// left at 0.
    /// </summary>
    static TransformCurve Curve(string path, TransformProperty property, params (float time, float x, float y)[] keys) =>
        new() { path = path, property = property, keys = [.. keys.Select(k => new Keyframe(k.time, new Vector3(k.x, k.y, 0f)))] };

    /// <summary>
    /// Colour keys fill the keyframe's color and not its value. The hex digits are red, green,
    /// blue, then alpha.
    /// </summary>
    static TransformCurve Colors(string path, params (float time, string hex)[] keys) =>
        new() { path = path, property = TransformProperty.Color, keys = [.. keys.Select(k => new Keyframe { time = k.time, color = Color.FromHex(k.hex) })] };

    /// <summary>A panel showing itself over a second: slides, grows till half time, fades in, tints and shows its icon.</summary>
    static AnimationClip Show(WrapMode wrap = WrapMode.Once, float length = 1f, bool loop = false) => new()
    {
        name = "Show",
        length = length,
        wrap = wrap,
        loop = loop,
        curves =
        [
            Curve("", TransformProperty.AnchoredPosition, (0f, 0f, 0f), (length, 100f, 50f)),
            Curve("", TransformProperty.SizeDelta, (0f, 10f, 10f), (length / 2f, 30f, 20f)),
            Curve("", TransformProperty.Alpha, (0f, 0f, 0f), (length, 1f, 0f)),
            Colors("Icon", (0f, "#FF000000"), (length, "#0000FFFF")),
            Curve("Icon", TransformProperty.Active, (0f, 0f, 0f), (length / 2f, 1f, 0f)),
        ],
    };

    /// <summary>
    /// Length, wrap and loop stay at the clip's defaults. A curve with a single key gives the same
    /// value at whatever time it is sampled.
    /// </summary>
    static AnimationClip Hold(string name, params TransformCurve[] curves) => new() { name = name, curves = [.. curves] };

    /// <summary>
    /// Numbers are rounded to two decimals and trailing zeros dropped, so an expected string has to
    /// write 12.5 and 0 and not 12.50 or 0.00.
    /// </summary>
    string Pose() =>
        $"{_panel.anchoredPosition.X:0.##},{_panel.anchoredPosition.Y:0.##} size {_panel.sizeDelta.X:0.##},{_panel.sizeDelta.Y:0.##} " +
        $"alpha {_group.alpha:0.##} {_icon.color.ToHex()} {(_icon.sceneObject.activeSelf ? "on" : "off")}";

    /// <summary>
    /// Sample poses at once without a frame being run. Times outside the clip clamp to its ends,
    /// and size keeps its last key from 0.5 s on. At 0.25 s red is 255 * 0.75, BF, and blue 255 *
    /// 0.25, 40. Active does not blend: the icon is still off midway between its keys and on at the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0f, "0,0 size 10,10 alpha 0 #FF000000 off")]
    [InlineData(0.25f, "25,12.5 size 20,15 alpha 0.25 #BF004040 off")]
    [InlineData(0.5f, "50,25 size 30,20 alpha 0.5 #80008080 on")]
    [InlineData(0.75f, "75,37.5 size 30,20 alpha 0.75 #4000BFBF on")]
    [InlineData(1f, "100,50 size 30,20 alpha 1 #0000FFFF on")]
    [InlineData(3f, "100,50 size 30,20 alpha 1 #0000FFFF on")]
    [InlineData(-1f, "0,0 size 10,10 alpha 0 #FF000000 off")]
    public void A_clip_sampled_at_a_time_poses_rect_alpha_colour_and_active(float time, string pose)
    {
        _player.clips.Add(Show());
        _player.Play("Show");
        _player.time = time;

        _player.Sample();

        Assert.Equal(pose, Pose());
    }

    /// <summary>
    /// Reaching the length counts as the end: ten frames of 0.1 s stop a 1 s Once clip, with its
    /// last pose left in place. Fifteen frames put a loop at 0.5 s, so x 50. The loop flag matters
    /// only under Default, where it means Loop; an explicit Once overrules it.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, false, 1f, 9, true, 90f)]
    [InlineData(WrapMode.Once, false, 1f, 10, false, 100f)]
    [InlineData(WrapMode.Once, false, 0.5f, 4, true, 80f)]
    [InlineData(WrapMode.Once, false, 0.5f, 5, false, 100f)]
    [InlineData(WrapMode.Loop, false, 1f, 15, true, 50f)]
    [InlineData(WrapMode.ClampForever, false, 1f, 15, true, 100f)]
    [InlineData(WrapMode.Default, true, 1f, 15, true, 50f)]
    [InlineData(WrapMode.Default, false, 1f, 15, false, 100f)]
    [InlineData(WrapMode.Once, true, 1f, 15, false, 100f)]
    public void Past_its_length_a_clip_wraps_as_its_mode_says(WrapMode wrap, bool loop, float length, int frames, bool playing, float x)
    {
        _player.clips.Add(Show(wrap, length, loop));
        _player.Play("Show");

        _game.RunFrames(frames);

        Assert.Equal(playing, _player.isPlaying);
        Assert.Equal(x, _panel.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Counts what the thread allocates over whole game frames, so an allocation elsewhere in the
    /// frame fails this too.
    /// </summary>
    [Fact]
    public void The_frames_of_a_looping_size_clip_allocate_nothing()
    {
        _player.clips.Add(new AnimationClip
        {
            name = "Pulse",
            length = 0.5f,
            wrap = WrapMode.Loop,
            curves = [Curve("", TransformProperty.SizeDelta, (0f, 10f, 10f), (0.5f, 30f, 20f))],
        });
        _player.Play("Pulse");
        // These frames come before the count so that first-time work, such as finding the curve's
        // target and compiling code, is left out of it.
        _game.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten frames are two turns of the 0.5 s clip, so the wrap back to the start is measured as
        // well.
        _game.RunFrames(10);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_player.isPlaying);
    }

    // A loop run 1.5 turns sits at x 50; one held at its end at x 100.
    [Theory]
    [InlineData(WrapMode.Loop, WrapMode.Once, false, 100f)]
    [InlineData(WrapMode.ClampForever, WrapMode.Once, false, 100f)]
    [InlineData(WrapMode.Once, WrapMode.Loop, true, 50f)]
    [InlineData(WrapMode.Once, WrapMode.ClampForever, true, 100f)]
    [InlineData(WrapMode.Loop, WrapMode.Default, true, 50f)]
    public void A_layer_can_play_a_clip_wrapped_its_own_way(WrapMode clipWrap, WrapMode playedAs, bool playing, float x)
    {
        // The base layer plays nothing here, so x comes from layer 1 alone. A mode given to Play
        // replaces the clip's own, while Default falls back to it: a Loop clip played as Default
        // still loops.
        _player.clips.Add(Show(clipWrap));
        var layer = _player.GetLayer(1);
        layer.Play("Show", playedAs);

        _game.RunFrames(15);

        Assert.Equal(playing, layer.isPlaying);
        Assert.Equal(x, _panel.anchoredPosition.X, 3);

        // A later play without a mode follows the clip again.
        layer.Play("Show");
        Assert.Equal(WrapMode.Default, layer.wrap);
    }

    /// <summary>
    /// Rewind takes each playing layer back to time 0, and the sample then chooses who poses.
    /// Without a name, Wide on layer 1 is applied over Show and gives size 40; with the name Show,
    /// only that clip poses and the size is 10. Layer 1's time is 0 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rewind_then_sample_gives_the_first_pose_of_every_playing_layer(bool byName)
    {
        _player.clips.Add(Show(WrapMode.Loop));
        _player.clips.Add(Hold("Wide", Curve("", TransformProperty.SizeDelta, (0f, 40f, 40f), (1f, 80f, 80f))));
        _player.Play("Show");
        _player.GetLayer(1).Play("Wide");
        // Moves both clips to 0.7 s, where Wide's size would be 68, so the first pose cannot be
        // left over from the start.
        _game.RunFrames(7);

        _player.Rewind();
        if (byName) _player.Sample("Show");
        else _player.Sample();

        Assert.Equal(byName ? "0,0 size 10,10 alpha 0 #FF000000 off" : "0,0 size 40,40 alpha 0 #FF000000 off", Pose());
        Assert.Equal(0f, _player.GetLayer(1).time);
    }

    // The base layer holds x at 100; an upper layer pushes it to 200 and fades the group, which nothing below
    // drives, from its resting 1 toward 0. Several frames pass, so a mix that crept from the last pose would show.
    [Theory]
    [InlineData(1f, 200f, 0f)]
    [InlineData(0.5f, 150f, 0.5f)]
    [InlineData(0.25f, 125f, 0.75f)]
    [InlineData(0f, 100f, 1f)]
    [InlineData(2f, 200f, 0f)]
    [InlineData(-1f, 100f, 1f)]
    public void A_later_layer_moves_what_it_drives_toward_its_pose_by_its_weight(float weight, float x, float alpha)
    {
        // x is 100 + 100 * weight and alpha is 1 - weight, with the weight held to 0 through 1, so
        // 2 acts as 1 and -1 as 0. Mixing from the last pose instead would halve alpha each frame
        // at weight 0.5, ending near 0.06 after four.
        _player.clips.Add(Hold("Base", Curve("", TransformProperty.AnchoredPosition, (0f, 100f, 0f))));
        _player.clips.Add(Hold("Nudge",
            Curve("", TransformProperty.AnchoredPosition, (0f, 200f, 0f)),
            Curve("", TransformProperty.Alpha, (0f, 0f, 0f))));
        _player.Play("Base");
        var upper = _player.GetLayer(1);
        // Set before Play, which must leave the weight as it is.
        upper.weight = weight;
        upper.Play("Nudge");

        _game.RunFrames(4);

        Assert.Equal(x, _panel.anchoredPosition.X, 3);
        Assert.Equal(alpha, _group.alpha, 3);
    }

    /// <summary>
    /// Each of the three layers drives the same property with its own value, so x alone tells which
    /// is on top: 300 for Pop, 200 for Middle, 100 for Base.
    /// </summary>
    [Fact]
    public void The_top_layer_wins_and_once_it_ends_or_stops_the_layers_below_pose_again()
    {
        _player.clips.Add(Hold("Base", Curve("", TransformProperty.AnchoredPosition, (0f, 100f, 0f))));
        _player.clips.Add(Hold("Middle", Curve("", TransformProperty.AnchoredPosition, (0f, 200f, 0f))));
        _player.clips.Add(new AnimationClip { name = "Pop", length = 0.3f, curves = [Curve("", TransformProperty.AnchoredPosition, (0f, 300f, 0f))] });
        _player.Play("Base");
        _player.GetLayer(1).Play("Middle");
        _player.GetLayer(2).Play("Pop");

        _game.RunFrames(2);
        Assert.Equal(300f, _panel.anchoredPosition.X);
        // Four frames make 0.4 s, past Pop's 0.3 s. An ended layer stops posing and does not hold
        // its last value over the layers below.
        _game.RunFrames(2);
        Assert.False(_player.GetLayer(2).isPlaying);
        Assert.Equal(200f, _panel.anchoredPosition.X);

        // Stopping by name reaches the layer that plays the clip and leaves the base layer
        // running.
        _player.Stop("Middle");
        _game.RunFrame();
        Assert.Equal(100f, _panel.anchoredPosition.X);
        Assert.True(_player.isPlaying);
        // Layers that ended or were stopped still count, so their indexes stay valid.
        Assert.Equal(3, _player.layerCount);
    }

    /// <summary>
    /// Valid indexes run from 0 to MaxLayers - 1, and the cases are the nearest values outside
    /// either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(ClipPlayer.MaxLayers)]
    public void A_layer_index_out_of_range_is_refused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _player.GetLayer(index));

    /// <summary>
    /// The icon exists but has no canvas group, so the path resolves and the property does not.
    /// Three frames must leave a single warning and not one per frame, and the panel curve listed
    /// after it must still apply.
    /// </summary>
    [Fact]
    public void A_curve_whose_target_lacks_its_property_is_warned_about_once_and_the_rest_still_play()
    {
        _player.clips.Add(Hold("Odd",
            Curve("Icon", TransformProperty.Alpha, (0f, 0.5f, 0f)),
            Curve("", TransformProperty.AnchoredPosition, (0f, 7f, 0f))));
        _player.Play("Odd");

        _game.RunFrames(3);

        var warning = Assert.Single(_game.log.At(LogLevel.Warning));
        Assert.Contains("clip Odd drives Alpha of Icon, which has nothing with an alpha", warning.message, StringComparison.Ordinal);
        Assert.Equal(7f, _panel.anchoredPosition.X);
    }

    /// <summary>
    /// Twelve frames reach 1.2 s, which loops to 0.2 s. Each colour channel is then 255 * 0.2 = 51,
    /// hex 33, with alpha full throughout, and Active still has its first key's 1 because the
    /// change comes at 0.5 s.
    /// </summary>
    [Fact]
    public void Clips_from_content_read_their_wrap_mode_and_colour_keys()
    {
        _game.WriteContent("assets/Blink.json", """
            { "$type": "Platform.Animation.AnimationClip", "$name": "Blink", "length": 1, "wrap": "Loop",
              "curves": [
                { "path": "Icon", "property": "Color", "keys": [ { "time": 0, "color": "#000000FF" }, { "time": 1, "color": "#FFFFFFFF" } ] },
                { "path": "Icon", "property": "Active", "keys": [ { "time": 0, "value": { "x": 1 } }, { "time": 0.5, "value": { "x": 0 } } ] } ] }
            """);
        // Comparing the errors as text makes a failed load show what went wrong, before Get is
        // asked for the clip.
        Assert.Empty(_game.loop.LoadContent(logEach: false).errors.Select(e => e.ToString()));
        var blink = _game.loop.assets.Get<AnimationClip>("Blink");
        _player.clips.Add(blink);
        _player.Play("Blink");

        _game.RunFrames(12);

        Assert.Equal(WrapMode.Loop, blink.wrapMode);
        Assert.Equal("#333333FF", _icon.color.ToHex());
        Assert.True(_icon.sceneObject.activeSelf);
    }
}
