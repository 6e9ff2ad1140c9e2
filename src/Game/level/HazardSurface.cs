/// <summary>What a stretch of liquid across the road is: both take the cubes and the character that fall in.</summary>
public enum SurfaceKind { Water, Lava }

/// <summary>
/// On a water or lava surface (tagged "water" either way): says which it is, so the losses, the splash and
/// the tips tell them apart by kind rather than by the look of the surface.
/// </summary>
public sealed class HazardSurface : Component
{
    public SurfaceKind Kind;

    /// <summary>The kind of the surface <paramref name="surface"/> belongs to; water when it says nothing.</summary>
    public static SurfaceKind KindOf(SceneObject surface) => surface.GetComponent<HazardSurface>()?.Kind ?? SurfaceKind.Water;

    public static bool IsLava(Collider surface) => KindOf(surface.SceneObject) == SurfaceKind.Lava;
}
