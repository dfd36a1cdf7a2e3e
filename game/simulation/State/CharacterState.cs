using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;
using Platform.Assets;

namespace Velmora.Core;

/// <summary>The player character's saved look: the chosen ethnicity, written under the property's own name.</summary>
public class CharacterState : DataAsset, IState
{
    [JsonInclude]
    public int Ethnicity { get; set; }

    public bool isEmpty => Ethnicity == 0;

    public void Reset() => Ethnicity = 0;
}
