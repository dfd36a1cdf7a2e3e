using Platform.Core;

namespace Platform.Serialization;

/// <summary>Collects content errors; loading goes on past each one so a check reports them all.</summary>
public sealed class ContentErrors
{
    readonly List<ContentError> _errors = [];
    readonly bool _logEach;

    /// <param name="logEach">Log each error as it is found (the game does; the validator collects quietly).</param>
    public ContentErrors(bool logEach = true) => _logEach = logEach;

    public IReadOnlyList<ContentError> errors => _errors;

    public int count => _errors.Count;

    public void Add(string file, string jsonPath, string message)
    {
        var error = new ContentError(file, jsonPath, message);
        _errors.Add(error);
        if (_logEach) Log.Error(error.ToString());
    }

    public override string ToString() => string.Join(Environment.NewLine, _errors);
}
