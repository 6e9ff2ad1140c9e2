using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;

namespace Stackrun.Desktop.Drawing;

/// <summary>Our lit surface shader: one directional light, an ambient fill, emission, texture and depth fog.</summary>
public sealed class LitShader : IDisposable
{
    // Lighting is worked out at the corners and blended across each face: the game's shapes are boxes
    // and low spheres, whose faces it lights the same, and the pixels (which a software renderer pays
    // for one by one) are left with the fog and the texture. Light times colour is linear, so folding
    // the colour, the light and the emission into one value per corner changes nothing on a face.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float emission;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform vec2 fogRange;
        uniform float groundHeight;
        out vec2 fragTexCoord;
        out vec4 fragShade;
        out float fragFog;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            // The ground is the backdrop, not a surface with depth: what lies under it is cut off here.
            gl_ClipDistance[0] = world.y - groundHeight;
            // Fog by depth along the view, which is linear across a face, so the corners can work it out
            // unclamped and each pixel only clamps it: one value to interpolate instead of a position.
            fragFog = (dot(world - cameraPosition, cameraForward) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // A little wrap keeps the faces turned from the sun from going flat.
            float diffuse = clamp((dot(n, -lightDirection) + 0.15) / 1.15, 0.0, 1.0);
            vec3 light = min(ambient * 0.8 + lightColor * diffuse * 0.55, vec3(1.05));
            // A batch of small meshes brings each one's glow along with its corners.
            light = mix(light, vec3(1.08), clamp(emission + vertexTexCoord2.x, 0.0, 1.0));
            vec4 base = colDiffuse * vertexColor;
            fragShade = vec4(base.rgb * light, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Two programs from one source: most materials have no texture, and a software renderer runs the
    // texture fetch of a branch it never takes, so the untextured program has none.
    const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in float fragFog;
        uniform sampler2D texture0;
        uniform float uvScale;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 shade = fragShade;
        #ifdef TEXTURED
            shade *= texture(texture0, fragTexCoord * uvScale);
        #endif
            float fog = clamp(fragFog, 0.0, 1.0);
            finalColor = vec4(mix(shade.rgb, fogColor, fog), shade.a);
        }
        """;

    public Shader Shader { get; }
    readonly int lightDirection, lightColor, ambient, emission, uvScale, cameraPosition, cameraForward, fogColor, fogRange, groundHeight;
    float lastEmission = float.NaN, lastUvScale = float.NaN;

    public bool Textured { get; }

    public LitShader(bool textured)
    {
        Textured = textured;
        Shader = Raylib.LoadShaderFromMemory(VertexSource, "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + FragmentSource);
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        cameraForward = Raylib.GetShaderLocation(Shader, "cameraForward");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        groundHeight = Raylib.GetShaderLocation(Shader, "groundHeight");
    }

    public bool Valid => Raylib.IsShaderValid(Shader);

    public void SetFrame(Vector3 lightDir, Vector3 light, Vector3 ambientFill, Vector3 camera, Vector3 forward, Vector3 fog, Vector2 fogStartEnd, float ground)
    {
        Raylib.SetShaderValue(Shader, groundHeight, ground, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, lightDirection, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, ambientFill, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, cameraPosition, camera, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, cameraForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
        lastEmission = float.NaN; lastUvScale = float.NaN;
    }

    public void SetMaterial(float emissionAmount, float textureScale)
    {
        if (emissionAmount != lastEmission) { Raylib.SetShaderValue(Shader, emission, emissionAmount, ShaderUniformDataType.Float); lastEmission = emissionAmount; }
        if (textureScale != lastUvScale) { Raylib.SetShaderValue(Shader, uvScale, textureScale, ShaderUniformDataType.Float); lastUvScale = textureScale; }
    }

    /// <summary>
    /// A colour lit as the vertex program lights it, for surfaces drawn without it (the ground in the
    /// backdrop). The two must change together.
    /// </summary>
    public static Vector3 Lit(Vector3 color, Vector3 normal, Vector3 lightDir, Vector3 light, Vector3 ambientFill)
    {
        float diffuse = Math.Clamp((Vector3.Dot(normal, -lightDir) + 0.15f) / 1.15f, 0f, 1f);
        var lit = Vector3.Min(ambientFill * 0.8f + light * diffuse * 0.55f, new Vector3(1.05f));
        return color * lit;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
