/*
 * Holds one entry of a round's state, stamped with the round that wrote it.
 */
namespace SaveKillHelper;

public sealed class RoundRecord
{
    public long round;
    public int index;
    public string? text;
}
