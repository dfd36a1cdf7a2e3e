using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Services;

namespace Kestrune.Common;

/// <summary>
/// Fetches the remote values and lays them over every remotely configurable config asset and component: at once
/// when the values have arrived, otherwise from a queue when the fetch completes. The queue, the reader and the
/// fetched values are shared by every controller for the whole run.
/// </summary>
public partial class RemoteConfigController : Component
{
    // Fetch as soon as the controller is created.
    [Serialized] bool _fetchOnCreate = false;
    // An https address to fetch from; empty reads remote-config.json in the data folder.
    [Serialized] string _address = "";
    // Raised once per fetch: completed, failed, or not needed.
    [Serialized] SceneEvent _onFetchComplete = new();

    static readonly Queue<object> _objectQueue = new();
    // The save file's member rules, without its hooks; remote JSON is outside input, so no "$type", "$id" or "$ref".
    static readonly SaveJsonSettings _serializer = new() { hooks = null, allowMetadata = false };
    static RemoteConfigValues _values = RemoteConfigValues.empty;
    static bool _requestSucceeded;
    static Task? _fetchInProgress;

    /// <summary>Raised for each config asset handed over, after its own reset and initialization.</summary>
    public static event Action<ConfigBase>? configEnabled;

    public SceneEvent onFetchComplete => _onFetchComplete;

    /// <summary>"dev" in debug builds, where values are tried out; "production" otherwise.</summary>
    public static string environmentName =>
#if DEBUG
        "dev";
#else
        "production";
#endif

    /// <summary>True once a fetch has succeeded in this run.</summary>
    public static bool IsInitialized() => _requestSucceeded;

    protected override void Awake()
    {
        if (_fetchOnCreate && !IsInitialized()) Track(DoFetch());
    }

    /// <summary>Starts remote configuration on demand; when the values are already here it only reports completion.</summary>
    public void FetchConfiguration()
    {
        if (IsInitialized())
        {
            _onFetchComplete.Invoke();
            return;
        }
        Track(DoFetch());
    }

    /// <summary>Called by every config asset when it is enabled.</summary>
    public static void OnConfigEnabled(ConfigBase config)
    {
        ArgumentNullException.ThrowIfNull(config);
        configEnabled?.Invoke(config);
        if (!IsMarked(config.GetType())) return;
        if (IsInitialized()) InjectConfig(config, _serializer);
        else _objectQueue.Enqueue(config);
    }

