using Platform.Core;

namespace Platform.Localization;

/// <summary>
/// A reference to a text entry of a string table, with local variables and format arguments. Handlers of
/// <see cref="StringChanged"/> get the text at once when they subscribe, then again whenever the locale, the
/// entry or a variable changes.
/// </summary>
[Serializable]
public class LocalizedString
{
    public string table = "";
    public string entry = "";
    public List<LocalVariable> variables = [];

    [NonSerialized] IReadOnlyList<object?>? _arguments;
    [NonSerialized] List<Action<string?>>? _handlers;
    [NonSerialized] LocalizationService? _listeningTo;

    public LocalizedString() { }

    public LocalizedString(string table, string entry)
    {
        this.table = table;
        this.entry = entry;
    }

    /// <summary>True when no entry is picked (no table or no entry key).</summary>
    public bool isEmpty => string.IsNullOrEmpty(table) || string.IsNullOrEmpty(entry);

    public IReadOnlyList<object?>? arguments
    {
        get => _arguments;
        set
        {
            _arguments = value;
            RefreshString();
        }
    }

    static LocalizationService? service => GameLoop.current?.localization;

    /// <summary>The entry's text in the current locale with placeholders filled; null when empty or missing.</summary>
    public string? GetLocalizedString() => isEmpty ? null : service?.GetText(table, entry, variables, _arguments);

    /// <summary>The same with these format arguments instead of the stored ones.</summary>
    public string? GetLocalizedString(params object?[] args) => isEmpty ? null : service?.GetText(table, entry, variables, args);

    /// <summary>Points the reference at another entry of its table.</summary>
    public void SetEntry(string newEntry)
    {
        entry = newEntry;
        RefreshString();
    }

    public LocalVariable? GetVariable(string name)
    {
        foreach (var variable in variables)
            if (variable.name == name) return variable;
        return null;
    }

    /// <summary>Adds the variable, replacing one of the same name, and re-delivers the text.</summary>
    public void SetVariable(LocalVariable variable)
    {
        int index = variables.IndexOf(GetVariable(variable.name)!);
        if (index >= 0)
        {
            if (_handlers is not null) variables[index].valueChanged -= RefreshString;
            variables[index] = variable;
        }
        else variables.Add(variable);
        if (_handlers is not null) variable.valueChanged += RefreshString;
        RefreshString();
    }

    public event Action<string?> StringChanged
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_handlers is null)
            {
                _handlers = [];
                Listen(true);
            }
            _handlers.Add(value);
            value(GetLocalizedString());
        }
        remove
        {
            if (_handlers is null || !_handlers.Remove(value) || _handlers.Count > 0) return;
            Listen(false);
            _handlers = null;
        }
    }

    void Listen(bool on)
    {
        if (on)
        {
            _listeningTo = service;
            if (_listeningTo is not null) _listeningTo.localeChanged += RefreshString;
            foreach (var variable in variables) variable.valueChanged += RefreshString;
        }
        else
        {
            if (_listeningTo is not null) _listeningTo.localeChanged -= RefreshString;
            _listeningTo = null;
            foreach (var variable in variables) variable.valueChanged -= RefreshString;
        }
    }

    /// <summary>Delivers the current text to every handler.</summary>
    public void RefreshString()
    {
        if (_handlers is null) return;
        var text = GetLocalizedString();
        foreach (var handler in _handlers.ToArray())
        {
            try { handler(text); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public override string ToString() => isEmpty ? "(no entry)" : $"{table}/{entry}";
}
