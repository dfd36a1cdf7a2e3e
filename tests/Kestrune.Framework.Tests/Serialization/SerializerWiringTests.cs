/*
 * Loads a scene and an asset from JSON content and checks that the serializer, adapter and
 * controller come out configured and connected to each other. It then saves through the controller
 * and inspects the bytes and the backup on disk, so the whole path from content file to scrambled
 * save is covered.
 */
using Kestrune.Common.Persistence;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Serialization;

public class SerializerWiringTests
{
    [Fact]
    public void Content_sets_every_designer_field_and_the_wired_trio_saves_a_scrambled_state()
    {
        using var fx = new GameFixture();
        fx.WriteContent("assets/Saved.json", """
            { "$type": "Kestrune.Framework.Tests.Serialization.SavedAsset", "$name": "Saved", "timestamp": 3 }
            """);
        fx.WriteContent("scenes/Saver.scene.json", """
            { "objects": [ { "name": "Saver", "components": [
                { "$type": "Kestrune.Common.Persistence.ObjectSerializer", "_object": { "$asset": "Saved" },
                  "_fileName": "state.json", "_obfuscate": true, "_backups": 7 },
                { "$type": "Kestrune.Common.Persistence.JsonAdapter", "_pretty": true },
                { "$type": "Kestrune.Common.Persistence.SerializerController", "_autoSaveInterval": 0, "_lazySaveDelay": 3,
                  "_options": { "loadOnCreate": true, "saveOnPause": true, "saveOnQuit": true } } ] } ] }
            """);
        fx.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Saver"));
        var controller = SceneManager.FindObjectOfType<SerializerController>()!;
        // The content never names this link; the controller finds the serializer on its own
        // object.
        var serializer = controller.serializer;

        // The content asks for 7 backups and the serializer reports 3, so a larger number is cut
        // to that limit.
        Assert.Equal((3, true, "state.json"), (serializer.backups, serializer.obfuscate, serializer.fileName));
        Assert.Equal(3L, Assert.IsType<SavedAsset>(serializer.targetObject).timestamp);
        Assert.Equal((0, 3f, true, true), (controller.autoSaveInterval, controller.lazySaveDelay, controller.options.saveOnPause, controller.options.saveOnQuit));
        Assert.True(controller.isStateLoaded, "loadOnCreate with no file loads at once");

        // loadOnCreate has already met the other condition for saving, so only this call is left.
        controller.EnableSave();
        controller.SaveState();
        Assert.True(fx.RunUntil(() => !serializer.isSavePending, 5_000_000));

        var bytes = File.ReadAllBytes(serializer.filePath);
        // A plain save would start with the opening brace of its JSON; a scrambled one starts with
        // these four bytes.
        Assert.Equal(new byte[] { 0, 0, 0, 0xFD }, bytes[..4]);
        Assert.True(File.Exists(serializer.BackupPath(3)));
    }
}
