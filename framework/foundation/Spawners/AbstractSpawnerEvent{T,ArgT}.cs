using Kestrune.Common.Events;

namespace Kestrune.Common;

/// <summary>A spawn request: a callback that receives the spawned <typeparamref name="T"/>, and an argument for the spawner.</summary>
public abstract class AbstractSpawnerEvent<T, ArgT> : Event<Callback<T>, ArgT>;
