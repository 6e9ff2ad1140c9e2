using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>
/// Ripples a water or lava stretch: every second frame each vertex takes a height from Perlin noise on
/// the game clock, and the collider is renewed from the new shape, so what the cubes touch moves with
/// what is drawn. Optional crest and trough colours tint each vertex by its height.
/// </summary>
public sealed partial class WaterController : Component
{
    public float shakeSpeed;
    public MeshRenderer meshF;
    public Mesh mesh;
    public List<Vector3> vertices;
    public int length;
    public int i;
    public int j;
    public long frameCounter;

    /// <summary>Colour of the lowest and highest points; equal colours leave the mesh untinted.</summary>
    public Color troughColor = Color.White, crestColor = Color.White;

    MeshCollider surfaceCollider;

    protected override void Start()
    {
        var source = meshF != null ? meshF.Mesh : null;
        mesh = source != null ? Copy(source) : new Mesh("water");
        if (meshF != null) meshF.Mesh = mesh;
        vertices = new List<Vector3>(mesh.Vertices);
        length = vertices.Count;
        frameCounter = 0;
        if (troughColor != crestColor && (mesh.Colors == null || mesh.Colors.Length != length)) mesh.Colors = new Color[length];
        surfaceCollider = GetComponent<MeshCollider>();
    }

    static Mesh Copy(Mesh m) => new(m.Name + " (instance)")
    {
        Vertices = (Vector3[])m.Vertices.Clone(),
        Normals = (Vector3[])m.Normals.Clone(),
        Uvs = (Vector2[])m.Uvs.Clone(),
        Colors = m.Colors != null ? (Color[])m.Colors.Clone() : null,
        Triangles = m.Triangles, // shared: the shape never changes, only the heights
        Dynamic = true,
    };

    protected override void Update()
    {
        frameCounter++;
        if (frameCounter % 2 == 1) return;

        // Off, new shape, on again: physics sees a fresh collider, as a replaced one would be, without a
        // new component every other frame.
        if (surfaceCollider != null && surfaceCollider.IsAlive) surfaceCollider.Enabled = false;

        float t = Time.Now;
        var list = CollectionsMarshal.AsSpan(vertices);
        var colors = mesh.Colors;
        bool tint = troughColor != crestColor && colors != null && colors.Length == length;
        j = 0;
        for (i = 0; i < length; i++)
        {
            j += 3;
            float h = Perlin.Noise(t * (j * 0.01f), t * (shakeSpeed * (i * 0.1f)));
            var v = list[i];
            list[i] = new Vector3(v.X, h, v.Z);
            if (tint) colors[i] = Color.Lerp(troughColor, crestColor, h);
        }
        if (mesh.Vertices.Length == length) list.CopyTo(mesh.Vertices);
        if (length > 0) mesh.RecalculateNormals(); // the ripples catch the light
        mesh.MarkChanged();

        if (surfaceCollider != null && surfaceCollider.IsAlive)
        {
            surfaceCollider.Mesh = mesh;
            surfaceCollider.Refresh();
            surfaceCollider.Enabled = true;
        }
        else surfaceCollider = AddComponent<MeshCollider>(); // none yet: a new one takes the mesh of the renderer
    }
}
