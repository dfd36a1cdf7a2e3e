/*
 * Records each request's amount before the base class handles the spawn, so tests can compare what
 * arrived.
 */
using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

public sealed class AmountSpawnerListener : AbstractSpawnerListener<Transform, int>
{
    public readonly List<int> amounts = [];

    protected override void OnSpawn(Transform instance, int argument)
    {
        amounts.Add(argument);
        base.OnSpawn(instance, argument);
    }
}
