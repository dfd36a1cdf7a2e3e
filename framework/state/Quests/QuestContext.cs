using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// What a deed was: its kind (the game's activity number), what it was done to, and how its value counts. Progress
/// reports find their quests by it, so equality and hashing never box: it is a dictionary key on every report.
/// </summary>
[Serializable]
public struct QuestContext : IEquatable<QuestContext>
{
    [Serialized] public int activity;

    /// <summary>What the deed was done to: a building, a resource, a tile type, a <see cref="CompositeSubject"/>; may be empty.</summary>
    [Serialized] public DataAsset? subject;

    [Serialized] public QuestProgressType progressType;

    public QuestContext(int activity, DataAsset? subject, QuestProgressType progressType = QuestProgressType.Incremental)
    {
        this.activity = activity;
        this.subject = subject;
        this.progressType = progressType;
    }

    public readonly bool isCompositeSubject => subject is CompositeSubject;

    public readonly CompositeSubject? compositeSubject => subject as CompositeSubject;

    /// <summary>This context with another subject, the same activity and progress type.</summary>
    public readonly QuestContext WithSubject(DataAsset? other) => new(activity, other, progressType);

    /// <summary>
    /// Whether a report in this context counts for a definition in <paramref name="with"/>. One-sided: only
    /// <paramref name="with"/>'s subject opens as a composite (its members and the composite itself match); a
    /// report carrying a composite matches a plain definition only when the two are equal.
    /// </summary>
    public readonly bool Matches(QuestContext with)
    {
        if (activity == with.activity && progressType == with.progressType && with.subject is CompositeSubject composite)
            return composite.Matches(subject);
        return Equals(with);
    }

    /// <summary>Same activity and progress type, and this context's own subject is a composite.</summary>
    public readonly bool CanMatchComposite(QuestContext with) =>
        activity == with.activity && progressType == with.progressType && subject is CompositeSubject;

    public readonly bool Equals(QuestContext other) =>
        activity == other.activity && progressType == other.progressType && ReferenceEquals(subject, other.subject);

    public override readonly bool Equals(object? obj) => obj is QuestContext other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(subject, activity, (int)progressType);

    public static bool operator ==(QuestContext left, QuestContext right) => left.Equals(right);

    public static bool operator !=(QuestContext left, QuestContext right) => !left.Equals(right);

    public override readonly string ToString() => $"{activity}:{subject?.name ?? "none"}:{progressType}";
}
