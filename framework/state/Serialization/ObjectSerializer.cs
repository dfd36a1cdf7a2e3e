using Platform.Assets;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Saves one state object to a file in the data folder (optionally scrambled, with numbered backups) and loads it
/// back from the first copy that reads cleanly and holds a game; every copy that fails is set aside before any save.
/// Every copy is replaced atomically, backups first.
/// </summary>
public partial class ObjectSerializer : Component
{
    [Serialized] DataAsset? _object = null;
    [Serialized] string _fileName = "state";
    [Serialized] bool _obfuscate;
    // Numbered copies written before the file itself (0 to 3).
    [Serialized] int _backups;
    [Serialized] Events _events = new();

    // Set-aside copies kept per copy; older ones are removed.
    const int KeptCorruptCopies = 3;

    Adapter? _adapter;
    object? _target;
    Obfuscator? _obfuscator;
    CancellationTokenSource? _cancellationTokenSource;
    Task _writes = Task.CompletedTask;
    bool _savingBlocked;
    bool _isLoading;

    /// <summary>The state saved and loaded: the designer's asset unless code set another object.</summary>
    public object? targetObject
    {
        get => _target ?? _object;
        set => _target = value;
    }

    public string fileName
    {
        get => _fileName;
        set => _fileName = value;
    }

    public bool obfuscate
    {
        get => _obfuscate;
        set => _obfuscate = value;
    }

    public int backups
    {
        get => _backups;
        set => _backups = Math.Clamp(value, 0, 3);
    }

    public string filePath => Path.Combine(Application.persistentDataPath, _fileName);

    public string BackupPath(int n) => string.Format("{0}.bak{1}", filePath, n);

    public bool fileExists => AsyncFile.Exists(filePath);

    /// <summary>Whether the file or any backup is on disk.</summary>
    public bool anyCopyExists
    {
        get
        {
            if (fileExists) return true;
            for (int n = 1; n <= _backups; n++)
                if (AsyncFile.Exists(BackupPath(n))) return true;
            return false;
        }
    }

    public bool isSavePending => _cancellationTokenSource is not null;

    /// <summary>A load is reading the copies; a save now would overwrite one not yet tried.</summary>
    public bool isLoading => _isLoading;

    /// <summary>False once unusable copies could not be moved aside: saving would overwrite them.</summary>
    public bool isSavingAllowed => !_savingBlocked;

    /// <summary>The writes of the latest save; complete when nothing is writing.</summary>
    public Task pendingWrite => _writes;

    public Adapter? adapter => _adapter ??= GetComponent<Adapter>();

    public SceneEvent onSaveBegin => _events.onSaveBegin;
    public SceneEvent onSaveFinished => _events.onSaveFinished;
    public SceneEvent onLoadBegin => _events.onLoadBegin;
    public SceneEvent onLoadFinished => _events.onLoadFinished;
    public SceneEvent onLoadFailed => _events.onLoadFailed;

    Obfuscator obfuscator => _obfuscator ??= new Obfuscator(SaveKey.current);

    protected override void Awake()
    {
        _backups = Math.Clamp(_backups, 0, 3);
        if (adapter is null) Log.Warning("No serializer adapter attached", this);
    }

    /// <summary>Starts a save and returns at once; a failure is logged.</summary>
    public void SaveData() => _ = Logged(SaveDataAsync());

    public void LoadData() => _ = Logged(LoadDataAsync());

    /// <summary>Cancels the writes of the save in progress, if any.</summary>
    public void Interrupt() => _cancellationTokenSource?.Cancel();

    /// <summary>Raised after a save's file is written, with nothing of it cancelled or failed.</summary>
    public event Action? saveWritten;

    /// <summary>Saves the target; true when this save's file was written, false when it was refused, cancelled or failed.</summary>
    public async Task<bool> SaveDataAsync()
    {
        if (_isLoading)
        {
            Log.Error($"Not saving {filePath} while it is being loaded", this);
            return false;
        }
        if (_savingBlocked)
        {
            Log.Error($"Not saving {filePath}: the unusable save files could not be moved aside", this);
            return false;
        }
        var target = targetObject ?? throw new InvalidOperationException($"{name}: no object to save");
        var adapter = this.adapter ?? throw new InvalidOperationException($"{name}: No serializer adapter attached");
        _events.onSaveBegin.Invoke();
        var bytes = _obfuscate ? adapter.Serialize(target, adapter.OnPrepare(), obfuscator) : adapter.Serialize(target, adapter.OnPrepare());

        _cancellationTokenSource?.Cancel();
        var previous = _writes;
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        var writes = Write(bytes, previous, source.Token);
        _writes = writes;
        bool written = false;
        try
        {
            await writes;
            written = true;
            Log.Info("Save state async complete", this);
        }
        catch (OperationCanceledException)
        {
            Log.Info("Save state cancelled", this);
        }
        catch (Exception e)
        {
            Log.Error($"Save state failed: {e.Message}", this);
        }
        // A newer save may own the field by now; only this save's source is cleared.
        if (_cancellationTokenSource == source) _cancellationTokenSource = null;
        source.Dispose();
        _events.onSaveFinished.Invoke();
        if (written) saveWritten?.Invoke();
        return written;
    }

