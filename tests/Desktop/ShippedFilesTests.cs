/*
 * Guards files that ship beside the game. One test compares the Linux icon kept in the repository,
 * pixel by pixel, with the picture the window icon is made from. The other lays out a bare app
 * bundle in a temporary folder and asks the font reader to find the font from there. RepoRoot
 * climbs out of the build output, so that the icon can be read from the source tree.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Stackrun.Desktop;

namespace Stackrun.Tests.Desktop;

/// <summary>Files that go into the published folders beside the game.</summary>
public class ShippedFilesTests
{
    [Fact]
    public void The_linux_icon_is_the_window_icons_drawing()
    {
        // Kept in the repository so that a plain publish carries it; it must not drift from the drawing.
        var png = PngImage.Read(Path.Combine(RepoRoot(), "assets", "linux", "stackrun.png"));
        Assert.Equal((256, 256), (png.Width, png.Height));
        Assert.True(png.Pixels.AsSpan().SequenceEqual(WindowIcon.Pixels(256)),
            "assets/linux/stackrun.png differs from the window icon: remake it with tools/Packager (icons)");
    }

    [Fact]
    public void Inside_an_app_bundle_the_font_is_found_in_its_resources()
    {
        var app = Executable.TempDir();
        var macos = Path.Combine(app, "Contents", "MacOS");
        var fonts = Path.Combine(app, "Contents", "Resources", FontFiles.Folder);
        Directory.CreateDirectory(macos);
        Directory.CreateDirectory(fonts);
        // The font is put only under Resources, so reading from the MacOS folder must reach over
        // to its neighbour.
        File.Copy(Path.Combine(AppContext.BaseDirectory, FontFiles.Folder, FontFiles.Bold), Path.Combine(fonts, FontFiles.Bold));
        var bytes = FontFiles.Read(macos, FontFiles.Bold, out var path, out var error);
        Assert.True(bytes != null, error);
        Assert.Equal(Path.Combine(fonts, FontFiles.Bold), path);
    }

    internal static string RepoRoot()
    {
        // Parent is null at the top of the drive, which ends the climb.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return d.FullName;
        throw new DirectoryNotFoundException($"no repository above {AppContext.BaseDirectory}");
    }
}
