namespace SaveKillHelper;

/// <summary>A state whose every value names the round that wrote it, so a mixture of two rounds shows.</summary>
public sealed class RoundState
{
    public long round;
    public List<RoundRecord> records = [];

    public void Fill(long r)
    {
        round = r;
        // The length changes with the round too, so a cut-off or mixed copy cannot pass for a whole one.
        records.Clear();
        for (int i = 0; i < 500 + (int)(r % 7) * 50; i++)
            records.Add(new RoundRecord { round = r, index = i, text = "record " + r });
    }
}
