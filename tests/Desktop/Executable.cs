using System.Diagnostics;

namespace Stackrun.Tests.Desktop;

/// <summary>Runs the built executable in a child process, so that its native loading and exit codes are its own.</summary>
public static class Executable
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Stackrun.dll");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay = true, string display = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display != null) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutMs = 120_000, string display = null) =>
        Run(StartInfo(args, withDisplay, display), timeoutMs);

    public static Result Run(ProcessStartInfo psi, int timeoutMs = 120_000)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Stackrun {string.Join(' ', psi.ArgumentList)} did not finish in {timeoutMs} ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "stackrun-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>Whether window tests can run here: CI asks for a display and must fail without one.</summary>
public static class DisplayGate
{
    public static bool Required => Environment.GetEnvironmentVariable("STACKRUN_REQUIRE_DISPLAY") == "1";

    public static bool HasDisplayVariable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True to go on; false to skip quietly (no display asked for and none present).</summary>
    public static bool CanRun()
    {
        if (HasDisplayVariable) return true;
        Assert.False(Required, "STACKRUN_REQUIRE_DISPLAY=1 but no display is set (run the tests under xvfb-run)");
        return false;
    }
}
