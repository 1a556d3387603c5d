using Raylib_cs;

namespace Winery.Desktop.Window;

/// <summary>
/// The game's icon, a wine bottle with a bunch of grapes, drawn in code. tools/Winery.IconWriter
/// saves it as packaging/linux/winery.png, the desktop entry's icon, and the program carries that
/// file inside itself for its window: drawing it at each start would cost more than reading it.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    // Each pixel is sampled on a grid of Samples x Samples points, for smooth edges.
    private const int Samples = 4;

    private delegate bool Inside(float x, float y);

    private readonly record struct Shape(Inside Covers, byte R, byte G, byte B);

    // Back to front.
    private static readonly Shape[] Shapes =
    {
        // The grapes' stem and leaf, behind the bunch.
        new(static (x, y) => Capsule(x, y, 45, 10, 43, 22, 1.6f), 92, 64, 32),
        new(static (x, y) => Ellipse(x, y, 52, 15, 8, 4.5f, 0.5f), 76, 140, 52),
        // The bunch: rows of berries narrowing downwards.
        new(static (x, y) => Berry(x, y), 104, 44, 120),
        new(static (x, y) => Highlight(x, y), 164, 112, 180),
        // The bottle: body, shoulders, neck, capsule over the cork, label.
        new(static (x, y) => RoundedRect(x, y, 9, 28, 29, 60, 4), 112, 18, 44),
        new(static (x, y) => Ellipse(x, y, 19, 28, 10, 8, 0), 112, 18, 44),
        new(static (x, y) => RoundedRect(x, y, 15.5f, 6, 22.5f, 24, 1.5f), 112, 18, 44),
        new(static (x, y) => RoundedRect(x, y, 15, 4, 23, 12, 1.5f), 214, 168, 64),
        new(static (x, y) => RoundedRect(x, y, 11, 38, 27, 52, 1.5f), 240, 228, 200),
        new(static (x, y) => RoundedRect(x, y, 13, 43, 25, 46, 0.5f), 150, 36, 60),
        // Light along the glass.
        new(static (x, y) => RoundedRect(x, y, 11.5f, 30, 13.5f, 37, 1), 168, 70, 96),
    };

    /// <summary>The icon as rows of RGBA bytes, top to bottom.</summary>
    public static byte[] Pixels()
    {
        var rgba = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = px + (sx + 0.5f) / Samples, y = py + (sy + 0.5f) / Samples;
                        // The front-most shape that covers the sample colours it.
                        for (int i = Shapes.Length - 1; i >= 0; i--)
                        {
                            var s = Shapes[i];
                            if (!s.Covers(x, y)) continue;
                            r += s.R;
                            g += s.G;
                            b += s.B;
                            a += 1;
                            break;
                        }
                    }
                }
                int at = (py * Size + px) * 4;
                if (a > 0)
                {
                    // Colour is the mean over the covered samples, coverage the alpha.
                    rgba[at] = (byte)MathF.Round(r / a);
                    rgba[at + 1] = (byte)MathF.Round(g / a);
                    rgba[at + 2] = (byte)MathF.Round(b / a);
                    rgba[at + 3] = (byte)MathF.Round(255f * a / (Samples * Samples));
                }
            }
        }
        return rgba;
    }

    /// <summary>The name of the saved icon inside the program.</summary>
    public const string ResourceName = "winery.png";

    /// <summary>Gives the open window the icon (the title bar, the task bar, Alt+Tab).</summary>
    public static void Apply()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return;
        var png = new byte[stream.Length];
        stream.ReadExactly(png);
        var image = Raylib.LoadImageFromMemory(".png", png);
        // The window system copies the pixels.
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Raylib's view of <paramref name="rgba"/> (Size x Size RGBA), valid while it is pinned.</summary>
    public static unsafe Image AsImage(byte* rgba) => new()
    {
        Data = rgba,
        Width = Size,
        Height = Size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static bool Berry(float x, float y)
    {
        foreach (var (cx, cy) in Berries)
        {
            float dx = x - cx, dy = y - cy;
            if (dx * dx + dy * dy <= BerryRadius * BerryRadius) return true;
        }
        return false;
    }

    // A lighter crescent on each berry's upper left, so the bunch reads as round fruit.
    private static bool Highlight(float x, float y)
    {
        foreach (var (cx, cy) in Berries)
        {
            float dx = x - (cx - 1.6f), dy = y - (cy - 1.6f);
            if (dx * dx + dy * dy <= 1.7f * 1.7f) return true;
        }
        return false;
    }

    private const float BerryRadius = 4.6f;

    private static readonly (float X, float Y)[] Berries =
    {
        (36, 25), (44.5f, 24), (53, 25),
        (40, 32), (48.5f, 32), (57, 32),
        (35.5f, 39), (44, 39.5f), (52.5f, 39),
        (40, 46.5f), (48.5f, 46.5f),
        (44, 54),
    };

    private static bool RoundedRect(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        if (x < left || x > right || y < top || y > bottom) return false;
        float cx = Math.Clamp(x, left + radius, right - radius), cy = Math.Clamp(y, top + radius, bottom - radius);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry, float turn)
    {
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        float dx = x - cx, dy = y - cy;
        float u = dx * c + dy * s, v = -dx * s + dy * c;
        return u * u / (rx * rx) + v * v / (ry * ry) <= 1;
    }

    private static bool Capsule(float x, float y, float ax, float ay, float bx, float by, float radius)
    {
        float abx = bx - ax, aby = by - ay;
        float t = Math.Clamp(((x - ax) * abx + (y - ay) * aby) / (abx * abx + aby * aby), 0, 1);
        float dx = x - (ax + t * abx), dy = y - (ay + t * aby);
        return dx * dx + dy * dy <= radius * radius;
    }
}
