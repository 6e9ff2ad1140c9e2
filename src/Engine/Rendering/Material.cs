namespace Stackrun.Engine.Rendering;

/// <summary>An RGBA image made in code; <see cref="Version"/> tells backends to upload it again.</summary>
public sealed class Texture
{
    public string Name;
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major from the top row, RGBA bytes.</summary>
    public byte[] Pixels { get; }
    public bool Smooth = true;
    public bool Repeat;
    /// <summary>Smaller copies for far and slanted views, so fine patterns fade instead of shimmering.</summary>
    public bool Mipmaps;
    public int Version { get; private set; }

    public Texture(int width, int height, string name = "texture")
    {
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void MarkChanged() => Version++;
}

/// <summary>Surface look: a name (compared as text by the game), colour, optional texture, glow.</summary>
public sealed class Material
{
    public string Name;
    public Color Color = Color.White;
    public Texture Texture;
    /// <summary>0 = lit normally, 1 = fully self-lit (lava, glowing things).</summary>
    public float Emission;
    /// <summary>Texture repeats per unit of the mesh's uv.</summary>
    public float TextureScale = 1f;
    /// <summary>Drawn after opaque things with alpha blending.</summary>
    public bool Transparent;

    public Material(string name, Color color, Texture texture = null)
    {
        Name = name; Color = color; Texture = texture;
    }

    public Material Clone() => new(Name, Color, Texture) { Emission = Emission, TextureScale = TextureScale, Transparent = Transparent };

    public override string ToString() => $"Material({Name})";
}
