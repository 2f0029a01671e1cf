namespace Freewheel.Engine;

/// <summary>An RGBA image (8 bits a channel, row 0 at the bottom) that materials and sprites can show.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive: {width} × {height}");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the bottom. Call <see cref="MarkChanged"/> after editing in place.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by every change, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Nearest-neighbour sampling (crisp pixel art) instead of bilinear.</summary>
    public bool PointFilter { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.Byte(c.R); Pixels[i + 1] = Color.Byte(c.G); Pixels[i + 2] = Color.Byte(c.B); Pixels[i + 3] = Color.Byte(c.A);
        Version++;
    }

    /// <summary>Outside the image, the nearest edge pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        byte r = Color.Byte(c.R), g = Color.Byte(c.G), b = Color.Byte(c.B), a = Color.Byte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        Version++;
    }

    public void MarkChanged() => Version++;
}
