// Usage: StoreWriter DATA_DIR
// Continues the counter found in the store and writes forever, the way a game's frames do: each round
// sets the counter and a payload that names the same counter, then flushes once, as a frame ends.
// Large payloads make each write long enough for a kill to land in the middle of one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter DATA_DIR");
    return 2;
}

var store = PreferenceStore.Open(args[0], new Log(null, echoToConsole: true));
int n = store.GetInt("counter");
bool announced = false;
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetString("payload", Payload(n));
    store.Flush();
    if (!announced) { Console.WriteLine($"ready {n}"); Console.Out.Flush(); announced = true; }
}

static string Payload(int n) => $"{n}:" + new string((char)('a' + n % 26), 20000 + n % 977);
