using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Decides when the game state loads and saves: once at start, on a timer, a while after a lazy request, and on
/// pause and quit.
/// </summary>
[RequireComponent(typeof(ObjectSerializer))]
public partial class SerializerController : ComponentInvoker
{
    [Serialized] Event? _onStateLoaded = null;
    // Raised when every copy on disk was unusable and the game starts fresh.
    [Serialized] Event? _onStateLoadFailed = null;
    // Seconds of game time between automatic saves (0 to 300); 0 turns them off.
    [Serialized] int _autoSaveInterval = 60;
    // Lazy state save delay in seconds (1 to 60).
    [Serialized] float _lazySaveDelay = 10f;
    [Serialized] Options _options = new();

    ObjectSerializer? _serializer;
    bool _isSaveEnabled;
    bool _isStateLoaded;
    bool _inBackground;
    Action? _onLoadFinished;
    Action? _onLoadFailed;
    Action? _autoSave;
    Action? _saveState;

    public bool stateFileExists => serializer.fileExists;

    public bool isStateLoaded => _isStateLoaded;

    public bool isSaveEnabled => _isSaveEnabled;

    public Options options => _options;

    public int autoSaveInterval
    {
        get => _autoSaveInterval;
        set => _autoSaveInterval = Math.Clamp(value, 0, 300);
    }

    public float lazySaveDelay
    {
        get => _lazySaveDelay;
        set => _lazySaveDelay = Math.Clamp(value, 1f, 60f);
    }

    public ObjectSerializer serializer => _serializer ??= GetComponent<ObjectSerializer>()
        ?? throw new InvalidOperationException($"{name}: SerializerController needs an ObjectSerializer");

    protected override void Awake()
    {
        _serializer = GetComponent<ObjectSerializer>();
        _onLoadFinished = OnStateLoaded;
        _onLoadFailed = OnStateLoadFailed;
        _autoSave = AutoSave;
        _saveState = SaveState;
    }

    protected override void OnEnable()
    {
        serializer.onLoadFinished.AddListener(_onLoadFinished!);
        serializer.onLoadFailed.AddListener(_onLoadFailed!);
        if (_options.loadOnCreate && !_isStateLoaded) LoadState();
    }

    protected override void OnDisable()
    {
        serializer.onLoadFinished.RemoveListener(_onLoadFinished!);
        serializer.onLoadFailed.RemoveListener(_onLoadFailed!);
    }

    /// <summary>
    /// Loads the state once: at once when neither the file nor any backup exists (a fresh start), else from the
    /// first copy that reads cleanly.
    /// </summary>
    public Task LoadStateAsync()
    {
        if (_isStateLoaded || !serializer.anyCopyExists)
        {
            OnStateLoaded();
            return Task.CompletedTask;
        }
        return serializer.LoadDataAsync();
    }

    public void LoadState() => _ = Logged(LoadStateAsync());

    public void SaveState()
    {
        // A state not loaded yet (or being loaded) would overwrite the player's file with a fresh game.
        if (!isActiveAndEnabled || _inBackground || serializer.isSavePending || !_isSaveEnabled || !_isStateLoaded || serializer.isLoading)
        {
            Log.Info("Not doing save", this);
            return;
        }
        CancelInvoke(_saveState);
        serializer.SaveData();
    }

    /// <summary>
    /// Saves now and tells whether the save reached the file. A write still pending is waited for first (where
    /// <see cref="SaveState"/> would refuse); a save refused for the usual reasons (not loaded, saving not enabled,
    /// in the background) or one that failed gives false.
    /// </summary>
    public async Task<bool> SaveStateAsync()
    {
        await Task.WhenAny(serializer.pendingWrite);
        if (!isActiveAndEnabled || _inBackground || !_isSaveEnabled || !_isStateLoaded || serializer.isLoading)
        {
            Log.Info("Not doing save", this);
            return false;
        }
        CancelInvoke(_saveState);
        try { return await serializer.SaveDataAsync(); }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return false;
        }
    }

    public void SaveLazy()
    {
        if (!isActiveAndEnabled || !_isSaveEnabled) return;
        Invoke(_saveState!, _lazySaveDelay);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Scheduled lazy state save in {0}s", _lazySaveDelay), this);
    }

    public void EnableSave()
    {
        _isSaveEnabled = true;
        if (_isStateLoaded) StartAutoSave();
    }

    public void AutoSave() => SaveState();

    void OnStateLoaded()
    {
        if (_isStateLoaded) return;
        _isStateLoaded = true;
        _onStateLoaded?.Invoke();
        if (_isSaveEnabled) StartAutoSave();
    }

    void OnStateLoadFailed() => _onStateLoadFailed?.Invoke();

    void StartAutoSave()
    {
        if (_autoSaveInterval > 0) InvokeRepeating(_autoSave!, _autoSaveInterval, _autoSaveInterval);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            _inBackground = false;
            return;
        }
        if (_options.saveOnPause) SaveState();
        else serializer.Interrupt();
        _inBackground = true;
    }

    // The quit save must not be refused for a write still running: wait for it, then save and hold the quit.
    protected override void OnApplicationQuit()
    {
        if (_options.saveOnQuit)
        {
            if (_isSaveEnabled && _isStateLoaded && !_inBackground && isActiveAndEnabled) Application.DelayQuit(QuitSaveAsync());
            else Log.Info("Not doing save", this);
        }
        else serializer.Interrupt();
        _inBackground = true;
    }

    async Task QuitSaveAsync()
    {
        await Task.WhenAny(serializer.pendingWrite);
        try { await serializer.SaveDataAsync(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    async Task Logged(Task task)
    {
        try { await task; }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
