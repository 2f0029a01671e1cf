/*
 * Paints the picture pixel by pixel from distances to simple shapes, with no image file. Pixels
 * works out how far each pixel centre lies inside a shape, through RoundedBox, Segment or a plain
 * distance to a hub; Cover turns that into an edge coverage from 0 to 1, and Over blends the
 * shape's colour in by it, so the order of the calls is the stacking order. SetOnWindow and
 * WritePng each wrap the finished array in a raylib Image that borrows the memory for one call.
 */
using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The game's icon, drawn in code: a red bicycle on a blue rounded square. The window shows it, and the release build
/// writes it as freewheel.png for the desktop entry.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    /// <summary>RGBA pixels, row by row from the top.</summary>
    public static byte[] Pixels(int size = Size)
    {
        // Four bytes a pixel, so 64 pixels square takes 16384 bytes.
        var px = new byte[size * size * 4];
        // The coordinates below are laid out on a 256-unit square and multiplied by s; at size 64,
        // s is 0.25 and the wheel radius of 46 becomes 11.5 pixels.
        float s = size / 256f;
        var rear = new Vector2(76, 166) * s;
        var front = new Vector2(182, 166) * s;
        var crank = new Vector2(124, 166) * s;
        var seat = new Vector2(110, 104) * s;
        var head = new Vector2(166, 108) * s;
        float wheel = 46 * s;
        var red = new Vector4(0.90f, 0.22f, 0.21f, 1);
        var tyre = new Vector4(0.12f, 0.12f, 0.14f, 1);
        var spoke = new Vector4(0.85f, 0.87f, 0.90f, 1);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The sample is taken at the pixel's centre, hence the half.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = y / (float)size;
                var c = new Vector4(0.29f + (0.12f - 0.29f) * t, 0.64f + (0.44f - 0.64f) * t, 1.00f + (0.85f - 1.00f) * t, 1);
                // The rounded square only sets the alpha: colour is worked out for the corners
                // too, which then come out transparent.
                float a = Cover(RoundedBox(p, new Vector2(size / 2f), new Vector2(size / 2f - 6 * s), 48 * s));
                // The road.
                c = Over(c, new Vector4(0.20f, 0.22f, 0.25f, 1), Cover((p.Y - 212 * s) * 1f) * Cover(RoundedBox(p, new Vector2(size / 2f), new Vector2(size / 2f - 6 * s), 48 * s)));
                foreach (var hub in new[] { rear, front })
                {
                    float d = Vector2.Distance(p, hub);
                    // Six spokes 60 degrees apart, from 0 to 300.
                    for (int k = 0; k < 6; k++)
                    {
                        float ang = k * MathF.PI / 3f;
                        var end = hub + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * wheel;
                        c = Over(c, spoke, Cover(1.4f * s - Segment(p, hub, end)) * 0.9f);
                    }
                    // The distance to the rim circle gives a ring: at full size it covers 40 to 52
                    // units from the hub.
                    c = Over(c, tyre, Cover(6f * s - MathF.Abs(d - wheel)));
                    c = Over(c, spoke, Cover(5f * s - d));
                }
                foreach (var (p0, p1) in new[] { (rear, crank), (crank, seat), (crank, head), (seat, head), (rear, seat), (head, front) })
                    c = Over(c, red, Cover(5f * s - Segment(p, p0, p1)));
                c = Over(c, tyre, Cover(6f * s - Segment(p, seat + new Vector2(-14, -8) * s, seat + new Vector2(10, -8) * s)));
                c = Over(c, tyre, Cover(5f * s - Segment(p, head, head + new Vector2(-6, -22) * s)));
                c = Over(c, tyre, Cover(5f * s - Segment(p, head + new Vector2(-6, -22) * s, head + new Vector2(14, -24) * s)));
                c = Over(c, tyre, Cover(7f * s - Vector2.Distance(p, crank)));
                // Rows follow each other without padding: at size 64, x 3 and y 2 start at (128 +
                // 3) * 4 = 524.
                int i = (y * size + x) * 4;
                px[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255);
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        }
        return px;
    }

    /// <summary>Puts the icon on the open window.</summary>
    public static unsafe void SetOnWindow()
    {
        var pixels = Pixels(64);
        // The array must stay pinned while raylib reads through the raw pointer. The garbage
        // collector owns the memory, so the image must not be passed to UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the icon as a PNG file of <paramref name="size"/> pixels square; false when it could not be written.</summary>
    public static unsafe bool WritePng(string path, int size = Size)
    {
        var pixels = Pixels(size);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // ExportImage picks the file format from the extension, so the path has to end in
            // .png.
            return Raylib.ExportImage(image, path);
        }
    }

    /// <summary>
    /// Softens an edge over one pixel: -0.5 or less gives 0, the edge itself 0.5, and 0.5 or more
    /// gives 1.
    /// </summary>
    static float Cover(float signedInside) => Math.Clamp(signedInside + 0.5f, 0f, 1f);

    static Vector4 Over(Vector4 under, Vector4 colour, float amount) => Vector4.Lerp(under, colour, Math.Clamp(amount, 0f, 1f));

    /// <summary>
    /// Distance from p to the nearest point of the segment a to b. Clamping t rounds the ends, and
    /// the small divisor floor keeps a zero-length segment from dividing by zero.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Positive inside a rounded box of half size h and corner radius r centred on c, in pixels from its edge.
    static float RoundedBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        // At the centre of the full-size icon h is 122 and r 48, so q is -74 on both axes, outside
        // is -74 - 48 = -122, and the result is 122, the distance to the nearest edge.
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        return -outside;
    }
}
