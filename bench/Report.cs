namespace NineTrials.Bench;

/// <summary>Timing helpers shared by the benchmark modes.</summary>
public static class Report
{
    public static void Table(params (string Name, string Value)[] rows)
    {
        var w = rows.Max(r => r.Name.Length);
        foreach (var (name, value) in rows) Console.WriteLine($"{name.PadRight(w)}  {value}");
    }

    /// <summary>Median of a sample, in the sample's unit.</summary>
    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.OrderBy(x => x).ToList();
        var idx = (int)Math.Clamp(Math.Round(p / 100.0 * (sorted.Count - 1)), 0, sorted.Count - 1);
        return sorted[idx];
    }
}
