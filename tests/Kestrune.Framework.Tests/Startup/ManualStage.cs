using Kestrune.Common;
using Platform.Core;

namespace Kestrune.Framework.Tests.Startup;

/// <summary>A stage that records when it is entered and completes only when the test says so (or was done already).</summary>
public sealed class ManualStage : InitializationStage
{
    public bool alreadyComplete;

    public readonly List<float> entries = [];

    protected override void Awake()
    {
        if (alreadyComplete) isComplete = true;
    }

    protected override void OnEnter() => entries.Add(Time.time);
}
