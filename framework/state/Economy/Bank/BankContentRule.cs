using Platform.Serialization;

namespace Kestrune.Common.Economy;

/// <summary>
/// What an editor would enforce on a bank: the amount-changed channel (its only way to tell the persister of a
/// change), and deposits that each have a currency type, no two sharing a type name.
/// </summary>
public sealed class BankContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        foreach (var bank in content.assets.FindAll<Bank>())
            foreach (var (path, message) in bank.FindContentProblems())
                errors.Add(content.FileOf(bank), path, message);
    }
}
