namespace Velmora.Dev;

/// <summary>
/// One choice on the developer construction panel: its text, and what picking it does, answering what it did. A row
/// without <paramref name="pick"/> can't be taken now, and its text says why.
/// </summary>
public sealed record DevPanelRow(string text, Func<string>? pick)
{
    public bool canPick => pick is not null;
}
