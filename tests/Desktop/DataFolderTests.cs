/*
 * Points --data-dir at an ordinary file and checks, through a child process, that the game reports
 * it once, still plays its run and leaves the file's text as it was.
 */
namespace Stackrun.Tests.Desktop;

public class UnusableDataFolderTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_used_is_said_in_one_line_and_the_game_plays_on()
    {
        var dir = Executable.TempDir();
        var notAFolder = Path.Combine(dir, "data");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        var r = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", notAFolder }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("run 1: level 1 ", r.Out);
        // Both streams are joined before the search, so a repeat of the error on the other stream
        // would also break Assert.Single.
        var errors = (r.Out + r.Err).Split('\n').Where(l => l.StartsWith("error:")).ToList();
        Assert.Contains($"The data folder {notAFolder} cannot be used", Assert.Single(errors));
        Assert.Equal("a file where the folder should be", File.ReadAllText(notAFolder));
        Directory.Delete(dir, true);
    }
}
