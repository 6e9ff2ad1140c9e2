/*
 * Reads the version from Directory.Build.props and checks that the program's --version output and
 * the first line of its log both carry it.
 */
using System.Text.RegularExpressions;

namespace Stackrun.Tests.Desktop;

/// <summary>The one version the build sets, as the program prints it and its log starts with.</summary>
public class VersionTests
{
    [Fact]
    public void The_version_option_and_the_logs_first_line_carry_the_builds_one_version()
    {
        var props = File.ReadAllText(Path.Combine(ShippedFilesTests.RepoRoot(), "Directory.Build.props"));
        var version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // If the pattern above finds nothing, the group is empty and the test stops here, not at a
        // confusing comparison later.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var printed = Executable.Run(new[] { "--version" }, withDisplay: false);
        Assert.Equal(0, printed.ExitCode);
        Assert.Equal($"Stackrun {version}", printed.Out.Trim());

        var data = Executable.TempDir();
        Assert.Equal(0, Executable.Run(new[] { "--headless", "--frames", "2", "--data-dir", data }, withDisplay: false).ExitCode);
        var first = File.ReadLines(Path.Combine(data, "log.txt")).First();
        // The space and bracket after the version keep 1.2.3 from matching 1.2.30.
        Assert.Contains($"info: Stackrun {version} (", first);
    }
}
