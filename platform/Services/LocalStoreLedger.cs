using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Core;

namespace Platform.Services;

/// <summary>
/// The local store's record in the data folder: bought transactions not yet confirmed, and the non-consumables
/// owned. Written whole and atomically after every change, so a killed process leaves the file before or after.
/// </summary>
public sealed class LocalStoreLedger
{
    /// <summary>One bought, unconfirmed transaction.</summary>
    public sealed class Entry
    {
        [JsonPropertyName("transaction")] public string transaction { get; set; } = "";

        [JsonPropertyName("product")] public string product { get; set; } = "";
    }

    sealed class Document
    {
        [JsonPropertyName("unconfirmed")] public List<Entry>? unconfirmed { get; set; }

        [JsonPropertyName("owned")] public List<string>? owned { get; set; }
    }

    static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    readonly List<Entry> _unconfirmed = [];
    readonly List<string> _owned = [];

    LocalStoreLedger(string path) => this.path = path;

    public string path { get; }

    public IReadOnlyList<Entry> unconfirmed => _unconfirmed;

    public IReadOnlyList<string> owned => _owned;

    /// <summary>
    /// The record at <paramref name="path"/>; empty when there is none. A file that can't be read or holds the wrong
    /// shape is reported once (file, place, reason), set aside as "*.bad" so nothing overwrites it, and read as empty.
    /// </summary>
    public static LocalStoreLedger Load(string path)
    {
        var ledger = new LocalStoreLedger(path);
        if (!File.Exists(path)) return ledger;
        string? problem;
        try
        {
            problem = ledger.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read: {e.Message}";
        }
        if (problem is null) return ledger;
        ledger._unconfirmed.Clear();
        ledger._owned.Clear();
        Log.Error($"The local store's file {path}: {problem}; it is set aside as {path}.bad and the store starts empty.");
        try { File.Move(path, path + ".bad", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The local store's file {path} could not be set aside: {e.Message}");
        }
        return ledger;
    }

    // Null when the bytes hold a whole record, else the place and the reason.
    string? Read(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        Document? document;
        try { document = JsonSerializer.Deserialize<Document>(bytes, s_json); }
        catch (JsonException e) { return $"at {e.Path ?? "$"}: {e.Message}"; }
        if (document is null) return "at $: it holds null, not a record";
        var entries = document.unconfirmed ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { } entry) return $"at $.unconfirmed[{i}]: the entry is null";
            if (string.IsNullOrWhiteSpace(entry.transaction)) return $"at $.unconfirmed[{i}].transaction: the transaction id is empty";
            if (string.IsNullOrWhiteSpace(entry.product)) return $"at $.unconfirmed[{i}].product: the product id is empty";
            _unconfirmed.Add(entry);
        }
        var owned = document.owned ?? [];
        for (int i = 0; i < owned.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(owned[i])) return $"at $.owned[{i}]: the product id is empty";
            if (!_owned.Contains(owned[i])) _owned.Add(owned[i]);
        }
        return null;
    }

    /// <summary>Records a bought transaction and writes the file.</summary>
    public Entry Add(string product)
    {
        var entry = new Entry { transaction = Guid.NewGuid().ToString("N"), product = product };
        _unconfirmed.Add(entry);
        try { Write(); }
        catch
        {
            _unconfirmed.Remove(entry);
            throw;
        }
        return entry;
    }

    /// <summary>Forgets a confirmed transaction, keeping a non-consumable as owned, and writes the file.</summary>
    public void Confirm(Entry entry, bool owned)
    {
        _unconfirmed.Remove(entry);
        if (owned && !_owned.Contains(entry.product)) _owned.Add(entry.product);
        Write();
    }

    public bool Owns(string product) => _owned.Contains(product);

    public bool HasUnconfirmed(string product) => _unconfirmed.Exists(e => e.product == product);

    void Write()
    {
        var document = new Document { unconfirmed = _unconfirmed, owned = _owned };
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(document, s_json));
    }
}
