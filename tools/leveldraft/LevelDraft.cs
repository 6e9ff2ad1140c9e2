// Drafts a level file from a seed and a difficulty, to be tuned by hand afterwards:
//   dotnet run tools/leveldraft/LevelDraft.cs -- --seed 7 --difficulty 0.4 --mix wrong-lanes --theme snow --name "Level 11" --target 6
// --target N ends the road with a stretch that decides the finish: cubes to take, then walls across the
// road that bring a tower that took every pick-up down to step N (the built-in player lands near it).
// The draft keeps a running count of the cubes a player who takes every pick-up would hold, so that a
// wall across the whole road is never taller than that, and it puts a wall that a player who never
// steers cannot pass early on. Whether a level really is won by the built-in player and lost by one who
// does not steer is for the game to show: play it with --autoplay and run the tests.
#:property PublishAot=false
#:property Nullable=disable
#:project ../../src/Game/Game.csproj
using System.Globalization;
using Stackrun.Game.Levels;

var opts = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2) opts[args[i].TrimStart('-')] = args[i + 1];
int seed = int.Parse(Get("seed", "1"), CultureInfo.InvariantCulture);
float difficulty = Math.Clamp(float.Parse(Get("difficulty", "0.5"), CultureInfo.InvariantCulture), 0f, 1f);
// The finish step a player who takes every pick-up should reach: the last stretch gives and takes to it.
int target = Math.Clamp(int.Parse(Get("target", "0"), CultureInfo.InvariantCulture), 0, 10);
// The arrangements the level brings, besides plain pick-ups, coins and walls.
string[] mix = Get("mix", "all").Split(',');
string[] known = LevelDrafter.Mixes;
foreach (var m in mix)
    if (Array.IndexOf(known, m) < 0) { Console.Error.WriteLine($"--mix takes a comma-separated list of {string.Join(", ", known)}"); return 2; }

// The rules live in the game's level code, which drafts the level of the day with them too.
Console.WriteLine(LevelDrafter.Draft(seed, difficulty, mix, Get("theme", "meadow"), Get("name", $"Draft {seed}"), target, out int held));
Console.Error.WriteLine($"drafted: {held} cubes held at the finish by a player who takes every pick-up");
return 0;

string Get(string key, string fallback) => opts.TryGetValue(key, out var v) ? v : fallback;

