using System.Diagnostics;

namespace Stackrun.Tests;

/// <summary>
/// A small writer program of the tests (built beside them, tests/NAME), started on a data folder so that
/// a test can kill it in the middle of its writes.
/// </summary>
static class WriterProcess
{
    /// <summary>Starts tests/<paramref name="name"/>'s build on <paramref name="dataDir"/>.</summary>
    public static Process Start(string name, string dataDir)
    {
        var here = Path.GetDirectoryName(typeof(WriterProcess).Assembly.Location); // tests/bin/<Config>/<tfm>
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here));
        var testsDir = Path.GetFullPath(Path.Combine(here, "..", "..", ".."));
        var dll = Path.Combine(testsDir, name, "bin", config, tfm, $"Stackrun.{name}.dll");
        Assert.True(File.Exists(dll), $"the writer {name} was not built: {dll}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dataDir);
        return Process.Start(psi);
    }
}
