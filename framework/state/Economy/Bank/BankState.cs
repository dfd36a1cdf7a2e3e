using Kestrune.Common.Persistence;

namespace Kestrune.Common.Economy;

/// <summary>The bank's part of the saved game: each balance by its currency type's asset name.</summary>
public class BankState : KeyValueState<string, double>
{
}
