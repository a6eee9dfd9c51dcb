using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>Draws the UI graphics in their draw order, through each element's layout matrix.</summary>
internal sealed class UIRenderer(Fonts fonts)
{
    private const int RadialSteps = 6;
    private ViewRect _view;
    private bool _collect;
    private Canvas _canvas = null!;
    private Matrix3x2 _m;

    /// <summary>Walks the UI as <see cref="Draw"/> would, only noting which sprites must be painted at what scale.</summary>
    public void CollectSprites(ViewRect view)
    {
        _collect = true;
        try { Draw(view); }
        finally { _collect = false; }
    }

    public void Draw(ViewRect view)
    {
        _view = view;
        foreach (var g in UISystem.DrawOrder())
        {
            if (g.SceneObject.GetComponent<RectTransform>() is not { } rt || rt.Canvas is not { } canvas) continue;
            _canvas = canvas;
            _m = rt.LocalToCanvas;
            switch (g)
            {
                case Image img: DrawImage(img, rt); break;
                case Text text when !_collect: DrawText(text, rt); break;
            }
        }
    }

    /// <summary>A point in the element's frame (canvas units, y up) to window pixels.</summary>
    private Vector2 Map(float x, float y) => Map(new Vector2(x, y));

    private Vector2 Map(Vector2 local) => _canvas.CanvasToScreen(Vector2.Transform(local, _m)) + new Vector2(_view.X, _view.Y);

    // Images -----------------------------------------------------------------------------------------

    private void DrawImage(Image img, RectTransform rt)
    {
        var color = img.DrawColor;
        if (color.A <= 0.002f) return;
        var (min, max) = rt.LocalRect;
        if (max.X - min.X <= 0 || max.Y - min.Y <= 0) return;
        var sprite = img.Sprite;
        if (sprite != null && img.PreserveAspect && img.Type != ImageType.Sliced) (min, max) = FitAspect(min, max, sprite);

        // Window pixels per canvas unit along the element's own axes.
        var o = Map(0, 0);
        var sx = Vector2.Distance(Map(1, 0), o);
        var sy = Vector2.Distance(Map(0, 1), o);
        uint tex;
        var opaque = false;
        var uniform = false;
        if (sprite is null)
        {
            if (_collect) return;
            tex = Gfx.WhiteTexture;
            uniform = true;
        }
        else
        {
            var wanted = img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero
                ? MathF.Max(sx, sy) * SliceUnitsPerPixel(sprite)
                : MathF.Max((max.X - min.X) * sx / sprite.PixelWidth, (max.Y - min.Y) * sy / sprite.PixelHeight);
            if (_collect) { SpriteTextures.Request(sprite, wanted); return; }
            var st = SpriteTextures.Get(sprite, wanted);
            tex = st.Texture.Id;
            opaque = st.Opaque;
            uniform = st.Uniform;
        }
        if (_collect) return;
        var k = Gfx.Premul(color);
        switch (img.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(tex, sprite, min, max, k);
                break;
            case ImageType.Filled when img.FillAmount < 1:
                if (img.FillAmount <= 0) return;
                if (img.FillMethod == FillMethod.Radial360) DrawRadial(tex, img, min, max, k);
                else DrawLinearFill(tex, img, min, max, k);
                break;
            default:
                Rect(tex, min, max, new(0, 0), new(1, 1), k, opaque, uniform);
                break;
        }
    }

