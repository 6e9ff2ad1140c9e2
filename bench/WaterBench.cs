using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackrun.Game.Content;
using Stackrun.Game.Levels;

namespace Stackrun.Bench;

/// <summary>
/// Two headless frames of a scene holding one water and one lava stretch of the size a level uses, so one
/// of the two renews each surface and its collider. Goal: "Allocated" 0 and well under 0.05 ms per call.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class WaterBench
{
    HeadlessDriver driver;

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver(frameTime: 1f / 60f);
        var art = new Art();
        driver.Start(new SceneList().Add("water", _ =>
        {
            Surfaces.Water(null, new Vector3(0, 0, 20), 4f, 8f, Vector3.UnitZ, art);
            Surfaces.Lava(null, new Vector3(0, 0, 40), 4f, 8f, Vector3.UnitZ, art);
        }));
        driver.Step(10);
    }

    [Benchmark]
    public void TwoFrames() => driver.Step(2);
}
