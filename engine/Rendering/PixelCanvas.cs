using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>An alpha mask of rendered text, made by the backend's font.</summary>
public sealed record TextMask(int Width, int Height, byte[] Alpha);

/// <summary>Turns a string into an alpha mask; the window backend supplies one, headless runs have none.</summary>
public interface ITextRasterizer
{
    TextMask Rasterize(string text, float sizePixels, bool bold);
}

/// <summary>
/// A small anti-aliased software canvas for painters: coordinates in the sprite's pixels, origin
/// top-left, y down. The backend may paint at a higher <see cref="Scale"/> (a bigger window) and the
/// canvas scales every call itself, so a painter always draws in the sprite's own pixel units.
/// Shapes are filled through signed distances, so every edge is smooth at any size.
/// A canvas may hold only a band of rows of the picture (<see cref="Band"/>): a painter run on each band
/// in turn paints the same pixels as on the whole canvas, while only one band's pixels are kept.
/// The pixels live outside the collected heap and are handed back by <see cref="Dispose"/> (or, for a
/// canvas nobody disposes, when it is collected): a picture's working canvas is big and short-lived, and
/// left to the collector such buffers pile up as large-object garbage that stays resident.
/// </summary>
public sealed unsafe class PixelCanvas : IDisposable
{
    private float* _px; // straight-alpha RGBA, physical pixels of the rows held

    public PixelCanvas(int width, int height, float scale = 1f) : this(width, height, scale, 0, int.MaxValue)
    {
    }

    private PixelCanvas(int width, int height, float scale, int firstRow, int rows)
    {
        Width = width;
        Height = height;
        Scale = scale <= 0 ? 1 : scale;
        PixelWidth = Math.Max(1, (int)MathF.Ceiling(width * Scale));
        PixelHeight = Math.Max(1, (int)MathF.Ceiling(height * Scale));
        FirstRow = Math.Clamp(firstRow, 0, PixelHeight - 1);
        EndRow = (int)Math.Min(PixelHeight, (long)FirstRow + Math.Max(1, rows));
        _px = (float*)NativeMemory.AllocZeroed((nuint)checked(PixelWidth * (EndRow - FirstRow) * 4), sizeof(float));
    }

    ~PixelCanvas() => Free();

