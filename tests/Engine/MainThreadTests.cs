/*
 * Checks that waits and posted work resume inside a stepped frame, on the thread that runs the
 * loop. Steps is the shared subject: it awaits Delay repeatedly and logs the frame and thread of
 * each resumption. The tests differ in what drives the waits, which is real time, frame time or a
 * clock moved by hand, and the frames are stepped explicitly in each.
 */
using System.Diagnostics;

namespace Stackrun.Tests.Engine;

/// <summary>Wall-clock waits from the frame loop, and work posted from other threads, come back on a frame.</summary>
public class MainThreadTests
{
    /// <summary>
    /// Runs on the caller's thread up to the first await, so the first wait begins at the call. The
    /// next begins when the first has resumed, so waits add up and do not overlap.
    /// </summary>
    static async Task Steps(Runtime rt, List<(int frame, int thread)> log, int count, TimeSpan each)
    {
        for (int i = 0; i < count; i++)
        {
            await rt.MainThread.Delay(each);
            log.Add((rt.Time.FrameCount, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void A_wait_on_the_real_clock_lets_frames_run_and_resumes_on_the_loop_thread()
    {
        var d = new HeadlessDriver();
        d.Runtime.MainThread.FollowsFrames = false;
        int loop = Environment.CurrentManagedThreadId;
        var log = new List<(int frame, int thread)>();
        var watch = Stopwatch.StartNew();
        var task = Steps(d.Runtime, log, 2, TimeSpan.FromMilliseconds(60));
        int frames = 0;
        // Thirty seconds is a bound for a wait that never resumes; the assertion after the loop
        // then fails, and the test run does not hang.
        while (!task.IsCompleted && watch.ElapsedMilliseconds < 30_000) { d.Step(); frames++; Thread.Sleep(1); }

        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(watch.ElapsedMilliseconds >= 120, $"two 60 ms waits took {watch.ElapsedMilliseconds} ms");
        Assert.True(frames > 2, "frames kept running while the waits were pending");
        Assert.All(log, e => Assert.Equal(loop, e.thread));
        Assert.Equal(0, d.Runtime.MainThread.PendingWaits);
    }

    [Fact]
    public void Headless_the_waits_count_frame_time_so_every_machine_resumes_on_the_same_frames()
    {
        var d = new HeadlessDriver(); // a fixed step of 1/60 s
        Assert.True(d.Runtime.MainThread.FollowsFrames);
        var log = new List<(int frame, int thread)>();
        d.Step();
        // 200 ms is 12 frames of 1/60 s. Begun after frame 1, the first wait ends on frame 13 and
        // the second on frame 25, so nothing is logged after 1 + 11 frames.
        var task = Steps(d.Runtime, log, 2, TimeSpan.FromMilliseconds(200));
        Thread.Sleep(250); // the wall's time does not count
        d.Step(11);
        Assert.Empty(log);
        d.Step(13);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { 13, 25 }, log.Select(e => e.frame));
    }

    [Fact]
    public void Game_time_and_frames_do_not_move_a_wall_clock_wait()
    {
        var clock = new ManualClock();
        var d = new HeadlessDriver();
        // With this clock in place the waits no longer follow frame time, as the 600 steps below
        // show.
        d.Runtime.MainThread.Clock = clock;
        var log = new List<(int frame, int thread)>();
        var task = Steps(d.Runtime, log, 2, TimeSpan.FromMilliseconds(200));

        d.Step(600); // ten seconds of game time
        Assert.Empty(log);

        clock.AdvanceMilliseconds(199);
        d.Step();
        Assert.Empty(log);

        clock.AdvanceMilliseconds(1);
        Assert.Empty(log); // the timer only posts; the continuation waits for the frame
        int before = d.Runtime.Time.FrameCount;
        d.Step();
        Assert.Equal([(before + 1, Environment.CurrentManagedThreadId)], log);

        // The second wait began in the frame that resumed the first, so it needs a full 200 ms
        // from there.
        clock.AdvanceMilliseconds(200);
        d.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_and_work_it_posts_waits_one_more()
    {
        var d = new HeadlessDriver();
        var ran = new List<int>();
        var worker = new Thread(() => d.Runtime.MainThread.Post(() =>
        {
            ran.Add(d.Runtime.Time.FrameCount);
            d.Runtime.MainThread.Post(() => ran.Add(d.Runtime.Time.FrameCount));
        }));
        worker.Start();
        // Joining makes sure the post has been made, so the empty list shows that posting alone
        // runs nothing.
        worker.Join();
        Assert.Empty(ran);
        d.Step();
        Assert.Single(ran);
        d.Step();
        Assert.Equal([ran[0], ran[0] + 1], ran);
    }
}
