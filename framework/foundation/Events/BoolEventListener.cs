using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>Forwards a flag channel to its response, negated when <c>_negateResponse</c> is set.</summary>
public class BoolEventListener : AbstractEventListener<BoolEvent, bool>
{
    [Serialized] bool _negateResponse = false;

    public bool negateResponse => _negateResponse;

    protected override Callback<bool> listener => Respond;

    /// <summary>Invokes the response with the value, or its negation; the hook runs through the response and hears the same.</summary>
    public void Respond(bool value) => response.Invoke(_negateResponse ? !value : value);
}
