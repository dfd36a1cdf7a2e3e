using System.Numerics;

namespace Kestrune.Common;

/// <summary>A spawner listener whose requests carry an optional position.</summary>
public abstract class AbstractSpawnerListener<T> : AbstractSpawnerListener<T, Vector3?> where T : class;
