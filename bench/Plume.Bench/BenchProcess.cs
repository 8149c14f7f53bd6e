// A child process of this benchmark program, started with the given switches (the baselines and single benchmarks).
using System.Diagnostics;

namespace Plume.Bench;

static class BenchProcess
{
    /// <summary>How to start this program again with args; its standard output is read by the caller.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