    async Task Write(byte[] bytes, Task previous, CancellationToken token)
    {
        // A save stays pending at least until the main thread's next drain, however fast the disk: a request in the
        // same frame is always refused for it, never let through because the writes happened to finish first.
        await Task.Yield();
        // Cancelled writes of the save before still own their temporary files; let them end first (that save
        // reports its own outcome).
        await Task.WhenAny(previous);
        token.ThrowIfCancellationRequested();
        ClearTemporaryFiles();
        if (_backups > 0)
        {
            var paths = new string[_backups];
            var tasks = new Task[_backups];
            for (int n = 1; n <= _backups; n++)
            {
                paths[n - 1] = BackupPath(n);
                tasks[n - 1] = AsyncFile.WriteAllBytesAsync(paths[n - 1], bytes, token);
            }
            await Task.WhenAny(Task.WhenAll(tasks));
            for (int i = 0; i < tasks.Length; i++)
            {
                if (tasks[i].IsCompletedSuccessfully) Log.Info("Saved backup data to " + paths[i], this);
                else if (tasks[i].IsFaulted) Log.Warning($"Could not write the backup {paths[i]}: {tasks[i].Exception!.InnerException?.Message}", this);
            }
        }
        token.ThrowIfCancellationRequested();
        await AsyncFile.WriteAllBytesAsync(filePath, bytes, token);
        Log.Info("Saved data to " + filePath, this);
    }

    // A process killed mid-write leaves "<copy>.tmp-..." siblings behind; no reader ever opens them.
    void ClearTemporaryFiles()
    {
        var folder = Path.GetDirectoryName(filePath)!;
        foreach (var file in AsyncFile.FilesIn(folder, Path.GetFileName(filePath) + "*.tmp-*"))
        {
            try { AsyncFile.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the stale file {file}: {e.Message}", this);
            }
        }
    }

    public async Task LoadDataAsync()
    {
        var target = targetObject ?? throw new InvalidOperationException($"{name}: no object to load");
        var adapter = this.adapter ?? throw new InvalidOperationException($"{name}: No serializer adapter attached");
        _isLoading = true;
        try
        {
            await LoadCopies(target, adapter);
        }
        finally
        {
            _isLoading = false;
        }
        _events.onLoadFinished.Invoke();
        Log.Info("State finished", this);
    }

    // The file is tried first, then backup 1, 2...: backups are identical copies written before the file, so a
    // process killed between the backup writes and the file's write loads the save before from the file (one save
    // interval lost) rather than trusting a backup the file never caught up with.
    async Task LoadCopies(object target, Adapter adapter)
    {
        _events.onLoadBegin.Invoke();
        var failed = new List<string>();
        int scrambledNotJson = 0;
        byte[]? pristine = null;
        bool loaded = false;
        for (int n = 0; n <= _backups && !loaded; n++)
        {
            var path = n == 0 ? filePath : BackupPath(n);
            if (!AsyncFile.Exists(path))
            {
                Log.Warning("No state file at " + path, this);
                continue;
            }
            try
            {
                var bytes = await AsyncFile.ReadAllBytesAsync(path);
                if (bytes.Length < Obfuscator.HeaderLength) throw new SaveJsonException($"only {bytes.Length} bytes");
                // Taken before the first read, so every failed copy can be undone and none inherits leftovers.
                pristine ??= SaveJson.Serialize(target, new SaveJsonSettings());
                bool scrambled = Obfuscator.IsObfuscated(bytes);
                var payload = obfuscator.Deobfuscate(bytes);
                if (scrambled && !SaveJson.StartsAsJsonObject(payload.Span))
                {
                    scrambledNotJson++;
                    throw new SaveJsonException("it is scrambled but does not unscramble to JSON");
                }
                int offset = bytes.Length - payload.Length;
                adapter.Deserialize(target, bytes, offset, payload.Length, adapter.OnPrepare());
                if (target is AbstractGameState { isEmpty: true })
                    throw new SaveJsonException($"it holds no saved game ({target.GetType().Name} reads as empty)");
                Log.Info("State loaded from file " + path, this);
                loaded = true;
            }
            catch (Exception e)
            {
                Log.Error($"Could not load the state from {path}: {e.Message}", this);
                failed.Add(path);
                if (pristine is not null) Restore(target, pristine);
            }
        }
        // Inside the load, so no save can overwrite a failed copy before it is out of the way.
        bool otherKey = failed.Count > 0 && scrambledNotJson == failed.Count && !loaded;
        // Copies that are likely a whole game under another key are all kept: trimming could delete the only one.
        MoveAside(failed, otherKey ? int.MaxValue : KeptCorruptCopies);
        if (otherKey)
            Log.Error($"No copy of {filePath} unscrambles to JSON: they may have been written with another key than this one (set by {SaveKey.EnvironmentVariable})", this);
        if (!loaded && failed.Count > 0)
        {
            Log.Error($"No state file could be loaded from {filePath} or its backups; starting from a fresh state", this);
            _events.onLoadFailed.Invoke();
        }
    }

    void Restore(object target, byte[] pristine)
    {
        try
        {
            SaveJson.Populate(target, pristine, new SaveJsonSettings { hooks = new JsonAdapter.Processor(), exactLists = true });
        }
        catch (Exception e)
        {
            Log.Error($"Could not restore the state after a failed load: {e.Message}", this);
        }
    }

    // Kept for inspection (the newest few of each copy), and out of the way so no later save overwrites them.
    void MoveAside(List<string> paths, int keep)
    {
        var now = WallClock.utcNow;
        foreach (var path in paths)
        {
            try
            {
                var aside = CorruptCopies.MoveAside(path, now, keep);
                Log.Warning($"Moved the unusable state file {path} to {aside}", this);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _savingBlocked = true;
                Log.Error($"Could not move the unusable state file {path} aside ({e.Message}); saving is off for this session", this);
            }
        }
    }

    async Task Logged(Task task)
    {
        try { await task; }
        catch (Exception e) { Log.Exception(e, this); }
    }
}