    /// <summary>Lays the values under the component's class key and its marked members' keys over it, or queues it until they arrive.</summary>
    public static void ResolveComponentConfig(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsInitialized())
        {
            _objectQueue.Enqueue(component);
            return;
        }
        var type = component.GetType();
        var classKey = GetKey(component, type.GetCustomAttribute<RemoteConfigAttribute>(inherit: true));
        if (IsMarked(type)) InjectConfig(component, classKey, _serializer);
        foreach (var (member, memberType, mark) in MarkedMembers.For(type))
        {
            var key = GetKey(member, mark, classKey);
            if (!_values.HasKey(key)) continue;
            if (memberType == typeof(string))
            {
                if (_values.TryGetString(key, out var text)) OverwriteMember(member, component, text);
                else Log.Error($"Remote value \"{key}\" from {_values.source} is not a text; {member.Name} keeps its value", component);
            }
            else if (memberType.IsPrimitive) SetPrimitive(member, memberType, component, key);
            else Log.Warning($"Remote value \"{key}\" from {_values.source}: {member.Name} is a {memberType.Name}; only numbers, flags and texts are read into members", component);
        }
    }

    /// <summary>A config asset's key: its name and identifier, "Farm[a1]", whatever its class mark says.</summary>
    public static string GetKey(ConfigBase config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.name + "[" + config.identifier + "]";
    }

    /// <summary>A component's class key: the mark's key, else the class name, with the identifier in brackets when it has one.</summary>
    public static string GetKey(Component component, RemoteConfigAttribute? attribute)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!string.IsNullOrEmpty(attribute?.key)) return attribute.key;
        var name = component.GetType().Name;
        return component is Identifiable identifiable ? name + "[" + identifiable.identifier + "]" : name;
    }

    /// <summary>A member's key: the mark's key, else the class key, ".", the member's name.</summary>
    public static string GetKey(MemberInfo member, RemoteConfigAttribute? attribute, string parentKey)
    {
        ArgumentNullException.ThrowIfNull(member);
        return !string.IsNullOrEmpty(attribute?.key) ? attribute.key : parentKey + "." + member.Name;
    }

    /// <summary>
    /// Reads the value under <paramref name="key"/> by the member's type: integers, floats (a double through the
    /// float getter, widened) and flags. Other types are left unchanged; a value of the wrong kind, or a number outside
    /// the member's range mark, is logged and kept out.
    /// </summary>
    public static void SetPrimitive(MemberInfo member, Type memberType, object instance, string key)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(memberType);
        ArgumentNullException.ThrowIfNull(instance);
        object? value;
        bool ok;
        if (memberType == typeof(int)) { ok = _values.TryGetInt(key, out var v); value = v; }
        else if (memberType == typeof(long)) { ok = _values.TryGetLong(key, out var v); value = v; }
        else if (memberType == typeof(float)) { ok = _values.TryGetFloat(key, out var v); value = v; }
        else if (memberType == typeof(double)) { ok = _values.TryGetFloat(key, out var v); value = (double)v; }
        else if (memberType == typeof(bool)) { ok = _values.TryGetBool(key, out var v); value = v; }
        else return;
        if (!_values.HasKey(key)) return;
        if (!ok)
        {
            Log.Error($"Remote value \"{key}\" from {_values.source} can't be read as {memberType.Name}; {member.Name} keeps its value", instance as PlatformObject);
            return;
        }
        // The member's range mark bounds a remote number as it bounds content.
        if (value is not bool && member.GetCustomAttribute<RangeAttribute>(inherit: true)?.range.RefusalOf(Convert.ToDouble(value, CultureInfo.InvariantCulture)) is { } reason)
        {
            Log.Error($"Remote value \"{key}\" from {_values.source} is refused; {member.Name} keeps its value: {reason}", instance as PlatformObject);
            return;
        }
        OverwriteMember(member, instance, value);
    }

    /// <summary>Sets a property through its setter, or a field directly.</summary>
    public static void OverwriteMember(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case PropertyInfo property: property.SetValue(target, value); break;
            case FieldInfo field: field.SetValue(target, value); break;
            default: throw new ArgumentException($"{member.Name} is neither a field nor a property", nameof(member));
        }
        ValueVersion.Advance();
    }

    static bool InjectConfig(ConfigBase config, SaveJsonSettings serializer) => InjectConfig(config, GetKey(config), serializer);

    /// <summary>
    /// Lays the JSON object under <paramref name="key"/> over <paramref name="target"/>. The entry is read into a
    /// scratch copy and applied only when it read cleanly, so a bad entry, logged with its source and key, leaves
    /// the target (and every config it reaches) with its designer values; false then. A number the entry changed is
    /// held to the config's range marks as content is; a designer number out of range is not the entry's fault.
    /// </summary>
    static bool InjectConfig(object target, string key, SaveJsonSettings serializer)
    {
        if (_values.GetJson(key) is not { } text) return true;
        try
        {
            SaveJsonScratch.Populate(target, Encoding.UTF8.GetBytes(text), serializer, RangeCheck.FindRefusal);
            ValueVersion.Advance();
            return true;
        }
        catch (SaveJsonException e)
        {
            Log.Error($"Remote value \"{key}\" from {_values.source} is refused; the designer values are kept: {e.Message}", target as PlatformObject);
            return false;
        }
    }

    async Task DoFetch()
    {
        // One fetch at a time: a second request joins the one running, so its completion is not raised twice.
        if (_fetchInProgress is { IsCompleted: false } running)
        {
            await running;
            _onFetchComplete.Invoke();
            return;
        }
        var fetch = FetchAndApply();
        _fetchInProgress = fetch;
        await fetch;
        _onFetchComplete.Invoke();
    }

    /// <summary>Every failure takes the unavailable path; the caller raises completion exactly once either way.</summary>
    async Task FetchAndApply()
    {
        try
        {
            var options = new RemoteValuesOptions { address = _address ?? "" };
            // Without a connection the services are not initialized; the fetch is tried all the same.
            if (RemoteValues.HasInternetConnection()) await InitializeRemoteConfigAsync();
            var result = await RemoteValues.FetchAsync(options, new UserAttributes(), new AppAttributes());
            if (!result.success)
            {
                Log.Warning("Remote configuration unavailable: " + result.error, this);
                OnRemoteConfigUnavailable();
                return;
            }
            RemoteConfigValues values;
            try
            {
                values = RemoteConfigValues.Parse(result.json, result.source);
            }
            catch (JsonException e)
            {
                Log.Error($"Remote configuration unavailable: the values in {result.source} are not valid JSON: {e.Message}", this);
                OnRemoteConfigUnavailable();
                return;
            }
            _values = values;
            _requestSucceeded = true;
            ApplyRemoteConfig(result.origin);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            OnRemoteConfigUnavailable();
        }
    }

    static async Task InitializeRemoteConfigAsync()
    {
        await RemoteValues.InitializeAsync(environmentName);
        if (!RemoteValues.isSignedIn) await RemoteValues.SignInAnonymouslyAsync();
    }

    static void ApplyRemoteConfig(RemoteValuesOrigin origin)
    {
        switch ((int)origin)
        {
            case 2: Log.Info("New settings loaded this session; update values accordingly."); break;
            case 1: Log.Info("No settings loaded this session; using cached values from a previous session."); break;
            case 0: Log.Info("No settings loaded this session and no local cache file exists; using default values."); break;
        }
        // Entries queued again while draining wait for a later completion.
        for (int pending = _objectQueue.Count; pending > 0; pending--)
        {
            var entry = _objectQueue.Dequeue();
            try
            {
                switch (entry)
                {
                    case PlatformObject gone when !gone.IsAlive(): break;
                    case ConfigBase config: InjectConfig(config, _serializer); break;
                    case Component component: ResolveComponentConfig(component); break;
                    default: Log.Warning($"Remote configuration dropped a queued {entry.GetType().Name}: only config assets and components are configured"); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, entry as PlatformObject);
            }
        }
    }

    static void OnRemoteConfigUnavailable() => _objectQueue.Clear();

    static bool IsMarked(Type type) => type.IsDefined(typeof(RemoteConfigAttribute), inherit: true);

    void Track(Task fetch)
    {
        // The fetch is not awaited by its caller; a fault that escapes is still logged.
        fetch.ContinueWith(t => Log.Exception(t.Exception!.GetBaseException(), this), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Forgets the fetched values and the queue, so each test starts as a fresh run.</summary>
    internal static void ResetForTests()
    {
        _objectQueue.Clear();
        _values = RemoteConfigValues.empty;
        _requestSucceeded = false;
        _fetchInProgress = null;
    }

    internal static int queuedCount => _objectQueue.Count;
}
