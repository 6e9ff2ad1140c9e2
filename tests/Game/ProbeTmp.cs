/*
 * Steps the game for 60,000 frames under a player made with a monkey seed and writes a report for
 * each seed: exceptions, frames per scene, ad overlays, clicks per button, level and score.
 * Exceptions thrown by a step are caught and counted, so the report, not an assertion, carries the
 * result.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;
namespace Stackrun.Tests.Game;
public class ProbeTmp
{
    [Theory]
    [InlineData(7)] [InlineData(1)] [InlineData(42)]
    public void Probe(int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "probe-" + Guid.NewGuid().ToString("N"));
        using var g = new GameFixture(dataDir: dir, start: false);
        var clicks = new SortedDictionary<string, int>();
        // The key is parent/button, so buttons of the same name under different parents are
        // counted apart.
        g.Runtime.Ui.Clicked += b => { var p = b.SceneObject.Transform.Parent?.SceneObject.Name; var k = p + "/" + b.SceneObject.Name; clicks[k] = clicks.GetValueOrDefault(k) + 1; };
        var scenes = new SortedDictionary<string, int>();
        g.Options.MonkeySeed = seed;
        g.Runtime.InputSource = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Driver.Start(g.Scenes);
        int ex = 0; string first = null;
        for (int f = 0; f < 60000; f++)
        {
            // The first exception is kept in full and later ones only add to the count; stepping
            // goes on after each.
            try { g.Driver.Step(); } catch (Exception e) { ex++; first ??= e.ToString(); }
            var n = g.Runtime.Scenes.Active.Name; scenes[n] = scenes.GetValueOrDefault(n) + 1;
            // Counted on top of the scene of the same frame, so the overlay entry comes in
            // addition to the 60,000 scene frames.
            if (PlatformServices.Ads is SimulatedAdMediationService { Overlay: not null }) scenes["overlay"] = scenes.GetValueOrDefault("overlay") + 1;
        }
        var report = $"seed {seed} ex {ex}\n{first}\nscenes: {string.Join(", ", scenes.Select(kv => kv.Key + "=" + kv.Value))}\nclicks: {string.Join(", ", clicks.Select(kv => kv.Key + "=" + kv.Value))}\nlevel {g.Store.GetInt("current_level")} score {g.Store.GetInt("current_score")}";
        File.WriteAllText($"/tmp/probe-{seed}.txt", report);
    }
}
