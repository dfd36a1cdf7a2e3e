using System.Numerics;

namespace Kestrune.Common;

/// <summary>A spawn request whose argument is an optional position.</summary>
public abstract class AbstractSpawnerEvent<T> : AbstractSpawnerEvent<T, Vector3?>;
