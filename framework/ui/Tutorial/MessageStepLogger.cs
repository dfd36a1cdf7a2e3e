using Kestrune.Common;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Stands in for the tutorial popup: logs each message step handed to it and, as a player closing the popup would,
/// finishes the step on the next frame if it is still entered, so the sequence moves on.
/// </summary>
public class MessageStepLogger : ComponentInvoker
{
    /// <summary>Finish each logged step a frame later; off, steps wait for whoever else finishes them.</summary>
    [Serialized] bool _moveOn = true;

    public void Invoke(StepEvent step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Log.Info($"Tutorial message ({step.name}): {step.Text}", this);
        if (_moveOn) RunNextFrame(() => { if (step.isEntered) step.DoNext(); });
    }
}
