// Each test makes its own runtime, and the game's state lives in that runtime's session, so test
// classes run in parallel. What shares the process itself (the one test window, the audio device,
// environment variables) runs in the serial collection below, after the parallel ones.

namespace Stackrun.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial: window, audio device, process environment";
}

static class ThreadPoolHeadroom
{
    // Many tests block a pool thread for seconds (child processes, soaks); with the pool's slow growth the
    // workers and timers the game hands work to would then start late.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
