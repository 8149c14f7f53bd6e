// One measured goal: our cost against the baseline's, and whether the ratio meets the goal.
using System.Globalization;

namespace Plume.Bench;

public readonly record struct BenchResult(string Name, double Ours, double Baseline, string Unit, double Goal, bool LowerIsBetter = true, string Note = "")
{
    public double Ratio => Ours / Baseline;
    public bool Met => LowerIsBetter ? Ratio <= Goal : Ratio >= Goal;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name}: {Ours:G4} {Unit} vs baseline {Baseline:G4} {Unit} = {Ratio:0.00}x (goal {(LowerIsBetter ? "<=" : ">=")} {Goal}x) {(Met ? "ok" : "MISSED")}{(Note.Length > 0 ? " — " + Note : "")}");
}

public interface IBenchmark
{
    string Name { get; }
    IEnumerable<BenchResult> Run();
}
