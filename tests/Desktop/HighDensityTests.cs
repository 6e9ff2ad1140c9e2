using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Diagnostics;
using Stackrun.Game.Content;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// The game on a screen of content scale 2: a display server of its own with twice the usual dots per
/// inch and the Xft.dpi resource, which the windowing library reads as the scale.
/// </summary>
[Collection(SerialCollection.Name)]
public class HighDensityTests
{
    [Fact]
    public void At_a_content_scale_of_2_the_buttons_keep_their_size_in_points_and_take_twice_the_pixels()
    {
        Need.Display();
        Need.Linux("the dense screen is stood in for by an X server");
        Need.Check(OnPath("Xvfb") && OnPath("xrdb"), Need.Required, "Xvfb and xrdb (packages xvfb, x11-xserver-utils) are needed to stand in for a dense screen");
        using var server = XServer.Start(192);
        var dir = Executable.TempDir();
        var normal = Shot(server, 96, Path.Combine(dir, "scale1.png"));
        var dense = Shot(server, 192, Path.Combine(dir, "scale2.png"));
        var keep = Environment.GetEnvironmentVariable("STACKRUN_SHOT_DIR");
        if (!string.IsNullOrEmpty(keep)) File.Copy(Path.Combine(dir, "scale2.png"), Path.Combine(keep, "scale2.png"), true);

        // The same window in points is twice the pixels each way.
        Assert.Equal((normal.Width * 2, normal.Height * 2), (dense.Width, dense.Height));
        var a = PlayButton(normal);
        var b = PlayButton(dense);
        Assert.True(a.w > 100 && a.h > 40, $"the play button at scale 1: {a}");
        // Twice the pixels, within the pixel or two that a rounded edge's smoothing takes.
        Assert.InRange(b.x, 2 * a.x - 3, 2 * a.x + 3);
        Assert.InRange(b.y, 2 * a.y - 3, 2 * a.y + 3);
        Assert.InRange(b.w, 2 * a.w - 4, 2 * a.w + 4);
        Assert.InRange(b.h, 2 * a.h - 4, 2 * a.h + 4);
    }

    [Fact]
    public void A_window_resized_on_a_dense_screen_is_drawn_as_on_any_other()
    {
        Need.Display();
        Need.Linux("the dense screen is stood in for by an X server");
        Need.Check(OnPath("Xvfb") && OnPath("xrdb"), Need.Required, "Xvfb and xrdb (packages xvfb, x11-xserver-utils) are needed to stand in for a dense screen");
        using var server = XServer.Start(192);
        var dir = Executable.TempDir();
        // A remembered size larger than a window is first made at: the window is resized before it is
        // shown, the path a player's resize takes too.
        const string remembered = "{\"X\":0,\"Y\":0,\"Width\":600,\"Height\":2100,\"FullScreen\":false,\"HasPosition\":true}";
        var normal = Shot(server, 96, Path.Combine(dir, "scale1.png"), remembered);
        var dense = Shot(server, 192, Path.Combine(dir, "scale2.png"), remembered);
        Assert.Equal((600, 2100), (normal.Width, normal.Height));
        Assert.Equal((600, 2100), (dense.Width, dense.Height));
        var a = PlayButton(normal);
        var b = PlayButton(dense);
        Assert.True(a.w > 100, $"the play button at scale 1: {a}");
        Assert.True(Math.Abs(a.x - b.x) <= 2 && Math.Abs(a.y - b.y) <= 2 && Math.Abs(a.w - b.w) <= 3 && Math.Abs(a.h - b.h) <= 3,
            $"the same window draws the same interface at either scale: {a} and {b}");
    }

    static PngImage Shot(XServer server, int dpi, string path, string windowJson = null)
    {
        server.Resources($"Xft.dpi: {dpi}\n");
        var data = Executable.TempDir();
        if (windowJson != null) File.WriteAllText(Path.Combine(data, Stackrun.Desktop.Window.WindowPlacement.FileName), windowJson);
        var psi = Executable.StartInfo(new[] { "--frames", "240", "--fixed-step", "--seed", "3", "--data-dir", data, "--screenshot", path }, display: server.Display);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var r = Executable.Run(psi);
        Assert.True(r.ExitCode == 0, $"at {dpi} dpi: {r.Err}");
        return PngImage.Read(path);
    }

    /// <summary>The box of the play button's green in the lower third of the screen.</summary>
    static (int x, int y, int w, int h) PlayButton(PngImage img)
    {
        var c = Art.Green;
        byte r = (byte)MathF.Round(c.R * 255), g = (byte)MathF.Round(c.G * 255), b = (byte)MathF.Round(c.B * 255);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = img.Height * 2 / 3; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img.At(x, y);
                if (Math.Abs(p.r - r) > 8 || Math.Abs(p.g - g) > 8 || Math.Abs(p.b - b) > 8) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    /// <summary>An X server started for one test, with a screen large enough for a window of twice the pixels.</summary>
    sealed class XServer : IDisposable
    {
        readonly Process process;
        public readonly string Display;

        XServer(Process p, string display) { process = p; Display = display; }

        public static XServer Start(int dpi)
        {
            // -noreset keeps the resources set below when the last client leaves.
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "2400x2400x24", "-dpi", dpi.ToString(), "-noreset", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(20_000) || string.IsNullOrWhiteSpace(line.Result))
            {
                p.Kill();
                Assert.Fail("Xvfb did not say which display it opened");
            }
            return new XServer(p, ":" + line.Result.Trim());
        }

        public void Resources(string text)
        {
            var psi = new ProcessStartInfo("xrdb") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-display", Display, "-nocpp", "-load", "-" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardInput.Write(text);
            p.StandardInput.Close();
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, $"xrdb: {err}");
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }
}
