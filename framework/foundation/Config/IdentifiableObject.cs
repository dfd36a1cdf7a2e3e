using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A data asset with a stable identifier (a GUID of 32 hex digits in its file), which remote-configuration keys and
/// saved asset references use to tell assets of one type apart.
/// </summary>
public class IdentifiableObject : DataAsset, Identifiable
{
    [Serialized, AutoGuid(compact = true, hidden = false)]
    string _identifier = "";

    public virtual string identifier => _identifier;
}
