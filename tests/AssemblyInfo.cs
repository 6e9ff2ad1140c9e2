// Each test makes its own runtime, and the game's state lives in that runtime's session, so test
// classes run in parallel. What shares the process itself (the one test window, the audio device,
// environment variables) runs in the serial collection below, after the parallel ones.

namespace Stackrun.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial: window, audio device, process environment";
}