    /// <summary>Hands the pixels back; the canvas must not be used after.</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_px == null) return;
        NativeMemory.Free(_px);
        _px = null;
    }

    /// <summary>The floats of the rows held (the canvas must not be disposed).</summary>
    private Span<float> Held
    {
        get
        {
            ObjectDisposedException.ThrowIf(_px == null, this);
            return new Span<float>(_px, HeldLength);
        }
    }

    /// <summary>Moves a band to the rows right after it, as many as it held (fewer at the bottom), and
    /// clears it for the painter's next run; false (and nothing changed) when it was the last band.</summary>
    public bool NextBand()
    {
        if (EndRow >= PixelHeight) return false;
        var rows = EndRow - FirstRow;
        FirstRow = EndRow;
        EndRow = Math.Min(PixelHeight, FirstRow + rows);
        Held.Clear();
        return true;
    }

    /// <summary>The floats of the rows held.</summary>
    private int HeldLength => (EndRow - FirstRow) * PixelWidth * 4;

    /// <summary>A canvas for the physical rows <paramref name="firstRow"/> up to (not including)
    /// <paramref name="firstRow"/> + <paramref name="rows"/> of a picture; drawing elsewhere is left out.</summary>
    public static PixelCanvas Band(int width, int height, float scale, int firstRow, int rows) => new(width, height, scale, firstRow, rows);

    /// <summary>The physical rows this canvas holds: <see cref="FirstRow"/> up to <see cref="EndRow"/> (all of them unless it is a band).</summary>
    public int FirstRow { get; private set; }
    public int EndRow { get; private set; }

    /// <summary>Size in the sprite's pixel units (what painters draw in).</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>Physical pixels per sprite pixel.</summary>
    public float Scale { get; }
    /// <summary>Size of the physical buffer.</summary>
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    public static ITextRasterizer? TextRasterizer { get; set; }

    /// <summary>The colour at a physical pixel (of the rows held).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)PixelWidth || y < FirstRow || y >= EndRow) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is not a pixel held.");
        var px = Held;
        var i = ((y - FirstRow) * PixelWidth + x) * 4;
        return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>RGBA bytes of the rows held, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[HeldLength];
        CopyRgbaTo(b);
        return b;
    }

    /// <summary>Writes the RGBA bytes of the rows held, row by row from the top, into <paramref name="destination"/>
    /// (at least four bytes a pixel held).</summary>
    public void CopyRgbaTo(Span<byte> destination)
    {
        var px = Held;
        destination = destination[..px.Length];
        for (var i = 0; i < px.Length; i++) destination[i] = (byte)Math.Clamp(MathF.Round(px[i] * 255f), 0, 255);
    }

    public void Clear(Color c)
    {
        var px = Held;
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
        }
    }

    /// <summary>Blends a colour over one physical pixel.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)PixelWidth || y < FirstRow || y >= EndRow) return;
        var sa = c.A * coverage;
        if (sa <= 0) return;
        ObjectDisposedException.ThrowIf(_px == null, this);
        var p = _px + ((y - FirstRow) * PixelWidth + x) * 4;
        var da = p[3];
        var oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        var k = da * (1 - sa);
        p[0] = (c.R * sa + p[0] * k) / oa;
        p[1] = (c.G * sa + p[1] * k) / oa;
        p[2] = (c.B * sa + p[2] * k) / oa;
        p[3] = oa;
    }

    /// <summary>Fills where <paramref name="distance"/> (in sprite pixels) is negative, with a one-pixel soft edge.
    /// Bounds and the distance function are in sprite pixel units.</summary>
    public void FillDistance(Func<float, float, float> distance, float minX, float minY, float maxX, float maxY, Func<float, float, Color> shade)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(minX * Scale - 1));
        var y0 = Math.Max(FirstRow, (int)MathF.Floor(minY * Scale - 1));
        var x1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(maxX * Scale + 1));
        var y1 = Math.Min(EndRow - 1, (int)MathF.Ceiling(maxY * Scale + 1));
        var inv = 1f / Scale;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var cx = (x + 0.5f) * inv;
                var cy = (y + 0.5f) * inv;
                var cov = Math.Clamp(0.5f - distance(cx, cy) * Scale, 0, 1);
                if (cov > 0) Blend(x, y, shade(cx, cy), cov);
            }
    }

    private static Func<float, float, Color> Solid(Color c) => (_, _) => c;

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        FillRoundedRect(x, y, w, h, radius, Solid(c));

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Func<float, float, Color> shade) =>
        FillDistance((px, py) => RoundedRectDistance(px, py, x, y, w, h, radius), x, y, x + w, y + h, shade);

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color c) =>
        FillDistance((px, py) => MathF.Abs(RoundedRectDistance(px, py, x, y, w, h, radius) + thickness / 2) - thickness / 2,
            x, y, x + w, y + h, Solid(c));

    /// <summary>Top-to-bottom gradient in a rounded rectangle.</summary>
    public void FillRoundedRectGradient(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        FillRoundedRect(x, y, w, h, radius, (_, py) => Color.Lerp(top, bottom, (py - y) / Math.Max(1, h)));

    public void FillCircle(float cx, float cy, float r, Color c) => FillCircle(cx, cy, r, Solid(c));

    public void FillCircle(float cx, float cy, float r, Func<float, float, Color> shade) =>
        FillDistance((px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, cx - r, cy - r, cx + r, cy + r, shade);

    /// <summary>A circle lit from the top-left: a quick glossy ball or pip.</summary>
    public void FillCircleRadial(float cx, float cy, float r, Color inner, Color outer) =>
        FillCircle(cx, cy, r, (px, py) =>
        {
            var hx = cx - r * 0.35f; var hy = cy - r * 0.35f;
            var d = MathF.Sqrt((px - hx) * (px - hx) + (py - hy) * (py - hy)) / (r * 1.35f);
            return Color.Lerp(inner, outer, d);
        });

    public void StrokeCircle(float cx, float cy, float r, float thickness, Color c) =>
        FillDistance((px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - thickness / 2,
            cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, Solid(c));

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c) =>
        FillDistance((px, py) =>
        {
            // Scaled-circle distance: exact enough for painting with a soft edge.
            var nx = (px - cx) / rx; var ny = (py - cy) / ry;
            var k = MathF.Sqrt(nx * nx + ny * ny);
            return (k - 1) * MathF.Min(rx, ry);
        }, cx - rx, cy - ry, cx + rx, cy + ry, Solid(c));

    public void Line(float x1, float y1, float x2, float y2, float thickness, Color c) =>
        FillDistance((px, py) => SegmentDistance(px, py, x1, y1, x2, y2) - thickness / 2,
            MathF.Min(x1, x2) - thickness, MathF.Min(y1, y2) - thickness, MathF.Max(x1, x2) + thickness, MathF.Max(y1, y2) + thickness, Solid(c));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => FillPolygon([a, b, c], color);

    public void FillPolygon(Vector2[] points, Color c) => FillPolygon(points, Solid(c));

    public void FillPolygon(Vector2[] points, Func<float, float, Color> shade)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        FillDistance((px, py) => PolygonDistance(px, py, points), minX, minY, maxX, maxY, shade);
    }

    /// <summary>Draws text centred vertically on <paramref name="y"/> through the backend's font; nothing when no font is available (headless).</summary>
    public void DrawText(string text, float x, float y, float sizePixels, Color c, TextAlign align = TextAlign.Left, bool bold = false)
    {
        if (TextRasterizer is null || string.IsNullOrEmpty(text)) return;
        var m = TextRasterizer.Rasterize(text, sizePixels * Scale, bold);
        var px = x * Scale;
        var ox = align switch { TextAlign.Center => px - m.Width / 2f, TextAlign.Right => px - m.Width, _ => px };
        var ix = (int)MathF.Round(ox);
        var iy = (int)MathF.Round(y * Scale - m.Height / 2f);
        for (int j = Math.Max(0, FirstRow - iy), end = Math.Min(m.Height, EndRow - iy); j < end; j++)
            for (var i = 0; i < m.Width; i++)
            {
                var a = m.Alpha[j * m.Width + i];
                if (a > 0) Blend(ix + i, iy + j, c, a / 255f);
            }
    }

    public static float RoundedRectDistance(float px, float py, float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var cx = x + w / 2; var cy = y + h / 2;
        var qx = MathF.Abs(px - cx) - (w / 2 - r);
        var qy = MathF.Abs(py - cy) - (h / 2 - r);
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float SegmentDistance(float px, float py, float x1, float y1, float x2, float y2)
    {
        var dx = x2 - x1; var dy = y2 - y1;
        var len2 = dx * dx + dy * dy;
        var t = len2 <= 0 ? 0 : Math.Clamp(((px - x1) * dx + (py - y1) * dy) / len2, 0, 1);
        var ex = px - (x1 + t * dx); var ey = py - (y1 + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    public static float PolygonDistance(float px, float py, Vector2[] v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(px, py, v[j].X, v[j].Y, v[i].X, v[i].Y));
            if ((v[i].Y > py) != (v[j].Y > py) && px < (v[j].X - v[i].X) * (py - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
