using Kestrune.Common.Events;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>Forwards a chapter channel to its response, for the listed chapters only (every chapter when none is listed).</summary>
public class EraChapterEventListener : AbstractEventListener<EraChapterEvent, EraChapter>
{
    [Serialized] List<EraChapter> _chapters = [];

    // Kept so registering and unregistering hand the channel the same delegate.
    Callback<EraChapter>? _forward;

    public IReadOnlyList<EraChapter> chapters => _chapters ??= [];

    protected override Callback<EraChapter> listener => _forward ??= Forward;

    /// <summary>Whether a raise with <paramref name="chapter"/> reaches the response.</summary>
    public bool Accepts(EraChapter chapter) => chapters.Count == 0 || chapters.Contains(chapter);

    /// <summary>Raises the response with the first listed chapter, as the channel would.</summary>
    public void Test()
    {
        if (chapters.Count > 0) Forward(chapters[0]);
    }

    void Forward(EraChapter chapter)
    {
        if (Accepts(chapter)) response.Invoke(chapter);
    }
}
