using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Stackrun.Bench;

/// <summary>
/// One headless frame of a scene of 1,000 objects, each with a component that moves it every frame.
/// The memory diagnoser's "Allocated" column is the garbage one frame makes in steady play: it must be 0.
/// In process, because the project's assembly name differs from its file name.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public partial class FrameBench
{
    HeadlessDriver driver;

    [Params(1000)]
    public int Objects;

    sealed partial class Bobber : Component
    {
        public float Phase;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(Time.Now * 2f + Phase);
            Transform.LocalPosition = p;
            Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
        }
    }

    /// <summary>Keeps a routine, a delayed call and a tween going, as a level does.</summary>
    sealed class Busy : Component
    {
        int beats;
        protected override void Start()
        {
            StartRoutine(Beat());
            Invoke(Later, 1e6f);
            Tween.MoveY(Transform, 10f, 1e6f);
        }
        System.Collections.IEnumerator Beat()
        {
            while (true) { beats++; yield return null; }
        }
        void Later() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver(frameTime: 1f / 60f);
        int n = Objects;
        driver.Start(new SceneList().Add("bench", _ =>
        {
            var root = new SceneObject("road");
            for (int i = 0; i < n; i++)
            {
                var o = new SceneObject($"cube{i}", i % 10 == 0 ? null : root.Transform);
                o.Transform.LocalPosition = new Vector3(i % 4, 0, i);
                o.AddComponent<Bobber>().Phase = i * 0.1f;
            }
            new SceneObject("busy").AddComponent<Busy>();
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            for (int i = 0; i < 20; i++)
            {
                var label = new SceneObject($"label{i}", canvas.Transform);
                label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -60 * i), new Vector2(400, 50));
                label.AddComponent<Label>().Text = "12";
            }
        }));
        driver.Step(120); // past every start and first-use cache
    }

    [Benchmark(Description = "Frame: 1,000 objects with a per-frame component")]
    public void Frame() => driver.Step();
}
