using System.Numerics;

namespace Stackrun.Engine.Rendering;

/// <summary>Draws a mesh with a material at the object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh;
    public Material Material;
    /// <summary>Things that move get a soft shadow blob under them.</summary>
    public bool CastsShadow;
    /// <summary>Whether shadow blobs may lie on it; a figure's own limbs are not ground for its shadow.</summary>
    public bool ReceivesShadow = true;
    /// <summary>
    /// Stands still: a backend may merge it with the scene's other still things when the scene is first
    /// drawn, and draw it from there for as long as it stays where it was, as it was. One that moves,
    /// changes its mesh or material, or is turned off is drawn on its own from then on.
    /// </summary>
    public bool Static;
    /// <summary>A simpler mesh with the same look from afar, drawn instead of <see cref="Mesh"/> past <see cref="LowDetailDistance"/>.</summary>
    public Mesh LowDetailMesh;
    /// <summary>Distance from the eye past which <see cref="LowDetailMesh"/> is drawn.</summary>
    public float LowDetailDistance = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from <paramref name="distance"/> away.</summary>
    public Mesh MeshAt(float distance) => LowDetailMesh != null && distance > LowDetailDistance ? LowDetailMesh : Mesh;
}

/// <summary>The scene's sun: a direction it shines along and an ambient fill.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color Color = new(1f, 0.97f, 0.92f);
    public Color Ambient = new(0.55f, 0.6f, 0.7f);
}

/// <summary>
/// Perspective camera looking along its transform's +z. Screen points are pixels from the bottom left
/// with z = distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public Color SkyTop = Color.Hex("#7EC8F2");
    public Color SkyBottom = Color.Hex("#E6F4FF");
    public Color FogColor = Color.Hex("#E6F4FF");
    public float FogStart = 60f, FogEnd = 160f;
    /// <summary>
    /// A flat ground to the horizon at this height, lit by the sun and fogged like the rest, shown where
    /// nothing else is drawn; nothing under it shows. Not a number: no ground, the sky fills the view.
    /// </summary>
    public float GroundHeight = float.NaN;
    public Color GroundColor = Color.Hex("#9ED77F");

    ScreenInfo Screen => Runtime.Screen;

    internal override void OnJoin(Runtime runtime) => runtime.Cameras.Add(this);
    internal override void OnLeave(Runtime runtime) => runtime.Cameras.Remove(this);

    float TanHalf => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var s = Transform.LossyScale; local *= s; // undo scale so that distances stay in world units
        float w = Screen.Width, h = Screen.Height;
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float ndcY = local.Y / (z * TanHalf);
        float ndcX = local.X / (z * TanHalf * (w / h));
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = Screen.Width, h = Screen.Height;
        float ndcX = screen.X / w * 2f - 1f, ndcY = screen.Y / h * 2f - 1f;
        float z = screen.Z;
        var local = new Vector3(ndcX * z * TanHalf * (w / h), ndcY * z * TanHalf, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>World ray through a screen point.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return (origin, Vector3.Normalize(far - origin));
    }
}
