/*
 * Checks a tool that photographs a scene once for each combination of locale, screen size and
 * variant. The constructor builds the scene, and a log listener takes a snapshot of it whenever a
 * file is reported saved, since the tool moves on to other variants afterwards. The tests start a
 * run, step frames until it ends or reaches a given file, then compare snapshots, files on disk
 * and the paused or resumed state of the scene. One test calls the path builder directly, without
 * a run.
 */
using System.Buffers.Binary;
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Format = Kestrune.Common.StoreScreenshotTool.FileFormat;
using ScreenSize = Kestrune.Common.StoreScreenshotTool.Resolution;

namespace Kestrune.Framework.Tests.Screenshots;

/// <summary>
/// A scene of two variant groups (Day/Night, Busy/Calm), each variant a box drawn in its own material, photographed
/// by an off-screen camera into the recording backend, with an animator and particles (one below the other) to
/// pause.
/// </summary>
public sealed class StoreScreenshotToolTests : IDisposable
{
    readonly GameFixture _game = new(frameTime: 1f / 30f);
    readonly string _target;
    readonly Camera _camera;
    readonly Animator _animator;
    readonly ParticleSystem _particles;
    readonly ParticleSystem _childParticles;
    readonly Dictionary<string, SceneObject> _variants = [];
    /// <summary>
    /// Filled by the log listener in the order the files are saved, so tests can check order as
    /// well as content.
    /// </summary>
    readonly List<(string path, string[] drawn, string[] active)> _captures = [];
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };

    public StoreScreenshotToolTests()
    {
        // The locale files have to be written before the content is loaded.
        foreach (var locale in new[] { "en", "de" })
            _game.WriteContent($"localization/{locale}/Main.json", """{ "entries": { "title": "Velmora" } }""");
        _game.LoadContent();
        _target = Path.Combine(_game.contentDirectory, "..", "shots");
        _camera = new SceneObject("Shot Camera").AddComponent<Camera>();
        _camera.transform.position = new System.Numerics.Vector3(0f, 0f, -10f);
        _animator = new SceneObject("Walker").AddComponent<Animator>();
        _particles = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        _particles.loop = true;
        var child = new SceneObject("Sparks");
        child.transform.SetParent(_particles.transform);
        _childParticles = child.AddComponent<ParticleSystem>();
        _childParticles.loop = true;
        // The log event is static, so the handler must be removed in Dispose or it would keep
        // reacting to other tests with this test's camera.
        Log.messageLogged += OnLogged;
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _game.Dispose();
    }

    // At each saved file: which variant boxes the camera's target drew and which variants are active.
    void OnLogged(LogEntry entry)
    {
        const string saved = "Screenshot saved to ";
        if (!entry.message.StartsWith(saved, StringComparison.Ordinal)) return;
        // Relies on the camera still pointing at its off-screen target when the message is logged;
        // the recording is looked up from that target.
        var recording = RecordingOffscreenBackend.RecordingOf(_camera.targetTexture!)!;
        _captures.Add((entry.message[saved.Length..],
            [.. recording.draws.Select(d => d.material.name).Order()],
            [.. _variants.Where(v => v.Value.activeSelf).Select(v => v.Key).Order()]));
    }

    ScreenshotVariantGroup Group(params string[] names)
    {
        var group = new SceneObject("Group " + string.Join("", names)).AddComponent<ScreenshotVariantGroup>();
        group.Variants = [.. names.Select(n =>
        {
            var renderer = new SceneObject(n).AddComponent<MeshRenderer>();
            renderer.model = _box;
            // The variants share one model, so the material's name is what tells in a recording
            // which of them was drawn.
            renderer.material = new Material { name = n };
            // The key is the name at creation and does not follow a later renaming of the object.
            _variants[n] = renderer.sceneObject;
            return renderer.sceneObject;
        })];
        return group;
    }

    static ScreenSize Screen(string label, int width, int height) => new() { label = label, dimensions = [width, height] };

    /// <summary>
    /// The settings are filled in by field name, so renaming a field in the tool means changing it
    /// here too. Both pause options are on, which the checks of animator speed and particles depend
    /// on.
    /// </summary>
    StoreScreenshotTool Tool(string[] locales, ScreenSize[] screens, ScreenshotVariantGroup[] groups, Format format = Format.PNG, int samples = 0) =>
        Build.Component<StoreScreenshotTool>(
            ("_camera", _camera), ("_screens", screens), ("_format", format), ("_variantGroups", groups), ("_locales", locales),
            ("_antialiasing", (StoreScreenshotTool.Antialiasing)samples), ("_pauseAnimators", true), ("_pauseParticleSystems", true));

    static (int width, int height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    void RunToEnd(StoreScreenshotTool tool) => Assert.True(_game.RunUntilWritten(() => !tool.isGenerating), "the run did not end");

    [Fact]
    public void EveryLocaleSizeAndCombinationIsOneFileWithExactlyItsVariantsDrawn()
    {
        var tool = Tool(["en", "de"], [Screen("Phone", 40, 72), Screen("Tablet", 60, 80)], [Group("Day", "Night"), Group("Busy", "Calm")]);
        tool.Generate(_target);
        // Read before any frame has run: the scene is already paused when Generate returns.
        Assert.Equal(0f, _animator.speed);
        RunToEnd(tool);

        Assert.False(tool.failed);
        // Locale varies slowest and the last group fastest, giving 2 x 2 x 2 x 2 = 16 files. The
        // first is en/Phone/Untitled_Phone_40x72_en_Day_Busy.png. The variants are sorted to match
        // the snapshots, so Day with Busy is expected as Busy, Day.
        var expected = from locale in new[] { "en", "de" }
                       from screen in new[] { ("Phone", 40, 72), ("Tablet", 60, 80) }
                       from time in new[] { "Day", "Night" }
                       from street in new[] { "Busy", "Calm" }
                       select (Path.Combine(_target, locale, screen.Item1, $"Untitled_{screen.Item1}_{screen.Item2}x{screen.Item3}_{locale}_{time}_{street}.png"),
                           (screen.Item2, screen.Item3), new[] { time, street }.Order().ToArray());
        // Comparing the paths in sequence also proves the order, which the pairing below needs.
        Assert.Equal(expected.Select(e => e.Item1), _captures.Select(c => c.path));
        foreach (var ((path, size, variants), capture) in expected.Zip(_captures))
        {
            Assert.Equal(variants, capture.drawn);
            Assert.Equal(variants, capture.active);
            Assert.Equal(size, PngSize(path));
        }
        // Counting the files on disk catches extra ones that were never announced in the log.
        Assert.Equal(16, Directory.GetFiles(_target, "*.png", SearchOption.AllDirectories).Length);
        Assert.Equal(16, tool.filesWritten);

        // Afterwards: every variant hidden, the camera back on the screen, the scene playing again.
        Assert.All(_variants.Values, v => Assert.False(v.activeSelf));
        Assert.Null(_camera.targetTexture);
        Assert.Equal((1f, true, true), (_animator.speed, _particles.isPlaying, _childParticles.isPlaying));
    }

    [Fact]
    public void AStopLeavesTheScenePausedAndTheSizeBeingWrittenFinishes()
    {
        var tool = Tool(["en"], [Screen("Phone", 16, 16), Screen("Tablet", 16, 16)], [Group("Day", "Night")]);
        float before = _particles.time;
        tool.Generate(_target);
        Assert.True(_game.RunUntilWritten(() => _captures.Count == 1));
        // Stopped after the phone's Day file, the run still writes its Night file; the two tablet
        // files never come.
        tool.StopGenerating();
        // The size being written finishes its files; nothing comes after them.
        Assert.True(_game.RunUntilWritten(() => _captures.Count == 2));
        // About 3.3 s of further frames give a run that had not really stopped the time to save
        // more.
        _game.RunFrames(100);

        Assert.False(tool.isGenerating);
        Assert.Equal(["Day", "Night"], _captures.Select(c => c.active.Single()));
        // Unlike a run that reaches its end, a stopped one does not restore the scene: speed stays
        // 0, particles stay paused and the camera keeps its target.
        Assert.Equal((0f, false, true, true), (_animator.speed, _particles.isPlaying, _particles.isPaused, _childParticles.isPaused));
        Assert.NotNull(_camera.targetTexture);
        // Play after the pause resumes where it stood.
        float held = _particles.time;
        Assert.True(held >= before);
        _particles.Play();
        Assert.Equal(held, _particles.time);
    }

    [Fact]
    public void AWriteThatFailsIsLoggedAndEndsTheRunWithTheScenePaused()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_target)!);
        // A plain file at the target path makes it impossible to create folders below it, so the
        // first write fails.
        File.WriteAllText(_target, "a file where the folder should be");
        var tool = Tool(["en"], [Screen("Phone", 16, 16), Screen("Tablet", 16, 16)], [Group("Day", "Night")]);
        tool.Generate(_target);
        RunToEnd(tool);

        Assert.True(tool.failed);
        Assert.Equal(0, tool.filesWritten);
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message.StartsWith("Could not write the screenshot", StringComparison.Ordinal));
        // Four files were due, yet there is a single error: the run ends at the first failure
        // instead of trying the rest.
        Assert.Single(_game.Logged(LogLevel.Error));
        Assert.Equal(0f, _animator.speed);
    }

    [Theory]
    [InlineData("variant", "Day/Night")]
    [InlineData("locale", "../en")]
    [InlineData("label", "a\\b")]
    public void ANameThatIsNoPlainFileNamePartRefusesTheRunByName(string kind, string bad)
    {
        var group = Group("Day", "Night");
        // One of the three names is bad in each case and the others stay valid, so the refusal can
        // be pinned on it.
        if (kind == "variant") group.Variants[0]!.name = bad;
        var tool = Tool([kind == "locale" ? bad : "en"], [Screen(kind == "label" ? bad : "Phone", 16, 16)], [group]);
        tool.Generate(_target);
        _game.RunFrames(10);

        Assert.True(tool.failed);
        Assert.Contains(bad, Assert.Single(_game.Logged(LogLevel.Error)).message);
        // The names are checked before anything is touched: no folder is made and the animator
        // keeps its speed of 1.
        Assert.False(Directory.Exists(_target));
        Assert.Equal(1f, _animator.speed);
    }

    [Theory]
    [InlineData("", Format.PNG, "Phone/shot.png")]
    [InlineData("en", Format.PNG, "en/Phone/shot.png")]
    [InlineData("en", Format.JPG, "en/Phone/shot.jpg")]
    [InlineData("", Format.JPG, "Phone/shot.jpg")]
    public void TheTargetPathNestsLocaleAndLabelAndMakesTheFolders(string locale, Format format, string expected)
    {
        var tool = Tool([], [], [], format);
        var folder = Path.Combine(_target, "not", "there", "yet");
        var path = tool.CombineTargetPath(folder, Screen("Phone", 1, 1), locale, "shot");
        Assert.Equal(Path.Combine(folder, expected), path);
        // Building the path also creates the missing folders, here several levels deep, though no
        // file is written.
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void JpegFilesAndNoGroupsGiveOneFilePerSizeNamedWithATrailingSeparator()
    {
        var tool = Tool([""], [Screen("Phone", 24, 16)], [], Format.JPG, samples: 2);
        tool.Generate(_target);
        RunToEnd(tool);
        var file = Assert.Single(Directory.GetFiles(_target, "*", SearchOption.AllDirectories));
        // With an empty locale and no variants, both parts are blank but their separators remain:
        // "24x16", "_", nothing, "_", nothing.
        Assert.Equal(Path.Combine(_target, "Phone", "Untitled_Phone_24x16__.jpg"), file);
        var bytes = File.ReadAllBytes(file);
        // JPEG data starts with the bytes FF D8, so this shows that the format changed and not
        // just the extension.
        Assert.Equal((0xFF, 0xD8), (bytes[0], bytes[1]));
    }
}
