/*
 * Starts the built game under the dotnet host and hands back its exit code and both output
 * streams. StartInfo builds the command, which a test may alter or start itself, and Run waits for
 * the end within a time limit. TempDir gives a test a fresh folder, which the caller has to
 * delete.
 */
using System.Diagnostics;

namespace Stackrun.Tests.Desktop;

/// <summary>Runs the built executable in a child process, so that its native loading and exit codes are its own.</summary>
public static class Executable
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Stackrun.dll");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay = true, string display = null)
    {
        // The dotnet command line sets this variable to its own host, so the child runs on the
        // same one; when it is unset or empty, dotnet is looked up by name.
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
        // Set after the removal above, so a named display wins even with withDisplay false.
        if (display != null) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutMs = 120_000, string display = null) =>
        Run(StartInfo(args, withDisplay, display), timeoutMs);

    public static Result Run(ProcessStartInfo psi, int timeoutMs = 120_000)
    {
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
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
