using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Velmora.Bench;

/// <summary>
/// The mean frame over the buildings in it. The empty loop's engine objects pair up as a building and its
/// transporter would, so its row reads as the bare dispatch cost of one such pair.
/// </summary>
public sealed class PerBuildingColumn : IColumn
{
    public string Id => nameof(PerBuildingColumn);

    public string ColumnName => "Per building";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => $"Mean frame over {ProductionFrameBenchmark.BuildingCount:N0} buildings (or over the empty loop's object pairs)";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (summary[benchmarkCase]?.ResultStatistics is not { } statistics) return "NA";
        double perBuilding = statistics.Mean / ProductionFrameBenchmark.BuildingCount;
        return $"{perBuilding:N1} ns";
    }

    public override string ToString() => ColumnName;
}
