using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using Camera = Stackrun.Engine.Rendering.Camera;
using EColor = Stackrun.Engine.Maths.Color;
using EMaterial = Stackrun.Engine.Rendering.Material;
using Material = Raylib_cs.Material;
using Color = Raylib_cs.Color;
using Bounds = Stackrun.Engine.Maths.Bounds;
using ETexture = Stackrun.Engine.Rendering.Texture;

namespace Stackrun.Desktop.Drawing;

/// <summary>One renderer to draw this frame, with its pose and world bounds.</summary>
public struct DrawEntry
{
    public MeshRenderer Renderer;
    /// <summary>The renderer's mesh chosen for its distance, and its GPU copy.</summary>
    public Stackrun.Engine.Rendering.Mesh Source;
    public GpuMesh Mesh;
    public Matrix4x4 World;
    public Bounds WorldBounds;
    public float Distance;
}

/// <summary>
/// Draws the main camera's view: every visible mesh renderer with the lit shader, then the backdrop (sky
/// and ground) where nothing was drawn, soft blob shadows under shadow casters, and transparent things
/// last, far to near. Small opaque meshes are gathered into one draw per texture.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    readonly LitShader plain = new(textured: false), textured = new(textured: true);
    readonly GpuMeshes meshes = new();
    readonly GpuTextures textures;
    readonly BlobShadows shadows = new();
    Material material;
    readonly Texture2D white;
    readonly List<DrawEntry> opaque = new(1024), transparent = new(128), casters = new(128);
    readonly List<FaceTextEntry> faceTexts = new(32);
    readonly FaceTextDrawer faceTextDrawer;
    readonly Vector4[] planes = new Vector4[6];
    readonly List<MeshBatch> batches = new();
    int batchesInUse;
    readonly StaticGeometry statics = new();
    readonly List<StaticGeometry.Visible> pieces = new(256);
    readonly List<DrawEntry> staticSurfaces = new(1024);

    /// <summary>
    /// Meshes up to this many corners (coins, sparks, cubes, the character's parts) are gathered into one
    /// draw per texture: a software renderer pays for every draw, and these are most of them. Bigger
    /// meshes keep a draw of their own from buffers that stay on the GPU.
    /// </summary>
    public const int BatchedVertexLimit = 200;

    /// <summary>Opaque draws between two hand-overs to the renderer (<see cref="HandOver"/>).</summary>
    const int DrawsPerFlush = 10;

    DirectionalLight light;

    public int DrawnLastFrame { get; private set; }
    /// <summary>Meshes held on the GPU, the still pieces among them.</summary>
    public int MeshCount => meshes.Count + statics.PieceCount;
    /// <summary>The active scene's still things, merged.</summary>
    public StaticGeometry Statics => statics;

    public SceneDrawer(GpuTextures textures, TextDrawer fonts)
    {
        this.textures = textures;
        faceTextDrawer = new FaceTextDrawer(fonts);
        material = Raylib.LoadMaterialDefault();
        material.Shader = plain.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Draws the main camera's view into <paramref name="target"/>, which it clears first. Nothing is
    /// drawn in <paramref name="covered"/> (window rectangles the interface paints over opaquely).
    /// </summary>
    public void Draw(Runtime runtime, int width, int height, Multisampling target, List<Rectangle> covered = null)
    {
        var cam = runtime.MainCamera;
        // The sky goes behind the opaque scene, only where nothing was drawn: most of the frame is road
        // and meadow, and the renderers this runs on pay for every pixel written.
        skyLast = cam != null && GlCalls.Load();
        if (!skyLast) ClearToGradient(cam, width, height, target);
        if (cam == null) { meshes.EndFrame(); return; }

        BeginView(cam, width, height);
        Gather(runtime, cam);
        SetLight(cam, target);
        if (skyLast) HoldBack(covered, width, height);
        DrawOpaquePass();
        if (skyLast && !flatSky) DrawBackdrop(cam, view, projection, groundLit);
        Rlgl.EnableColorBlend();
        shadows.Draw(casters, opaque, staticSurfaces);
        faceTextDrawer.Draw(faceTexts, Rgb(cam.FogColor), fogRange);
        DrawTransparentPass();
        EndView();
    }

    // The frame's view, worked out once by BeginView and SetLight for the passes after them.
    Matrix4x4 view, projection, frameModelView;
    Vector3 eye, forward, groundLit;
    Vector2 fogRange;
    float farLimit;
    bool skyLast, ground, flatSky;

    /// <summary>Without the backdrop the clear and a full-window gradient are the sky.</summary>
    static void ClearToGradient(Camera cam, int width, int height, Multisampling target)
    {
        var top = cam?.SkyTop ?? EColor.Hex("#7EC8F2");
        var bottom = cam?.SkyBottom ?? EColor.Hex("#E6F4FF");
        target.Clear(ToRay(top));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRay(top), ToRay(bottom));
    }

    void BeginView(Camera cam, int width, int height)
    {
        view = CameraMatrices.View(cam);
        projection = CameraMatrices.Projection(cam, width, height);
        CameraMatrices.Planes(view * projection, planes);
        eye = cam.Transform.Position;
        forward = cam.Transform.Forward;
        farLimit = MathF.Min(cam.Far, cam.FogEnd > cam.FogStart ? cam.FogEnd : cam.Far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // The frame's own matrix scales window units to the surface's pixels on a dense screen: the
        // interface drawn after the scene needs it back.
        frameModelView = Rlgl.GetMatrixModelview();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The mirrored view turns front faces clockwise on screen.
        Rlgl.SetCullFace(0);
    }

    /// <summary>What to draw: the still pieces in view, then everything else that is on and in view.</summary>
    void Gather(Runtime runtime, Camera cam)
    {
        opaque.Clear(); transparent.Clear(); casters.Clear(); faceTexts.Clear();
        light = null;
        newScene |= statics.Follow(runtime.Scenes.Active, eye.Y, Backdrop.HasGround(cam) ? cam.GroundHeight : float.MinValue);
        statics.Gather(planes, eye, farLimit, pieces, staticSurfaces, casters);
        Collect(runtime.Scenes.Active.RootObjects);
        Collect(runtime.Scenes.Persistent.RootObjects);
        SortByDistance(transparent, nearFirst: false);
        // Opaque things near to far: the software rasterisers this must run on skip hidden fragments early.
        SortByDistance(opaque, nearFirst: true);
        SortPieces();
        DrawnLastFrame = opaque.Count + transparent.Count + pieces.Count;
    }

    /// <summary>The sun, the fog and the clear, which is the lit ground's colour when there is one.</summary>
    void SetLight(Camera cam, Multisampling target)
    {
        var dir = light != null && light.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var lightColor = light?.Color ?? new EColor(1f, 0.97f, 0.92f);
        var ambient = light?.Ambient ?? new EColor(0.55f, 0.6f, 0.7f);
        fogRange = new Vector2(cam.FogStart, MathF.Max(cam.FogEnd, cam.FogStart + 0.01f));
        // The ground is the backdrop: its colour is the clear, and whatever lies under it is clipped away.
        // A sky of one colour is the clear too, and then there is no backdrop to draw at all.
        ground = skyLast && Backdrop.HasGround(cam);
        flatSky = skyLast && !ground && Backdrop.IsFlat(cam);
        groundLit = ground ? Backdrop.GroundColor(cam, dir, Rgb(lightColor), Rgb(ambient)) : default;
        if (skyLast)
        {
            // Without a ground the backdrop paints all the sky there is, so its top colour is as good as any.
            var clear = ground ? groundLit : Rgb(cam.SkyTop);
            target.Clear(new Color(ToByte(clear.X), ToByte(clear.Y), ToByte(clear.Z), (byte)255));
        }
        float groundHeight = ground ? cam.GroundHeight : float.MinValue;
        plain.SetFrame(dir, Rgb(lightColor), Rgb(ambient), eye, forward, Rgb(cam.FogColor), fogRange, groundHeight);
        textured.SetFrame(dir, Rgb(lightColor), Rgb(ambient), eye, forward, Rgb(cam.FogColor), fogRange, groundHeight);
        // Meshes drawn on their own have no glow per corner: the shader then reads this value.
        var noGlow = stackalloc float[2];
        Rlgl.SetVertexAttributeDefault(MeshBatch.GlowAttribute, noGlow, (int)ShaderAttributeDataType.Vec2, 2);
    }

    /// <summary>Opaque things without blending, which saves the read-back of the colour buffer.</summary>
    void DrawOpaquePass()
    {
        Rlgl.DisableColorBlend();
        Clip(ground);
        DrawOpaque();
        Clip(false);
    }

    void DrawTransparentPass()
    {
        if (transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        Clip(ground);
        for (int i = 0; i < transparent.Count; i++) DrawOne(transparent[i]);
        Clip(false);
        Rlgl.EnableDepthMask();
    }

    void EndView()
    {
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(frameModelView);
        Rlgl.DisableDepthTest();
        // What the scene before this one left on the GPU goes once this one has drawn its first frame.
        meshes.EndFrame(onlyThisFrame: newScene);
        newScene = false;
    }

    bool newScene;

    /// <summary>
    /// Marks the covered rectangles nearer than anything in the depth buffer, colour untouched: the
    /// scene's pixels there then fail the depth test before they are shaded, sky and shadows included.
    /// </summary>
    void HoldBack(List<Rectangle> covered, int width, int height)
    {
        if (covered == null || covered.Count == 0 || width <= 0 || height <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        const float near = -0.99999f;
        for (int i = 0; i < covered.Count; i++)
        {
            var r = covered[i];
            float x0 = r.X / width * 2f - 1f, x1 = (r.X + r.Width) / width * 2f - 1f;
            float y0 = 1f - r.Y / height * 2f, y1 = 1f - (r.Y + r.Height) / height * 2f;
            Rlgl.Color4ub(0, 0, 0, 255);
            Rlgl.Vertex3f(x0, y0, near);
            Rlgl.Vertex3f(x0, y1, near);
            Rlgl.Vertex3f(x1, y1, near);
            Rlgl.Vertex3f(x1, y0, near);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>The sky, and the ground into the fog, at the far end of the depth range, where the scene left the depth clear.</summary>
    static void DrawBackdrop(Camera cam, in Matrix4x4 view, in Matrix4x4 projection, Vector3 groundLit)
    {
        Rlgl.DrawRenderBatchActive();
        // The strips are given in clip space. The matrix stack would still move them by the view, so the
        // matrices themselves are set aside while they are drawn.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        GlCalls.DepthFunc(GlCalls.GL_LEQUAL);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Backdrop.Draw(cam, view * projection, groundLit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        GlCalls.DepthFunc(GlCalls.GL_LESS);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>
    /// Sends what was drawn so far on its way. A software renderer starts on the pixels only when its
    /// queue is flushed: handing the near things over while the far ones are still being sent lets its
    /// threads fill them in the meantime, instead of all at once when the frame is resolved.
    /// </summary>
    static void HandOver()
    {
        if (!GlCalls.Loaded) return;
        Rlgl.DrawRenderBatchActive();
        GlCalls.Flush();
    }

    /// <summary>Cuts off what lies under the ground; only the lit shader gives the distance it needs.</summary>
    static void Clip(bool on)
    {
        if (!GlCalls.Loaded) return;
        Rlgl.DrawRenderBatchActive();
        if (on) GlCalls.Enable(GlCalls.GL_CLIP_DISTANCE0);
        else GlCalls.Disable(GlCalls.GL_CLIP_DISTANCE0);
    }

    /// <summary>
    /// Opaque things, near to far: first the batches of small things, which hold what is nearest (the
    /// tower, the character, the coins ahead), then the meshes drawn on their own.
    /// </summary>
    void DrawOpaque()
    {
        batchesInUse = 0;
        for (int i = 0; i < opaque.Count; i++)
        {
            var e = opaque[i];
            var mesh = e.Source;
            if (mesh.Vertices.Length > BatchedVertexLimit) continue;
            var m = e.Renderer.Material;
            var batch = BatchFor(m.Texture, m.TextureScale != 1f);
            if (!batch.Fits(mesh)) { DrawBatch(batch); batch.Clear(); }
            batch.Add(mesh, e.World, m.Color, Math.Clamp(m.Emission, 0f, 1f), m.TextureScale != 0f ? m.TextureScale : 1f);
        }
        for (int i = 0; i < batchesInUse; i++) DrawBatch(batches[i]);
        HandOver();
        // The meshes drawn on their own and the still pieces, together near to far.
        int draws = 0, next = 0;
        for (int i = 0; i <= opaque.Count; i++)
        {
            float reach = i < opaque.Count ? opaque[i].Distance : float.PositiveInfinity;
            while (next < pieces.Count && pieces[next].Distance <= reach)
            {
                DrawPiece(pieces[next++]);
                if (++draws % DrawsPerFlush == 0) HandOver();
            }
            if (i == opaque.Count || opaque[i].Source.Vertices.Length <= BatchedVertexLimit) continue;
            DrawOne(opaque[i]);
            if (++draws % DrawsPerFlush == 0) HandOver();
        }
    }

    void DrawPiece(in StaticGeometry.Visible v)
    {
        var p = v.Piece;
        var shader = p.Texture != null ? textured : plain;
        material.Maps[0].Texture = p.Texture != null ? textures.Get(p.Texture, p.Repeat) : white;
        material.Maps[0].Color = Color.White;
        material.Shader = shader.Shader;
        // Colour, glow and texture scale are already in the piece's corners.
        shader.SetMaterial(0f, 1f);
        Raylib.DrawMesh(v.Mesh, material, Matrix4x4.Identity);
    }

    float[] pieceKeys = new float[256];

    void SortPieces()
    {
        if (pieces.Count < 2) return;
        if (pieceKeys.Length < pieces.Count) pieceKeys = new float[pieces.Count * 2];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces);
        var keys = pieceKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++) keys[i] = items[i].Distance;
        keys.Sort(items);
    }

    MeshBatch BatchFor(ETexture texture, bool repeat)
    {
        for (int i = 0; i < batchesInUse; i++)
            if (ReferenceEquals(batches[i].Texture, texture) && batches[i].Repeat == repeat) return batches[i];
        if (batchesInUse == batches.Count) batches.Add(new MeshBatch());
        var batch = batches[batchesInUse++];
        batch.Reset(texture, repeat);
        return batch;
    }

    void DrawBatch(MeshBatch batch)
    {
        if (batch.IsEmpty) return;
        var shader = batch.Texture != null ? textured : plain;
        material.Maps[0].Texture = batch.Texture != null ? textures.Get(batch.Texture, batch.Repeat) : white;
        material.Maps[0].Color = Color.White;
        material.Shader = shader.Shader;
        // Colour, glow and texture scale are already in the batch's corners.
        shader.SetMaterial(0f, 1f);
        batch.Draw(material);
    }

    void DrawOne(in DrawEntry e)
    {
        var m = e.Renderer.Material;
        var tex = m.Texture != null ? textures.Get(m.Texture, m.TextureScale != 1f) : white;
        material.Maps[0].Texture = tex;
        material.Maps[0].Color = ToRay(m.Color);
        var shader = m.Texture != null ? textured : plain;
        material.Shader = shader.Shader;
        shader.SetMaterial(Math.Clamp(m.Emission, 0f, 1f), m.TextureScale != 0f ? m.TextureScale : 1f);
        bool mirrored = e.World.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(e.Mesh.Native, material, Matrix4x4.Transpose(e.World));
        if (mirrored) Rlgl.SetCullFace(0);
    }

    void Collect(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], eye, farLimit, false, Matrix4x4.Identity);
    }

    /// <summary>
    /// Gathers what to draw under <paramref name="o"/>. A body moved by the physics step is drawn between
    /// its last two stepped poses, and everything under it follows through <paramref name="offset"/>.
    /// </summary>
    void Collect(SceneObject o, Vector3 eye, float farLimit, bool moved, Matrix4x4 offset)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody body && body.Enabled && body.TryGetInterpolationOffset(out var own)) { moved = true; offset = own; break; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (light == null && comps[i] is DirectionalLight sun && sun.Enabled) light = sun;
            if (comps[i] is FaceText text && text.Enabled) { CollectText(text, o, eye, farLimit, moved, offset); continue; }
            if (comps[i] is not MeshRenderer r || !r.Enabled || r.Mesh == null || r.Material == null) continue;
            if (r.Mesh.Triangles.Length < 3) continue;
            if (r.Static && statics.Holds(r)) continue;
            var world = moved ? o.Transform.LocalToWorld * offset : o.Transform.LocalToWorld;
            var source = r.Mesh;
            var gpu = meshes.Get(source);
            if (r.LowDetailMesh != null && r.LowDetailMesh.Triangles.Length >= 3
                && Vector3.Distance(WorldBounds(gpu.LocalBounds, world).Center, eye) > r.LowDetailDistance)
            {
                // Far enough for the simpler mesh, whose bounds are near enough the same.
                source = r.LowDetailMesh;
                gpu = meshes.Get(source);
            }
            var b = WorldBounds(gpu.LocalBounds, world);
            // Shrunk to a point (an effect that has played and waits for its owner): nothing to draw.
            var size = b.Max - b.Min;
            if (size.X < 1e-5f && size.Y < 1e-5f && size.Z < 1e-5f) continue;
            var centre = b.Center;
            float radius = (b.Max - b.Min).Length() * 0.5f;
            float distance = Vector3.Distance(centre, eye);
            if (distance - radius > farLimit || !CameraMatrices.BoxVisible(planes, b.Min, b.Max)) continue;
            var entry = new DrawEntry { Renderer = r, Source = source, Mesh = gpu, World = world, WorldBounds = b, Distance = distance };
            if (r.Material.Transparent) transparent.Add(entry);
            else opaque.Add(entry);
            if (r.CastsShadow) casters.Add(entry);
        }
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, eye, farLimit, moved, offset);
    }

    void CollectText(FaceText text, SceneObject o, Vector3 eye, float farLimit, bool moved, in Matrix4x4 offset)
    {
        var world = moved ? o.Transform.LocalToWorld * offset : o.Transform.LocalToWorld;
        var centre = world.Translation;
        float distance = Vector3.Distance(centre, eye);
        // A line is about as wide as a few times its height: a box that size is enough to cull it by.
        float reach = text.Height * MathF.Max(1, text.Text?.Length ?? 0) * o.Transform.LossyScale.Length();
        if (distance - reach > farLimit) return;
        var half = new Vector3(reach);
        if (!CameraMatrices.BoxVisible(planes, centre - half, centre + half)) return;
        faceTexts.Add(new FaceTextEntry { Text = text, World = world, Distance = distance });
    }

    public static Bounds WorldBounds(in Bounds local, in Matrix4x4 world)
    {
        // Transform the centre and add up the absolute extents: exact for boxes, cheap for everything.
        var c = Vector3.Transform(local.Center, world);
        var h = local.Size * 0.5f;
        var e = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        return new Bounds(c - e, c + e);
    }

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    /// <summary>A colour channel from 0..1 to a byte, rounded and clamped.</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Color ToRay(EColor c) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    float[] sortKeys = new float[1024];

    /// <summary>Sorts by distance with float keys, which the library sorts without making a comparison delegate.</summary>
    void SortByDistance(List<DrawEntry> list, bool nearFirst)
    {
        if (list.Count < 2) return;
        if (sortKeys.Length < list.Count) sortKeys = new float[list.Count * 2];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var keys = sortKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++) keys[i] = nearFirst ? items[i].Distance : -items[i].Distance;
        keys.Sort(items);
    }


    public void Dispose()
    {
        foreach (var batch in batches) batch.Dispose();
        statics.Dispose();
        meshes.Dispose();
        shadows.Dispose();
        plain.Dispose();
        textured.Dispose();
        // The default material's own maps are freed here; its shader is ours and already unloaded.
        Raylib.MemFree(material.Maps);
    }
}
