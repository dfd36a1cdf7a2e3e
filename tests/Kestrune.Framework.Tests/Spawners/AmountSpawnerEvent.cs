using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

/// <summary>A request that carries an amount, as the currency pieces' does, rather than a position.</summary>
public sealed class AmountSpawnerEvent : AbstractSpawnerEvent<Transform, int>;
