using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>A channel carrying an era chapter.</summary>
public class EraChapterEvent : Event<EraChapter>
{
}