    private static (Vector2, Vector2) FitAspect(Vector2 min, Vector2 max, Sprite sprite)
    {
        var size = max - min;
        var aspect = sprite.PixelWidth / (float)sprite.PixelHeight;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) / 2;
        return (centre - fitted / 2, centre + fitted / 2);
    }

    /// <summary>A rectangle of the element's frame with a sub-rectangle of the texture (uv origin top-left).</summary>
    private void Rect(uint tex, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Raylib_cs.Color k, bool opaque = false, bool uniform = false) =>
        Gfx.Quad(tex, Map(min.X, max.Y), Map(min.X, min.Y), Map(max.X, min.Y), Map(max.X, max.Y),
            new(uvMin.X, uvMin.Y), new(uvMin.X, uvMax.Y), new(uvMax.X, uvMax.Y), new(uvMax.X, uvMin.Y), k, opaque, uniform);

    /// <summary>Borders are drawn at one canvas unit per sprite pixel at 100 pixels per unit (the usual UI convention).</summary>
    private static float SliceUnitsPerPixel(Sprite s) => 100f / Math.Max(1e-3f, s.PixelsPerUnit);

    private void DrawSliced(uint tex, Sprite sprite, Vector2 min, Vector2 max, Raylib_cs.Color k)
    {
        var b = sprite.Border * SliceUnitsPerPixel(sprite); // left, bottom, right, top in canvas units
        var size = max - min;
        // A rectangle smaller than its borders shrinks the borders, keeping their ratio.
        var fx = b.X + b.Z > size.X ? size.X / (b.X + b.Z) : 1;
        var fy = b.Y + b.W > size.Y ? size.Y / (b.Y + b.W) : 1;
        float[] xs = [min.X, min.X + b.X * fx, max.X - b.Z * fx, max.X];
        float[] ys = [min.Y, min.Y + b.Y * fy, max.Y - b.W * fy, max.Y];
        float pw = sprite.PixelWidth, ph = sprite.PixelHeight;
        float[] us = [0, sprite.Border.X / pw, 1 - sprite.Border.Z / pw, 1];
        float[] vs = [1, 1 - sprite.Border.Y / ph, sprite.Border.W / ph, 0]; // bottom to top
        // The stretched middle samples half a texel inside its own pixels, so a hard edge on the
        // border line does not smear across the whole stretch.
        var hu = 0.5f / (pw * SpriteTextures.ScaleOf(sprite));
        var hv = 0.5f / (ph * SpriteTextures.ScaleOf(sprite));
        var unit = SliceUnitsPerPixel(sprite);
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-4f || ys[j + 1] - ys[j] <= 1e-4f) continue;
                float u0 = us[i], u1 = us[i + 1], vTop = vs[j + 1], vBottom = vs[j];
                if (i == 1) (u0, u1) = Unsqueezed(u0, u1, (xs[2] - xs[1]) / unit, pw);
                if (j == 1) (vTop, vBottom) = Unsqueezed(vTop, vBottom, (ys[2] - ys[1]) / unit, ph);
                if (i == 1 && u1 - u0 > 2 * hu) { u0 += hu; u1 -= hu; }
                if (j == 1 && vBottom - vTop > 2 * hv) { vTop += hv; vBottom -= hv; }
                Rect(tex, new(xs[i], ys[j]), new(xs[i + 1], ys[j + 1]), new(u0, vTop), new(u1, vBottom), k);
            }
    }

    /// <summary>
    /// The texture range of a middle band drawn <paramref name="drawn"/> sprite pixels long. A band drawn
    /// shorter than the sprite's own middle would squeeze it, and the GPU would sample a blurred mip level
    /// whose colour bleeds past the sprite's edge (a grey stub on each end of a pill button). The middle
    /// of a nine-slice is uniform along its stretch, so a piece as long as the drawn band, from its
    /// centre, shows the same picture without the squeeze.
    /// </summary>
    private static (float, float) Unsqueezed(float a, float b, float drawn, float spritePixels)
    {
        if (drawn >= (b - a) * spritePixels) return (a, b);
        var mid = (a + b) / 2;
        var half = drawn / spritePixels / 2;
        return (mid - half, mid + half);
    }

    private void DrawLinearFill(uint tex, Image img, Vector2 min, Vector2 max, Raylib_cs.Color k)
    {
        var f = img.FillAmount;
        var size = max - min;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            if (img.FillOrigin == 0) Rect(tex, min, new(min.X + size.X * f, max.Y), new(0, 0), new(f, 1), k);
            else Rect(tex, new(max.X - size.X * f, min.Y), max, new(1 - f, 0), new(1, 1), k);
        }
        else
        {
            if (img.FillOrigin == 0) Rect(tex, min, new(max.X, min.Y + size.Y * f), new(0, 1 - f), new(1, 1), k);
            else Rect(tex, new(min.X, max.Y - size.Y * f), max, new(0, 0), new(1, f), k);
        }
    }

    /// <summary>A pie of the rectangle: from the origin side (0 top, 1 right, 2 bottom, 3 left), clockwise or not.</summary>
    private void DrawRadial(uint tex, Image img, Vector2 min, Vector2 max, Raylib_cs.Color k)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        var start = MathF.PI / 2 - (img.FillOrigin & 3) * MathF.PI / 2;
        var sweep = img.FillAmount * MathF.Tau * (img.FillClockwise ? -1 : 1);
        // The wedge's edge runs along the rectangle; only its corners and the two ends are needed.
        Span<float> angleSpace = stackalloc float[6];
        var count = 0;
        angleSpace[count++] = 0;
        for (var q = 0; q < 4; q++)
        {
            var corner = MathF.Atan2(q < 2 ? half.Y : -half.Y, q is 0 or 3 ? half.X : -half.X);
            var rel = Wrap((corner - start) * MathF.Sign(sweep));
            if (rel > 0 && rel < MathF.Abs(sweep)) angleSpace[count++] = rel;
        }
        angleSpace[count++] = MathF.Abs(sweep);
        var angles = angleSpace[..count];
        angles.Sort();
        Span<(Vector2, Vector2)> tris = stackalloc (Vector2, Vector2)[RadialSteps * 3];
        var n = 0;
        var cuv = Uv(centre);
        var cPos = Map(centre);
        for (var i = 0; i + 1 < angles.Length && n + 3 <= tris.Length; i++)
        {
            var a = Edge(start + angles[i] * MathF.Sign(sweep));
            var b = Edge(start + angles[i + 1] * MathF.Sign(sweep));
            tris[n++] = (cPos, cuv);
            tris[n++] = (Map(a), Uv(a));
            tris[n++] = (Map(b), Uv(b));
        }
        Gfx.Triangles(tex, tris[..n], k);

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(tx, ty);
        }

        Vector2 Uv(Vector2 p) => new((p.X - min.X) / (max.X - min.X), 1 - (p.Y - min.Y) / (max.Y - min.Y));

        static float Wrap(float a)
        {
            a %= MathF.Tau;
            return a < 0 ? a + MathF.Tau : a;
        }
    }

    // Text -------------------------------------------------------------------------------------------

    private void DrawText(Text text, RectTransform rt)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var color = text.DrawColor;
        if (color.A <= 0.002f) return;
        var (min, max) = rt.LocalRect;
        var size = text.FontSize;
        var lines = text.Layout(size);
        if (text.MinFontSize > 0)
        {
            // Shrink in small steps until the block fits its rectangle or the floor is reached.
            while (size > text.MinFontSize && !Fits(lines, text, size, max - min))
            {
                size = MathF.Max(text.MinFontSize, size - MathF.Max(0.5f, size * 0.05f));
                lines = text.Layout(size);
            }
        }
        var o = Map(0, 0);
        var xAxis = Map(1, 0) - o;
        var sy = Vector2.Distance(Map(0, 1), o);
        var sx = xAxis.Length();
        if (sx <= 1e-5f || sy <= 1e-5f) return;
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        var baseline = fonts.BaselineRatio;

        var heights = LineSizes(lines, size, _heights);
        var block = BlockHeight(heights, text.LineSpacing);
        var top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => max.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => min.Y + block,
            _ => (min.Y + max.Y) / 2 + block / 2,
        };
        var groupAlpha = text.GroupAlpha;
        // The outline belongs to the label: it fades with the label's own alpha as well as its groups'.
        var outlineFade = groupAlpha * text.Tint.A * text.Color.A;
        var shadowColor = text.ShadowColor with { A = text.ShadowColor.A * groupAlpha * text.Tint.A };
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var lineSize = heights[li];
            var baseY = top - lineSize * baseline;
            // Widths from the font each run is drawn with, so alignment is exact on screen.
            var widths = _widths;
            widths.Clear();
            // Summed as the standard library sums floats (in double), so a line lands on the same pixel as ever.
            var sum = 0d;
            foreach (var r in line)
            {
                var w = Fonts.Width(fonts.ForSize(r.Bold, r.Size * sy), r.Text, r.Size * sy) / sx;
                widths.Add(w);
                sum += w;
            }
            var lineWidth = (float)sum;
            var x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => min.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => max.X - lineWidth,
                _ => (min.X + max.X) / 2 - lineWidth / 2,
            };
            for (var ri = 0; ri < line.Count; ri++)
            {
                var run = line[ri];
                var px = run.Size * sy;
                if (px >= 0.5f && run.Text.Length > 0)
                {
                    var font = fonts.ForSize(run.Bold, px);
                    var runTop = baseY + run.Size * baseline;
                    var runColor = run.Color == Color.White ? color : (run.Color * text.Tint) with { A = run.Color.A * color.A };
                    if (text.ShadowOffset != Vector2.Zero && shadowColor.A > 0)
                        TextDrawing.Draw(font, run.Text, Map(x + text.ShadowOffset.X, runTop + text.ShadowOffset.Y), Vector2.Zero, rotation, px, shadowColor);
                    if (text.OutlineWidth > 0 && text.OutlineColor.A * outlineFade > 0)
                        TextDrawing.Outline(font, run.Text, Map(x, runTop), Vector2.Zero, rotation, px, text.OutlineWidth * sy, text.OutlineColor, outlineFade);
                    TextDrawing.Draw(font, run.Text, Map(x, runTop), Vector2.Zero, rotation, px, runColor);
                }
                x += widths[ri];
            }
            if (li + 1 < lines.Count) top -= lineSize * text.LineSpacing;
        }
    }

    /// <summary>Scratch lists of the text being drawn (the main thread draws one text at a time).</summary>
    private readonly List<float> _heights = new(), _widths = new();

    private static float LineSize(List<TextRun> line, float size)
    {
        if (line.Count == 0) return size;
        var m = line[0].Size;
        for (var i = 1; i < line.Count; i++) m = MathF.Max(m, line[i].Size);
        return m;
    }

    /// <summary>Each line's size, into <paramref name="into"/> (cleared first).</summary>
    private static List<float> LineSizes(List<List<TextRun>> lines, float size, List<float> into)
    {
        into.Clear();
        foreach (var line in lines) into.Add(LineSize(line, size));
        return into;
    }

    /// <summary>Lines stack at their size times the spacing; the last line adds only its own size.</summary>
    private static float BlockHeight(List<float> heights, float spacing)
    {
        var h = 0f;
        for (var i = 0; i < heights.Count; i++) h += i + 1 < heights.Count ? heights[i] * spacing : heights[i];
        return h;
    }

    private bool Fits(List<List<TextRun>> lines, Text text, float size, Vector2 box)
    {
        if (BlockHeight(LineSizes(lines, size, _heights), text.LineSpacing) > box.Y + 0.5f) return false;
        foreach (var line in lines)
        {
            var width = 0d;
            foreach (var r in line) width += fonts.Width(r.Text, r.Size, r.Bold);
            if ((float)width > box.X + 0.5f) return false;
        }
        return true;
    }
}
