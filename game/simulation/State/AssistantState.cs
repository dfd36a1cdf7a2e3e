using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>One assistant controller's saved reservations, written under the property's own name.</summary>
[Serializable]
public class AssistantState : IState
{
    public int ReservedAssistants { get; set; }

    [JsonIgnore]
    public bool isEmpty => ReservedAssistants == 0;
}
