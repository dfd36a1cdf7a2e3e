/*
 * Checks the rule that one Registry is current at a time, through its static instance, creation on
 * demand and teardown. The calls list on each component records its lifecycle, which shows how
 * often it was created or destroyed. Registry.instance is static, so the tests depend on it being
 * null when they begin.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Resolution;

public sealed class ComponentSingletonTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheNewestInstanceWinsAndTheOlderComponentGoesWithoutItsObject()
    {
        var first = new SceneObject("First").AddComponent<Registry>();
        var second = new SceneObject("Second").AddComponent<Registry>();
        _game.RunFrame();

        Assert.Same(second, Registry.instance);
        Assert.False(first.IsAlive());
        // Only the duplicate component is removed; its object may carry others.
        Assert.True(first.sceneObject.IsAlive());
        Assert.Equal(["create", "destroy"], first.calls);
        Assert.Equal(["create"], second.calls);
    }

    [Fact]
    public void DestroyingAnOlderInstanceLeavesTheNewerOne()
    {
        var first = new SceneObject("First").AddComponent<Registry>();
        var second = new SceneObject("Second").AddComponent<Registry>();

        // The older one's teardown must not clear an instance that already points to the newer.
        PlatformObject.DestroyImmediate(first.sceneObject);
        Assert.Same(second, Registry.instance);

        PlatformObject.Destroy(second);
        Assert.Null(Registry.instance);
    }

    [Fact]
    public void GetInstanceCreatesAnObjectNamedAfterTheClassOnlyWhenAsked()
    {
        Assert.Null(Registry.GetInstance(false));

        var created = Registry.GetInstance(true)!;

        Assert.Equal("Registry", created.sceneObject.name);
        Assert.Same(created, Registry.instance);
        Assert.Same(created, Registry.GetInstance(true));
        // A single "create" shows the second request reused the component.
        Assert.Equal(["create"], created.calls);
    }
}
