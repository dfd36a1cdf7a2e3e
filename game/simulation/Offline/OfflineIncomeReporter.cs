using System.Globalization;
using System.Text;
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>
/// Stands in for the offline income screen: writes the latest simulation's figures to the log (away and simulated
/// time, the multiplier, and per resource the total and the residue).
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class OfflineIncomeReporter : Component
{
    [Resolve] public GameSimulator? simulator { get; set; }

    public void Report()
    {
        if (simulator?.latestResult is not { } result)
        {
            Log.Warning($"{name}: an offline report was asked for with no simulation result.", this);
            return;
        }
        Log.Info(Describe(result), this);
    }

    /// <summary>The report as one text: a line of times and multiplier, then a line per resource.</summary>
    public static string Describe(SimulationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Offline report: away {result.awayTime}, simulated {result.simulatedTime}, multiplier {result.multiplier}");
        var totals = result.totalBalance ?? [];
        var residue = result.residue ?? [];
        for (int i = 0; i < totals.Length; i++)
        {
            double rest = i < residue.Length ? residue[i] : 0d;
            text.Append(CultureInfo.InvariantCulture, $"\n  {totals[i].type?.name}: total {(double)totals[i]}, residue {rest}");
        }
        return text.ToString();
    }
}
