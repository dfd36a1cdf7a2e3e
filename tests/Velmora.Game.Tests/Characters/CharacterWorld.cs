using Kestrune.Common;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;

namespace Velmora.Game.Tests.Characters;

/// <summary>
/// A headless world with three skins ("Skin0" to "Skin2"), a base material, the shared choice and a character store,
/// and builders for characters (a renderer whose skin slot the table dresses) and for an ethnicity handler with
/// portrait set-ups; warnings are collected in <see cref="warnings"/>.
/// </summary>
internal sealed class CharacterWorld : IDisposable
{
    readonly GameWorld _world = new();
    readonly List<string> _warnings = [];

    public CharacterWorld()
    {
        _world.LoadAssets(
            ("Base.json", """{ "$type": "Platform.Rendering.Material", "$name": "Base", "shader": "Lit" }"""),
            ("Skin0.json", """{ "$type": "Platform.Rendering.Material", "$name": "Skin0", "color": "#F0C8A0" }"""),
            ("Skin1.json", """{ "$type": "Platform.Rendering.Material", "$name": "Skin1", "color": "#C89A6A" }"""),
            ("Skin2.json", """{ "$type": "Platform.Rendering.Material", "$name": "Skin2", "color": "#7A5034" }"""),
            ("Choice.json", """{ "$type": "Kestrune.Common.IntegerProperty", "$name": "Choice" }"""),
            ("Characters.json", """{ "$type": "Velmora.Core.CharacterState", "$name": "Characters" }"""));
        Log.messageLogged += OnLogged;
    }

    public GameWorld world => _world;

    public IntegerProperty choice => _world.Get<IntegerProperty>("Choice");

    public CharacterState store => _world.Get<CharacterState>("Characters");

    public Material baseMaterial => _world.Get<Material>("Base");

    public Material Skin(int index) => _world.Get<Material>("Skin" + index);

    public IReadOnlyList<string> warnings => _warnings;

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Warning) _warnings.Add(entry.message);
    }

    /// <summary>
    /// Adds a renderer with <paramref name="slots"/> base-material slots and an appearance per skin to a dormant
    /// object; each appearance puts its skin into slot <paramref name="skinSlot"/>.
    /// </summary>
    public CharacterAppearance AddCharacter(SceneObject obj, int slots = 2, int skinSlot = 1, int appearances = 3)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [.. Enumerable.Repeat<Material?>(baseMaterial, slots)];
        var character = obj.AddComponent<CharacterAppearance>();
        character.selectedEthnicity = choice;
        character.SetAppearances([.. Enumerable.Range(0, appearances).Select(i => new CharacterAppearance.AppearanceData
        {
            material = Skin(i),
            renderers = [new() { renderer = renderer, materialIndex = skinSlot }],
        })]);
        return character;
    }

    /// <summary>A live character, enabled at once.</summary>
    public CharacterAppearance Character(int slots = 2, int skinSlot = 1, int appearances = 3)
    {
        var obj = new SceneObject("Character");
        obj.SetActive(false);
        var character = AddCharacter(obj, slots, skinSlot, appearances);
        obj.SetActive(true);
        return character;
    }

    /// <summary>A live handler with that many portrait set-ups (a camera, an animator and a character each), and its persister.</summary>
    public EthnicityHandler Handler(int setUps = 1, bool persister = false)
    {
        var obj = new SceneObject("Ethnicity");
        obj.SetActive(false);
        var setUpObjects = new List<SceneObject?>();
        for (int i = 0; i < setUps; i++)
        {
            var setUp = new SceneObject("Portrait" + i);
            setUp.transform.SetParent(obj.transform, worldPositionStays: false);
            var camera = new SceneObject("Camera");
            camera.transform.SetParent(setUp.transform, worldPositionStays: false);
            camera.AddComponent<Camera>();
            var body = new SceneObject("Character");
            body.transform.SetParent(setUp.transform, worldPositionStays: false);
            body.AddComponent<Animator>();
            AddCharacter(body);
            setUpObjects.Add(setUp);
        }
        var handler = obj.AddComponent<EthnicityHandler>();
        handler.selectedEthnicity = choice;
        handler.renderTemplates = [.. setUpObjects];
        if (persister)
        {
            var saver = obj.AddComponent<CharacterPersister>();
            MapViewScene.Fill(saver, ("_state", store));
        }
        obj.SetActive(true);
        return handler;
    }

    /// <summary>Frames drawn into a portrait camera's target so far.</summary>
    public static int RendersOf(Camera camera) =>
        camera.targetTexture is { } target && RecordingOffscreenBackend.RecordingOf(target) is { } recording ? recording.framesRecorded : 0;

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _world.Dispose();
    }
}
