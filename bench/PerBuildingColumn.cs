using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Velmora.Bench;

/// <summary>
/// The mean frame over the buildings in it. By default over the production frame's buildings: the empty loop's
/// engine objects pair up as a building and its transporter would, so its row reads as the bare dispatch cost of one
/// such pair. With <paramref name="overBaseline"/> the baseline's mean is taken off first, so the row reads as what one
/// building adds to a frame.
/// </summary>
public sealed class PerBuildingColumn(int buildings, string columnName, string legend, bool overBaseline = false) : IColumn
{
    public PerBuildingColumn()
        : this(ProductionFrameBenchmark.BuildingCount, "Per building",
            $"Mean frame over {ProductionFrameBenchmark.BuildingCount:N0} buildings (or over the empty loop's object pairs)")
    {
    }

    public string Id => nameof(PerBuildingColumn) + "." + ColumnName;

    public string ColumnName => columnName;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => overBaseline ? 1 : 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (summary[benchmarkCase]?.ResultStatistics is not { } statistics) return "NA";
        double frame = statistics.Mean;
        if (overBaseline)
        {
            if (summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase)) is not { } baseline
                || summary[baseline]?.ResultStatistics is not { } empty) return "NA";
            frame -= empty.Mean;
        }
        return $"{frame / buildings:N1} ns";
    }

    public override string ToString() => ColumnName;
}
