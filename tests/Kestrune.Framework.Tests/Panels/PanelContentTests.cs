/*
 * Writes an opener asset and a UI scene as JSON, loads them, and opens the Shop panel through the
 * opener to show that content alone wires the whole path. Invoke on the asset reaches the scene's
 * PanelOpenerListener, whose PanelInstantiator supplies the panel that the UICanvas then shows.
 * The assertions also read back the values set in the JSON, so names there must match the
 * serialized members.
 */
using Kestrune.UI;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>A UI canvas, its dim, panels and an opener written as content, as scenes will hold them.</summary>
public sealed class PanelContentTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ACanvasSceneFromContentOpensItsPanelThroughTheOpener()
    {
        _game.WriteContent("assets/OpenShop.json", """{ "$type": "Kestrune.UI.PanelOpener", "$name": "OpenShop" }""");
        // A $ref gives the path of an object in this scene, and $component picks the component on
        // it, while $asset names the opener written above. Renaming UI, Dim, Shop or OpenShop in
        // one place breaks the link.
        _game.WriteContent("scenes/Ui.scene.json", """
            { "objects": [
              { "name": "EventSystem", "components": [ { "$type": "Kestrune.Common.InputSystem.InputModule" } ] },
              { "name": "UI", "tag": "UICanvas", "rect": true, "components": [
                  { "$type": "Platform.UI.Canvas" },
                  { "$type": "Kestrune.UI.UICanvas", "_dim": { "$ref": "UI/Dim", "$component": "Platform.UI.Canvas" } } ],
                "children": [
                  { "name": "Dim", "rect": true, "components": [
                      { "$type": "Platform.UI.Canvas" }, { "$type": "Platform.UI.CanvasGroup", "alpha": 0 }, { "$type": "Platform.UI.Image" } ] },
                  { "name": "Shop", "rect": true, "active": false, "components": [
                      { "$type": "Kestrune.UI.Panel", "_panelPriority": "High", "_dimBackground": false, "_dismissOutside": true,
                        "_events": { "onShow": { "calls": [] } } } ] },
                  { "name": "Toast", "rect": true, "components": [
                      { "$type": "Kestrune.UI.Panel" }, { "$type": "Kestrune.UI.NotificationPanel", "_showingTime": 2 } ] } ] },
              { "name": "ShopOpener", "components": [
                  { "$type": "Kestrune.UI.PanelInstantiator", "_template": { "$ref": "UI/Shop", "$component": "Kestrune.UI.Panel" } },
                  { "$type": "Kestrune.UI.PanelOpenerListener", "_event": { "$asset": "OpenShop" } } ] }
            ] }
            """);
        // Both files must be written before this call, or the scene and the opener can't be found
        // below.
        _game.LoadContent();
        Assert.NotNull(SceneManager.LoadScene("Ui"));
        _game.RunFrame();
        var canvas = UICanvas.instance!;
        var dim = canvas.dim!;
        Assert.False(dim.sceneObject.activeSelf);
        Panel? opened = null;

        // No frame runs before the assertions: with nothing current, the panel shows and the
        // callback is called within Invoke.
        _game.loop.assets.Get<PanelOpener>("OpenShop").Invoke(panel => opened = panel);

        Assert.NotNull(opened);
        Assert.Equal(("Shop", Panel.Priority.High, true), (opened.name, opened.priority, opened.isShown));
        Assert.True(opened.dismissOutside);
        Assert.Same(opened, canvas.current);
        // Shop sets _dimBackground to false, so the dim stays hidden although a panel is current.
        Assert.False(dim.sceneObject.activeSelf);
        var toast = canvas.sceneObject.children.Single(c => c.name == "Toast").GetComponent<NotificationPanel>()!;
        // The JSON gives Toast's panel no priority, yet beside a NotificationPanel it reads
        // Notify. The 2 comes from _showingTime.
        Assert.Equal((Panel.Priority.Notify, 2f), (toast.GetComponent<Panel>()!.priority, toast.showingTime));
        Assert.IsType<Canvas>(UICanvas.defaultCanvas);
    }
}
