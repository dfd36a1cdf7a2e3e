/*
 * Counts the instances the base class reports as created, which tells creation from reuse.
 */
using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

public sealed class PanelInstantiator : TemplateInstantiator<Transform, Transform>
{
    public int created;

    protected override void OnInstanceCreated(Transform instance) => created++;
}
