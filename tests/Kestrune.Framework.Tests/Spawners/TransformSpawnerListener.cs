using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

/// <summary>A listener of the generic form, which finds its spawner rather than requiring one.</summary>
public sealed class TransformSpawnerListener : AbstractSpawnerListener<Transform>;
