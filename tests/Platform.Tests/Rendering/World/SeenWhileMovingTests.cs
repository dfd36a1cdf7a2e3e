/*
 * Drives one world renderer through three frames in which a walker moves each time, and in the
 * middle frame something else changes too. After every render, WorldRenderer.WasSeen is compared,
 * transform by transform, with DrawnAtOrBelow, which works the answer out afresh from the camera's
 * frustum and the renderers' bounds. Thing builds the drawn objects. Render and DrawnAtOrBelow
 * share Width and Height, because both must use the same aspect ratio to agree at the edges of the
 * view.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// A moved drawn renderer is stamped seen from what placing it found, not by reading its transform again while
/// drawing: these move a drawn renderer in the same frame as something below or above it changes, and check that
/// what counts as seen is still what a plain look at the scene says was drawn.
/// </summary>
public sealed class SeenWhileMovingTests : IDisposable
{
    const int Width = 540;
    const int Height = 960;

    readonly SceneFixture _game = new();
    readonly RecordingRenderBackend _backend = new();
    readonly Model _box = new() { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
    readonly Material _stone = new() { name = "Stone" };

    public void Dispose() => _game.Dispose();

    WorldRenderer world => _game.loop.world;

    /// <summary>
    /// The object is parented before its position is set, so the position is local to the parent: a
    /// load at (0, 1, 0) under a walker at (0, 0, 10) ends up at (0, 1, 10).
    /// </summary>
    MeshRenderer Thing(string name, Vector3 position, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, worldPositionStays: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.transform.localPosition = position;
        renderer.model = _box;
        renderer.material = _stone;
        return renderer;
    }

    void Render() => world.Render(_backend, Width, Height);

    [Theory]
    [InlineData("the load left the view")]
    [InlineData("the load was disabled")]
    [InlineData("the load was destroyed")]
    [InlineData("the load moved under another holder")]
    [InlineData("the walker moved under another holder")]
    [InlineData("the walker moved out of view, its load stayed")]
    [InlineData("the walker's load came back into view")]
    [InlineData("a camera was drawn on request between")]
    [InlineData("the walker got a new transform")]
    public void AMovedWalkerAndItsLoadAreSeenAsAPlainLookSays(string change)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var holder = new SceneObject("Holder");
        var other = new SceneObject("Other");
        // A walker drawn at its root, carrying a load drawn below a part that draws nothing.
        var walker = Thing("Walker", new Vector3(0, 0, 10), holder);
        // Has no renderer of its own, so it can count as seen only through the load below it.
        var hands = new SceneObject("Hands");
        hands.SetParent(walker.sceneObject, worldPositionStays: false);
        var load = Thing("Load", new Vector3(0, 1, 0), hands);
        // This case has to start unseen: local z = -40 under a walker at z = 10 gives world z =
        // -30, behind the camera.
        if (change == "the walker's load came back into view") load.transform.localPosition = new Vector3(0, 0, -40);
        // Two renders settle what the world keeps between frames, so the loop tests updates and
        // not first-time placing.
        Render();
        Render();

        // Frame 0 is a plain move, frame 1 a move together with the change, and frame 2 a move
        // that follows the change and would show anything left stale by it.
        for (int frame = 0; frame < 3; frame++)
        {
            walker.transform.position += new Vector3(0.25f, 0, 0);
            if (frame == 1)
                switch (change)
                {
                    case "the load left the view": load.transform.localPosition = new Vector3(0, 0, -40); break;
                    case "the load was disabled": load.enabled = false; break;
                    case "the load was destroyed": PlatformObject.DestroyImmediate(load.sceneObject); break;
                    // Both holders sit at the origin and the world position stays, so nothing
                    // moves on screen; only the chain of ancestors to be marked as seen differs.
                    case "the load moved under another holder": load.sceneObject.SetParent(other, worldPositionStays: true); break;
                    case "the walker moved under another holder": walker.sceneObject.SetParent(other, worldPositionStays: true); break;
                    case "the walker moved out of view, its load stayed":
                        // The walker goes first. The load is its descendant, so placing the load
                        // before moving the walker would carry it out of view as well.
                        walker.transform.localPosition = new Vector3(0, 0, -40);
                        load.transform.position = new Vector3(0, 0, 10);
                        break;
                    case "the walker's load came back into view": load.transform.localPosition = new Vector3(0, 1, 0); break;
                    case "the walker got a new transform": walker.sceneObject.MakeRectTransform(); break;
                    case "a camera was drawn on request between":
                        var request = new SceneObject("Request").AddComponent<Camera>();
                        request.enabled = false;
                        request.targetTexture = new RenderTexture(54, 96);
                        // Draws through the same world but into another backend and camera,
                        // between two screen frames; the answer for the main camera must not be
                        // disturbed by it.
                        world.RenderCamera(new RecordingRenderBackend(), request);
                        break;
                }
            // After this, both holders, the walker and the hands are checked, and the load only
            // while it is alive, since one case destroys it in frame 1.
            Render();

            // Asked for afresh: a new transform replaces the old one.
            foreach (var t in new[] { holder, other, walker.sceneObject, hands }.Select(o => o.transform).Append(load.IsAlive() ? load.transform : null))
                if (t is not null) Assert.True(DrawnAtOrBelow(t, camera) == world.WasSeen(t), $"frame {frame}: {t.sceneObject.name}");
        }
    }

    /// <summary>
    /// Leaves out layers and materials, because each renderer here has a material and the default
    /// layer. An object without renderers at or below it is never drawn.
    /// </summary>
    static bool DrawnAtOrBelow(Transform transform, Camera camera)
    {
        // View times projection, in the row-vector order of System.Numerics; swapping the factors
        // would give a different frustum.
        var frustum = Frustum.FromMatrix(camera.worldToCameraMatrix * camera.ProjectionFor((float)Width / Height));
        foreach (var renderer in transform.sceneObject.GetComponentsInChildren<MeshRenderer>())
            if (renderer.isActiveAndEnabled && renderer.model is not null && frustum.Intersects(renderer.worldBounds)) return true;
        return false;
    }
}
