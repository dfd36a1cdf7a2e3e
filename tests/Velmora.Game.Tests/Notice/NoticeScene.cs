/*
 * Writes a small content folder to a temporary directory, loads it into a headless host and offers
 * what the notice tests need to act and look. The constructor prepares everything except the
 * scene, so a test can first place the old file or set preferences, then call Start. From there
 * the migration handler drives the HudMessages badge, whose listener switches the panel, and a
 * claim raises ClaimReward, which is recorded in paid. Members that search the scene work only
 * after Start, and Dispose removes the folder.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Assets;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.UI;
using Velmora.Util;

namespace Velmora.Game.Tests.Notice;

/// <summary>
/// The notice wired by scene data as the game scene wires it: the migration handler, an always-active parent whose
/// badge listener shows the panel, and the panel with its claim button. The data folder can hold the old file and
/// the preferences before the scene starts; links opened and rewards raised are recorded.
/// </summary>
internal sealed class NoticeScene : IDisposable
{
    /// <summary>
    /// Goes into the scene JSON below and into the tests' file path and preference key, so all of
    /// them stay in step. Both constants are inserted there unescaped and must not contain quotes
    /// or backslashes.
    /// </summary>
    public const string OldStateName = "savegame.dat";
    public const string RefundBody = "My old town is gone.";

    sealed class RecordingLauncher : IUrlLauncher
    {
        /// <summary>
        /// Holds OriginalString because Uri.ToString would undo some of the percent-escapes that
        /// the refund test compares.
        /// </summary>
        public readonly List<string> opened = [];
        public void Launch(Uri uri) => opened.Add(uri.OriginalString);
    }

    /// <summary>
    /// A new folder for each instance keeps tests that run at the same time out of each other's
    /// files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-notice-tests-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLauncher _launcher = new();
    readonly List<LogEntry> _log = [];
    readonly List<IRewardable> _paid = [];

    public NoticeScene()
    {
        // Content and data are siblings under the one folder, so a file written just outside the
        // data directory is still removed by Dispose.
        var content = Path.Combine(_folder, "content");
        dataDirectory = Path.Combine(_folder, "data");
        Directory.CreateDirectory(Path.Combine(content, "assets"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(dataDirectory);
        // The "$name" values are what "$asset" references and the assets.Get calls look up. A
        // rename has to be made in all of these places.
        File.WriteAllText(Path.Combine(content, "assets", "HudMessages.json"), """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "HudMessages" }""");
        File.WriteAllText(Path.Combine(content, "assets", "ClaimReward.json"), """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "ClaimReward" }""");
        // One slot of 500 gold, so every draw pays the same.
        File.WriteAllText(Path.Combine(content, "assets", "Gold.json"), """
            { "$type": "Velmora.Core.ResourceConfig", "$name": "Gold", "_identifier": "90d090d090d090d090d090d090d090d0",
              "dropRate": { "_baseValue": 1.0 } }
            """);
        // The pool refers to Gold by name and has a single entry with a count of 500, the amount
        // the claim test expects.
        File.WriteAllText(Path.Combine(content, "assets", "Compensation.json"), """
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Compensation", "_identifier": "c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0",
              "_pool": [ { "count": { "_baseValue": 500 }, "items": [ { "$asset": "Gold" } ] } ] }
            """);
        // Supplies the address and subject of the refund mail. The body comes from the panel's own
        // template in the scene.
        File.WriteAllText(Path.Combine(content, "assets", "GameSettings.json"), """
            { "$type": "Kestrune.Common.GameSettings", "$name": "GameSettings",
              "Contact": { "email": "support@velmora.example", "subject": "Refund", "content": "" } }
            """);
        // The listener sits on Notice and not on Panel, which starts inactive. The "$ref" values
        // are paths of object names from the root, and the panel and claimButton members search by
        // the same names, so renaming or moving an object breaks both. SetActive is given no
        // argument here: the panel takes the state of the badge.
        File.WriteAllText(Path.Combine(content, "scenes", "Notice.scene.json"), $$"""
            { "objects": [
              { "name": "Resolver", "components": [ { "$type": "Kestrune.Common.DependencyResolver" } ] },
              { "name": "StateMigration", "components": [ { "$type": "Velmora.Util.StateMigrationHandler",
                  "_oldStateName": "{{OldStateName}}", "_hudMessageBadge": { "$asset": "HudMessages" }, "_claimRewardEvent": { "$asset": "ClaimReward" },
                  "_compensation": { "$asset": "Compensation" } } ] },
              { "name": "Notice", "components": [ { "$type": "Kestrune.Common.Events.BadgeEventListener",
                  "_event": { "$asset": "HudMessages" },
                  "_response": { "calls": [ { "target": { "$ref": "Notice/Panel" }, "method": "SetActive" } ] } } ],
                "children": [
                  { "name": "Panel", "active": false, "components": [
                      { "$type": "Kestrune.Common.AutoResolver" },
                      { "$type": "Velmora.UI.StateResetNoticePanel", "_settings": { "$asset": "GameSettings" },
                        "_requestRefundTemplate": "{{RefundBody}}", "_claimButton": { "$ref": "Notice/Panel/Claim", "$component": "Platform.UI.Button" } },
                      { "$type": "Platform.Rendering.ScreenText", "text": "Your old town could not be kept." } ],
                    "children": [ { "name": "Claim", "components": [ { "$type": "Platform.UI.Button" } ] } ] } ] }
            ] }
            """);
        // Both assemblies are registered before LoadContent, which needs them to turn the "$type"
        // names into types.
        TypeRegistry.RegisterAssembly(typeof(StateMigrationHandler).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Common.Util).Assembly);
        // Subscribed before the host is made, so messages from its start and from content loading
        // are collected too.
        Log.messageLogged += Record;
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = dataDirectory,
            contentDirectory = content,
            urlLauncher = _launcher,
            logToConsole = false,
        }, frameTime: 0.1f);
        var errors = host.loop.LoadContent(logEach: false);
        // Stops a test at once, with the full list of errors, when the JSON above no longer fits
        // the types.
        Assert.True(errors.count == 0, errors.ToString());
        compensation = host.loop.assets.Get<RewardPool>("Compensation");
        // Listens on the asset and not on a scene object, so it is in place before the scene is
        // loaded and misses no reward.
        host.loop.assets.Get<RewardEvent>("ClaimReward").RegisterListener(_paid.Add);
    }

    public HeadlessHost host { get; }

    public string dataDirectory { get; }

    public string oldFile => Path.Combine(dataDirectory, OldStateName);

    public RewardPool compensation { get; }

    /// <summary>Every reward raised on the claim channel.</summary>
    public IReadOnlyList<IRewardable> paid => _paid;

    public IReadOnlyList<string> opened => _launcher.opened;

    public BadgeEvent badge => host.loop.assets.Get<BadgeEvent>("HudMessages");

    /// <summary>
    /// Searched anew at each use. There is no handler until Start has loaded the scene, and the
    /// null-forgiving mark hides that.
    /// </summary>
    public StateMigrationHandler handler => SceneManager.FindObjectOfType<StateMigrationHandler>()!;

    /// <summary>The panel's object, found whether or not it is active.</summary>
    public SceneObject panel => SceneManager.FindObjectOfType<BadgeEventListener>()!.sceneObject.Find("Panel")!;

    public Button claimButton => panel.Find("Claim")!.GetComponent<Button>()!;

    /// <summary>
    /// Evaluated when enumerated, so a stored result also picks up messages logged later.
    /// </summary>
    public IEnumerable<string> Logged(LogLevel level) => _log.Where(e => e.level == level).Select(e => e.message);

    /// <summary>Loads the scene, sets the handler up before it starts, and runs its first frames.</summary>
    public void Start(Action<StateMigrationHandler>? setUp = null)
    {
        // LoadScene returning null would mean that the scene was not found.
        Assert.NotNull(SceneManager.LoadScene("Notice"));
        // Runs between loading and the first frame, the one moment when a test can replace the
        // handler's file name or delete function before they are used.
        setUp?.Invoke(handler);
        host.RunFrames(2);
    }

    void Record(LogEntry entry) => _log.Add(entry);

    /// <summary>
    /// The log event is static, so without unsubscribing it would keep this object alive and feed
    /// it messages from later tests. The host goes before the folder that it works in, and the
    /// folder is checked because deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        Log.messageLogged -= Record;
        host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
