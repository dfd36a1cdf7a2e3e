using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Badges must form trees: a badge listed below itself would make its value recurse without end. Reports every
/// <c>_children</c> entry that lies on a cycle.
/// </summary>
public sealed class BadgeCycleRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        foreach (var badge in content.assets.FindAll<BadgeEvent>())
        {
            var children = badge.children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child is null || !badge.IsAtOrBelow(child, includeRefused: true)) continue;
                errors.Add(content.FileOf(badge), $"/_children/{i}", ReferenceEquals(child, badge)
                    ? $"badge \"{badge.name}\" lists itself as a child"
                    : $"badge \"{badge.name}\" lists \"{child.name}\" as a child, but \"{badge.name}\" is below \"{child.name}\" already: the badges form a cycle");
            }
        }
    }
}
