/*
 * Holds the layer tables that FolderLayerTests checks against the edges FolderGraph reads from
 * each project's sources. A folder's height is the index of its layer, and an edge to a greater
 * height, or to an equal one in a layer without a cycle reason, must be listed. The check works
 * both ways: a folder with sources but no layer fails, and so does a listed edge that the sources
 * no longer use.
 */
namespace Velmora.App.Tests.Layering;

/// <summary>
/// How the folders inside each code project are layered, and the back edges kept on purpose. ARCHITECTURE.md lists
/// the same cycles and edges with the same reasons; change both together.
/// </summary>
internal static class SourceLayers
{
    /// <summary>
    /// Core is at height 0 and Physics at 1, so Core → Physics needs its entry below, while UI (4)
    /// → Input (3) needs none.
    /// </summary>
    public static readonly ProjectLayers platform = new("platform", "Platform",
    [
        new(["Core", "Scenes", "Assets", "Serialization", "Events", "Routines"],
            cycle: "the runtime: the game loop owns the scenes, assets and routines, and its objects reach their " +
                   "loop; the content reader builds scene objects, assets and their events, which are read through it"),
        new(["Physics", "Noise"]),
        new(["Rendering"]),
        new(["Localization", "Input", "Animation", "Pathfinding", "Services", "Audio"]),
        new(["UI"]),
        new(["Hosting"]),
    ],
    [
        new("Core", "Physics", "the game loop owns each loop's collider set, so colliders never outlive their loop"),
        new("Core", "Rendering", "the game loop owns each loop's world renderer, render list, screen and shader " +
                                 "globals, and resets them when it is disposed"),
        new("Core", "Localization", "the game loop owns each loop's localization service"),
        new("Scenes", "Rendering", "a transform chains the mesh renderers drawing at it, so a move marks exactly " +
                                   "their boxes for the world renderer (pushed, never polled)"),
        new("Serialization", "Localization", "the content validator loads the string tables with the rest of content"),
    ]);

    /// <summary>
    /// With no edges listed, any use from foundation up to state or ui fails.
    /// </summary>
    public static readonly ProjectLayers framework = new("framework", "Kestrune.Framework",
    [
        new(["foundation"]),
        new(["state"]),
        new(["ui"]),
    ],
    []);

    /// <summary>
    /// "screens" and "Bootstrap" share a layer without a cycle reason, so a use between them in
    /// either direction would have to be listed.
    /// </summary>
    public static readonly ProjectLayers game = new("game", "Velmora.Game",
    [
        new(["world"]),
        new(["simulation"]),
        new(["screens", "Bootstrap"]),
    ],
    [
        new("world", "simulation", "a tile records the building type and config standing on it and its era's " +
                                   "look, and the territory hands occupied tiles to construction"),
    ]);

    /// <summary>
    /// Must stay below the three fields: static initializers run in textual order, and one declared
    /// later would still be null here. Directories must be unique, as the test looks a project up
    /// by its directory.
    /// </summary>
    public static readonly ProjectLayers[] all = [platform, framework, game];
}
