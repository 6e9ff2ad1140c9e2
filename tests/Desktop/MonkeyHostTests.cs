using System.Text.RegularExpressions;
using Stackrun.Desktop;

namespace Stackrun.Tests.Desktop;

/// <summary>The host under the monkey: a frame that throws is told and counted, and play goes on.</summary>
[Collection(SerialCollection.Name)] // the host's log echoes to the console
public class MonkeyHostTests
{
    sealed class ThrowsNowAndThen : Component
    {
        protected override void Update()
        {
            if (Time.FrameCount % 50 == 0) throw new InvalidOperationException("a fault planted by the test");
        }
    }

    [Fact]
    public void A_frame_that_throws_is_logged_with_its_stack_counted_and_the_game_goes_on()
    {
        var dir = Executable.TempDir();
        var host = GameHost.Create(new LaunchOptions { Headless = true, MonkeySeed = 5, Frames = 300, DataDir = dir });
        host.Runtime.Screen.Resize(1080, 1920);
        Assert.Null(host.Start());
        var thrower = new SceneObject("Thrower");
        thrower.SurviveSceneLoads();
        thrower.AddComponent<ThrowsNowAndThen>();
        try
        {
            while (!host.Done) host.Frame(HeadlessLoop.Step);
        }
        finally { host.Shutdown(); }

        int thrown = host.Runtime.Time.FrameCount / 50;
        Assert.True(thrown >= 5, $"frames run: {host.Runtime.Time.FrameCount}");
        Assert.Equal(thrown, host.Exceptions);
        Assert.Equal(300, host.FramesRun);
        Assert.Matches(new Regex($@"^monkey: frames 300 scenes [1-9]\d* runs \d+ exceptions {thrown}$"), host.MonkeySummary);
        var told = host.Runtime.Log.Recent.Where(l => l.StartsWith("error: monkey: frame ", StringComparison.Ordinal)).ToList();
        Assert.Equal(thrown, told.Count);
        Assert.All(told, l =>
        {
            Assert.Contains("System.InvalidOperationException: a fault planted by the test", l);
            Assert.Contains(nameof(ThrowsNowAndThen), l); // the stack names where it was thrown
        });
    }

    [Fact]
    public void Headless_the_monkey_ends_with_its_summary_line()
    {
        var r = Executable.Run(new[] { "--headless", "--monkey", "3", "--frames", "3000", "--data-dir", Executable.TempDir() }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        var last = r.Out.TrimEnd().Split('\n')[^1].TrimEnd('\r');
        Assert.Matches(new Regex(@"^monkey: frames 3000 scenes [1-9]\d* runs \d+ exceptions 0$"), last);
    }
}
