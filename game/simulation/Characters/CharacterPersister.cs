using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>On the ethnicity handler's object: restores the chosen ethnicity from the character state and saves each choice.</summary>
public class CharacterPersister : ComponentPersister<CharacterState>
{
}
