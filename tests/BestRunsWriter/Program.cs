// Usage: BestRunsWriter DATA_DIR
// Beats every level's best over and over, each round a little better than the last, so that every write
// is a whole new file: many levels with full ghosts make each write long enough for a kill to land in it.
// A round's runs all carry the round's number in their coins, so a torn file would show two rounds.
using Stackrun.Game.Flow;
using Stackrun.Game.Runner;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: BestRunsWriter DATA_DIR");
    return 2;
}
const int Levels = 120;
var bests = BestRuns.Open(args[0], new Log(null, echoToConsole: true));
int round = bests.TryGet("level000.json", out var first) ? first.Coins : 0;
// A path of every sample a ghost may hold: the longest line a best can have.
var full = new GhostPath();
full.Record((GhostPath.Capacity - 1) * full.Step, 0f, 0f);
bool announced = false;
while (true)
{
    round++;
    for (int i = 0; i < Levels; i++)
    {
        var ghost = full.ToBytes();
        ghost.AsSpan(GhostPath.HeaderBytes).Fill((byte)(round % 251));
        bests.Offer($"level{i:000}.json", new BestRun(5, round, 1000, ghost), out _);
    }
    if (!announced) { Console.WriteLine($"ready {round}"); Console.Out.Flush(); announced = true; }
}
