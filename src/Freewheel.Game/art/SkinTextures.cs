using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>Five rider skins and five bicycle skins, drawn in code as small patterned textures.</summary>
public static class SkinTextures
{
    public const int Count = 5;
    const int Size = 64;

    static readonly (string a, string b)[] RiderColors =
    {
        ("#d8342c", "#ffffff"), ("#2a6fd6", "#ffd23f"), ("#1f9d55", "#ffffff"), ("#f08a24", "#2b2b2b"), ("#7b3fb5", "#5fd3f3"),
    };
    static readonly (string a, string b)[] BicycleColors =
    {
        ("#e23b3b", "#ffffff"), ("#2d2d2d", "#f4c430"), ("#1e88e5", "#e0e0e0"), ("#43a047", "#fafafa"), ("#ff7eb6", "#ffffff"),
    };

    /// <summary>Jersey patterns: stripes, a sash, halves, hoops and dots.</summary>
    public static Texture2D RiderSkin(int index)
    {
        var (ha, hb) = RiderColors[Wrap(index)];
        var a = Color.FromHex(ha); var b = Color.FromHex(hb);
        var t = new Texture2D(Size, Size, $"RiderSkin{Wrap(index)}");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool alt = Wrap(index) switch
                {
                    0 => x / 8 % 2 == 0,
                    1 => Math.Abs(x - y) < 10,
                    2 => x < Size / 2,
                    3 => y / 10 % 2 == 0,
                    _ => ((x % 16) - 8) * ((x % 16) - 8) + ((y % 16) - 8) * ((y % 16) - 8) < 16,
                };
                t.SetPixel(x, y, alt ? b : a);
            }
        return t;
    }

    /// <summary>Frame paints: plain with a band, flames, a fade, checks and stripes.</summary>
    public static Texture2D BicycleSkin(int index)
    {
        var (ha, hb) = BicycleColors[Wrap(index)];
        var a = Color.FromHex(ha); var b = Color.FromHex(hb);
        var t = new Texture2D(Size, Size, $"BicycleSkin{Wrap(index)}");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Color c = Wrap(index) switch
                {
                    0 => y is > 28 and < 36 ? b : a,
                    1 => (y + (int)(6 * MathF.Sin(x * 0.4f))) % 16 < 5 ? b : a,
                    2 => Color.Lerp(a, b, y / (float)(Size - 1)),
                    3 => (x / 8 + y / 8) % 2 == 0 ? a : b,
                    _ => (x + y) / 6 % 2 == 0 ? a : b,
                };
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>What the store calls each skin.</summary>
    public static readonly string[] RiderNames = { "Red Stripes", "Blue Sash", "Green Halves", "Orange Hoops", "Purple Dots" };
    public static readonly string[] BicycleNames = { "Classic Red", "Black Flames", "Blue Fade", "Green Checks", "Pink Stripes" };

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        // One texture per skin for the whole run, so the store, its thumbnails and every scene share them.
        public readonly Texture2D?[] Riders = new Texture2D?[Count], Bicycles = new Texture2D?[Count];
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static Texture2D SharedRiderSkin(int index) => S.Riders[Wrap(index)] ??= RiderSkin(index);
    public static Texture2D SharedBicycleSkin(int index) => S.Bicycles[Wrap(index)] ??= BicycleSkin(index);

    static int Wrap(int i) => ((i % Count) + Count) % Count;
}
