using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A subject that stands for several: a definition about "any of these" counts a deed done to any member, or to
/// the composite itself. The member set is built from the designer's array each time the asset is enabled.
/// </summary>
public class CompositeSubject : DataAsset
{
    [Serialized] DataAsset?[]? _subjects = null;

    HashSet<DataAsset>? _set;

    /// <summary>The members; none when the designer gave no array.</summary>
    public IEnumerable<DataAsset> subjects => _set ?? Enumerable.Empty<DataAsset>();

    protected override void OnEnable()
    {
        _set = null;
        if (_subjects is null) return;
        _set = new HashSet<DataAsset>(ReferenceEqualityComparer.Instance);
        foreach (var subject in _subjects)
            if (subject is not null) _set.Add(subject);
    }

    /// <summary>The subject is a member, or this composite itself.</summary>
    public bool Matches(DataAsset? subject) =>
        subject is not null && (ReferenceEquals(subject, this) || (_set?.Contains(subject) ?? false));

    /// <summary>Any member satisfies the predicate.</summary>
    public bool Matches(Func<DataAsset, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (_set is null) return false;
        foreach (var subject in _set)
            if (predicate(subject)) return true;
        return false;
    }
}
