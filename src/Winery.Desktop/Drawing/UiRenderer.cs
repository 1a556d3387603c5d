using System.Numerics;
using Raylib_cs;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Draws the UI on top of the scene: world canvases (bars over machines) as panels that always
/// face the camera, then screen canvases by sorting order, each in hierarchy order so children
/// cover their parents. Images are plain, rounded or round, optionally filled part way; labels
/// use the UI font. Everything is read from the engine's layout as it is this frame.
/// </summary>
internal sealed class UiRenderer
{
    private const int RoundedSegments = 8;

    private readonly UiFont font;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> screenCanvases = new();
    private readonly List<Graphic> graphics = new();

    public UiRenderer(UiFont font)
    {
        this.font = font;
    }

    public void Draw(Runtime runtime, Camera? camera)
    {
        canvases.Clear();
        screenCanvases.Clear();
        runtime.Scene.FindAll(canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.IsWorldSpace)
            {
                if (camera != null) DrawWorldCanvas(canvas, camera);
                continue;
            }
            // Insertion by sorting order keeps equal orders in hierarchy order.
            int at = screenCanvases.Count;
            screenCanvases.Add(canvas);
            while (at > 0 && screenCanvases[at - 1].sortingOrder > canvas.sortingOrder)
            {
                screenCanvases[at] = screenCanvases[at - 1];
                at--;
            }
            screenCanvases[at] = canvas;
        }
        for (int i = 0; i < screenCanvases.Count; i++) DrawScreenCanvas(screenCanvases[i]);
        canvases.Clear();
        screenCanvases.Clear();
    }

    private void DrawScreenCanvas(Canvas canvas)
    {
        float scale = canvas.ScaleFactor;
        GatherGraphics(canvas);
        for (int i = 0; i < graphics.Count; i++) DrawGraphic(graphics[i], graphics[i].Rect!.ScreenRect, scale);
        graphics.Clear();
    }

    /// <summary>Fills <see cref="graphics"/> with the canvas's own shown graphics that have a rect (not those of a nested canvas).</summary>
    private void GatherGraphics(Canvas canvas)
    {
        graphics.Clear();
        canvas.SceneObject.GetComponentsInChildren(graphics);
        int kept = 0;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.IsActiveAndEnabled || g.GetComponentInParent<Canvas>() != canvas || g.Rect == null) continue;
            graphics[kept++] = g;
        }
        graphics.RemoveRange(kept, graphics.Count - kept);
    }

    /// <summary>A world canvas drawn flat on the screen at its projected place and size: it always faces the camera.</summary>
    private void DrawWorldCanvas(Canvas canvas, Camera camera)
    {
        var t = canvas.Transform;
        var at = camera.WorldToScreenPoint(t.Position);
        if (at.Z <= camera.nearClipPlane) return;
        float screenHeight = camera.Runtime.Screen.Height;
        float pixelsPerUnit = camera.orthographic
            ? screenHeight / (2f * camera.orthographicSize)
            : screenHeight / (2f * at.Z * MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad));
        float scale = pixelsPerUnit * MathF.Abs(t.LossyScale.X);
        if (!(scale > 0f) || !float.IsFinite(scale)) return;

        GatherGraphics(canvas);
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var corners = g.Rect!.WorldCorners;
            // Back into the canvas's own units (origin at its pivot, y up), then onto the screen.
            var a = t.InverseTransformPoint(corners.BottomLeft);
            var b = t.InverseTransformPoint(corners.TopRight);
            float x0 = at.X + MathF.Min(a.X, b.X) * scale, x1 = at.X + MathF.Max(a.X, b.X) * scale;
            float y0 = at.Y - MathF.Max(a.Y, b.Y) * scale, y1 = at.Y - MathF.Min(a.Y, b.Y) * scale;
            DrawGraphic(g, new PixelRect(x0, y0, x1 - x0, y1 - y0), scale);
        }
        graphics.Clear();
    }

    private void DrawGraphic(Graphic g, PixelRect r, float scale)
    {
        var color = SceneRenderer.ToRaylib(g.DrawColor);
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        if (g is UiImage image) DrawImage(image, r, scale, color);
        else if (g is UiText text) DrawText(text, r, scale, color);
    }

    private static void DrawImage(UiImage image, PixelRect r, float scale, Raylib_cs.Color color)
    {
        bool round = string.Equals(image.Sprite, "circle", StringComparison.Ordinal);
        if (image.imageType == UiImageType.Filled)
        {
            float fill = image.FillAmount;
            if (fill <= 0f) return;
            switch (image.fillMethod)
            {
                case UiFillMethod.Horizontal:
                    r = image.fillOrigin == 1 ? r with { X = r.Right - r.Width * fill, Width = r.Width * fill } : r with { Width = r.Width * fill };
                    break;
                case UiFillMethod.Vertical:
                    r = image.fillOrigin == 1 ? r with { Height = r.Height * fill } : r with { Y = r.Bottom - r.Height * fill, Height = r.Height * fill };
                    break;
                case UiFillMethod.Radial360:
                    // Screen angles run clockwise from the right (y is down): bottom, right, top, left.
                    float start = image.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                    Raylib.DrawCircleSector(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, start, start + 360f * fill, 36, color);
                    return;
            }
        }
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (round)
        {
            Raylib.DrawEllipse((int)MathF.Round(r.Center.X), (int)MathF.Round(r.Center.Y), r.Width * 0.5f, r.Height * 0.5f, color);
        }
        else if (image.cornerRadius > 0f || string.Equals(image.Sprite, "rounded", StringComparison.Ordinal) || string.Equals(image.Sprite, "bar", StringComparison.Ordinal))
        {
            float shortSide = MathF.Min(r.Width, r.Height);
            float radius = image.cornerRadius > 0f ? image.cornerRadius * scale : shortSide * 0.5f;
            float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
            Raylib.DrawRectangleRounded(rect, roundness, RoundedSegments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private void DrawText(UiText label, PixelRect r, float scale, Raylib_cs.Color color)
    {
        string text = label.Text;
        if (string.IsNullOrEmpty(text)) return;
        float size = MathF.Max(1f, label.fontSize * scale);
        float spacing = font.IsTrueType ? 0f : size / 10f;
        var measured = Raylib.MeasureTextEx(font.Font, text, size, spacing);
        int column = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float x = column switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) * 0.5f, _ => r.Right - measured.X };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) * 0.5f, _ => r.Bottom - measured.Y };
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        Raylib.DrawTextEx(font.Font, text, at, size, spacing, color);
        // The font has one weight; a second pass a pixel over reads as bold.
        if (label.bold) Raylib.DrawTextEx(font.Font, text, at + new Vector2(MathF.Max(1f, size / 32f), 0f), size, spacing, color);
    }
}
