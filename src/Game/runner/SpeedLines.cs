using System.Numerics;

namespace Stackrun.Game.Runner;

/// <summary>White streaks rushing past the edges of the view while a speed boost lasts.</summary>
public sealed partial class SpeedLines : Component
{
    public float speed = 70f;
    public float near = 1.5f, far = 26f;

    protected override void Update()
    {
        float step = speed * Time.DeltaTime;
        float span = far - near;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var t = kids[i];
            var p = t.LocalPosition;
            p.Z -= step;
            if (p.Z < near) p.Z += span;
            t.LocalPosition = p;
        }
    }
}
