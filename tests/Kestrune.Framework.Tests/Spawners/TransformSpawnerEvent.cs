/*
 * Gives the generic spawner event a concrete type that tests can create as an asset.
 */
using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

public sealed class TransformSpawnerEvent : AbstractSpawnerEvent<Transform>;
