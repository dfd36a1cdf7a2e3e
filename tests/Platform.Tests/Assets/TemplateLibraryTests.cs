/*
 * Checks how templates are loaded by name, copied into live objects and referred to from scenes.
 * The constructor writes a palette asset and a "Tower" template whose turret points at its own
 * child parts, at the asset and at an event target, then loads the content. The tests compare the
 * template with its copies: references inside the tree must move to the copy, while assets stay
 * shared. Others cover refused, missing and circular template names.
 */
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;
using Platform.Tests.Serialization;

namespace Platform.Tests.Assets;

public sealed class TemplateLibraryTests : IDisposable
{
    readonly SceneFixture _game = new();

    public TemplateLibraryTests()
    {
        ContentTest.AllowTestTypes();
        _game.WriteContent("assets/Sunset.json", """{ "$type": "Platform.Tests.Serialization.Palette", "$name": "Sunset" }""");
        // A "$ref" path starts with the root's own name. The barrel field gets its Marker from a
        // reference to the object alone, while the event target names the component it wants.
        _game.WriteContent("templates/Tower.template.json", """
            {
              "name": "Tower",
              "components": [ {
                "$type": "Platform.Tests.Assets.Turret",
                "muzzle": { "$ref": "Tower/Barrel/Muzzle" },
                "barrel": { "$ref": "Tower/Barrel" },
                "palette": { "$asset": "Sunset" },
                "stats": { "tags": ["stone"] },
                "onFire": { "calls": [ { "target": { "$ref": "Tower/Barrel", "$component": "Platform.Tests.Serialization.Marker" }, "method": "SetNote", "argument": "bang" } ] }
              } ],
              "children": [ { "name": "Barrel", "components": [ { "$type": "Platform.Tests.Serialization.Marker" } ],
                              "children": [ { "name": "Muzzle" } ] } ]
            }
            """);
        Assert.Equal(0, _game.loop.LoadContent(logEach: false).count);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AnInstanceRefersToItsOwnPartsAndSharesAssets()
    {
        var template = Templates.Get("Tower")!;
        var original = template.GetComponent<Turret>()!;

        var copy = PlatformObject.Instantiate(template).GetComponent<Turret>()!;
        var second = Templates.Instantiate("Tower")!.GetComponent<Turret>()!;

        var barrel = copy.sceneObject.Find("Barrel")!;
        // Both references must lead into the copy's own children, not back to the template's.
        Assert.Same(barrel.Find("Muzzle"), copy.muzzle);
        Assert.Same(barrel.GetComponent<Marker>(), copy.barrel);
        // Awake could already read the muzzle, so references are linked before the copy wakes.
        Assert.Equal("Muzzle", copy.awakeSaw);
        Assert.Same(original.palette, copy.palette);
        Assert.Same(_game.loop.assets.Get<Palette>("Sunset"), copy.palette);
        Assert.NotSame(original.stats.tags, copy.stats.tags);
        Assert.Equal(["stone"], copy.stats.tags);
        Assert.Null(template.scene);
        Assert.Equal("", original.awakeSaw); // the template itself never wakes

        copy.onFire.Invoke();
        // Only the copy's marker gets the note, so the event's target was moved to the copy; the
        // template and the second instance stay silent.
        Assert.Equal(("bang", "", ""), (copy.barrel!.note, original.barrel!.note, second.barrel!.note));
    }

    [Fact]
    public void TheCopyMapLeadsFromEveryPartToItsCopy()
    {
        var template = Templates.Get("Tower")!;

        var copy = ObjectCloner.CloneTree(template, out var map);

        var barrel = template.Find("Barrel")!;
        Assert.Same(copy.Find("Barrel"), map[barrel]);
        Assert.Same(copy.Find("Barrel")!.GetComponent<Marker>(), map[barrel.GetComponent<Marker>()!]);
        Assert.Same(copy.GetComponent<Turret>(), map[template.GetComponent<Turret>()!]);
        // Three objects (Tower, Barrel, Muzzle) and two components (Turret, Marker) make five
        // entries; transforms are not among them.
        Assert.Equal(5, map.Count);
        // CloneTree alone puts the copy into no scene.
        Assert.Null(copy.scene);
    }

    /// <summary>
    /// The rows try separators of both kinds, a parent folder, an empty name and a leading space.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(" Tower")]
    public void NamesThatCouldLeaveTheFolderAreRefused(string name)
    {
        Assert.Null(Templates.Get(name));
        Assert.Contains(_game.log.At(LogLevel.Error), e => e.message.Contains("not a valid template name"));
    }

    [Fact]
    public void AMissingTemplateIsReportedOnce()
    {
        Assert.Null(Templates.Get("Castle"));
        // The second request gives null again but logs nothing more, as the single error below
        // shows.
        Assert.Null(Templates.Get("Castle"));

        var error = Assert.Single(_game.log.At(LogLevel.Error));
        Assert.Contains("no template \"Castle\"", error.message);
    }

    [Fact]
    public void ATemplateThatRefersToItselfIsAnError()
    {
        // These files are written after the constructor's LoadContent, yet Get finds them without
        // another load.
        _game.WriteContent("templates/Ping.template.json", """
            { "name": "Ping", "components": [ { "$type": "Platform.Tests.Assets.Turret", "spawn": { "$template": "Pong" } } ] }
            """);
        _game.WriteContent("templates/Pong.template.json", """
            { "name": "Pong", "components": [ { "$type": "Platform.Tests.Assets.Turret", "spawn": { "$template": "Ping" } } ] }
            """);

        var ping = Templates.Get("Ping")!;

        var pong = ping.GetComponent<Turret>()!.spawn!;
        Assert.Equal("Pong", pong.name);
        // The loop is cut at the link that closes it: Ping still gets Pong, but Pong's reference
        // back to Ping stays null.
        Assert.Null(pong.GetComponent<Turret>()!.spawn);
        var error = Assert.Single(_game.log.At(LogLevel.Error));
        // The error names Pong's file and field, where the closing link stands, though Ping was
        // the template asked for.
        Assert.Contains("templates/Pong.template.json", error.message);
        Assert.Contains("/components/0/spawn", error.message);
        Assert.Contains("refers to itself: Ping -> Pong -> Ping", error.message);
    }

    [Fact]
    public void ASceneFieldHoldsATemplateToSpawnLater()
    {
        _game.WriteContent("scenes/Field.scene.json", """
            { "objects": [ { "name": "Spawner", "components": [
                { "$type": "Platform.Tests.Assets.Spawner", "prefab": { "$template": "Tower", "$component": "Platform.Tests.Assets.Turret" } }
            ] } ] }
            """);

        var scene = SceneManager.LoadScene("Field")!;

        var prefab = scene.GetRootObjects()[0].GetComponent<Spawner>()!.prefab!;
        // The field holds the library's own component, not a copy, so nothing is spawned by
        // loading the scene.
        Assert.Same(Templates.Get("Tower")!.GetComponent<Turret>(), prefab);
        // Instantiating a component copies its whole object, and the copy joins the loaded scene.
        var spawned = PlatformObject.Instantiate(prefab);
        Assert.Same(scene, spawned.sceneObject.scene);
        Assert.Equal("Tower(Clone)", spawned.sceneObject.name);
        Assert.Empty(_game.log.At(LogLevel.Error));
        // The writer turns the field back into a "$template" reference by name.
        Assert.Contains("\"$template\": \"Tower\"", ContentWriter.WriteScene(scene.GetRootObjects()));
    }
}
