using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Util;

/// <summary>
/// Finds a state file of the old format, which the save file does not read, and compensates the player once: while
/// the file is there and the player has not been told, the HUD badge shows; resolving pays a reward drawn from the
/// compensation, remembers it in the preferences and deletes the file. The old file's content is never read.
/// </summary>
public class StateMigrationHandler : Component
{
    public const string PrefKeyPrefix = "StateMigrated_";

    [Serialized] string _oldStateName = "";
    [Serialized] BadgeEvent? _hudMessageBadge = null;
    [Serialized] RewardPool? _compensation = null;
    [Serialized] RewardEvent? _claimRewardEvent = null;

    /// <summary>Removes the old file; tests replace it to see a failing delete.</summary>
    public Action<string> deleteFile { get; set; } = AsyncFile.Delete;

    public string oldStateName
    {
        get => _oldStateName;
        set => _oldStateName = value ?? "";
    }

    public BadgeEvent? hudMessageBadge
    {
        get => _hudMessageBadge;
        set => _hudMessageBadge = value;
    }

    public RewardPool? compensation
    {
        get => _compensation;
        set => _compensation = value;
    }

    public RewardEvent? claimRewardEvent
    {
        get => _claimRewardEvent;
        set => _claimRewardEvent = value;
    }

    public string filePath => Application.persistentDataPath + "/" + _oldStateName;

    public string prefKey => PrefKeyPrefix + _oldStateName;

    /// <summary>An old file is there and the player has not resolved it: the notice is owed.</summary>
    public bool isPending => !isResolved && FindNameProblem(_oldStateName) is null && AsyncFile.Exists(filePath);

    bool isResolved => PlayerPrefs.GetInt(prefKey, 0) != 0;

    /// <summary>
    /// Why the text can't name the old file, or null: it must be a bare file name in the data folder, since the
    /// file found there is deleted.
    /// </summary>
    public static string? FindNameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the old state's file name is empty";
        if (name.IndexOfAny(['/', '\\']) >= 0) return $"\"{name}\" is not a bare file name: it holds a path separator";
        if (name.Contains("..", StringComparison.Ordinal) || name == ".") return $"\"{name}\" is not a bare file name: it holds \"..\" or is \".\"";
        return null;
    }

    protected override void Start()
    {
        if (FindNameProblem(_oldStateName) is { } problem)
        {
            Log.Error($"{sceneObject.name}: {nameof(StateMigrationHandler)} field _oldStateName: {problem}; no old state is looked for.", this);
            return;
        }
        if (isPending) _hudMessageBadge?.Set(1);
    }

    /// <summary>
    /// The player acknowledged the notice: pays one reward drawn from the compensation, clears the badge, marks the
    /// case handled in the preferences and saves them, and only then deletes the old file, so a failing delete
    /// (logged) can never let the compensation be claimed twice. Once handled, a call pays nothing.
    /// </summary>
    public void OnStateMigrationResolved()
    {
        if (isResolved)
        {
            Log.Info($"{sceneObject.name}: the old state \"{_oldStateName}\" was already resolved; nothing more is paid.", this);
            return;
        }
        if (_claimRewardEvent is null)
        {
            Log.Error($"{sceneObject.name}: {nameof(StateMigrationHandler)} has no claim reward event; the compensation stays unclaimed.", this);
            return;
        }
        if (DrawCompensation() is { } reward) _claimRewardEvent.Invoke(reward);
        else Log.Warning($"{sceneObject.name}: {nameof(StateMigrationHandler)} has no compensation to draw; the notice is resolved without a reward.", this);

        _hudMessageBadge?.Clear();
        PlayerPrefs.SetInt(prefKey, 1);
        PlayerPrefs.Save();
        DeleteOldFile();
    }

    IRewardable? DrawCompensation() => _compensation?.Draw();

    void DeleteOldFile()
    {
        if (FindNameProblem(_oldStateName) is not null) return;
        try
        {
            deleteFile(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{filePath}: the old state file could not be deleted ({e.Message}); the notice stays resolved.", this);
        }
    }
}
