using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws the world: every camera by depth, then every renderer it sees in draw order.</summary>
internal sealed class WorldRenderer(Fonts fonts)
{
    private readonly List<Renderer> _sorted = new();
    private readonly List<Camera> _cameras = new();
    private ViewRect _view;
    private bool _collect;
    private Vector2 _camPos;
    private float _unitsPerPixel = 1;

    /// <summary>Clears the window before anything is drawn: to the first camera's background (a real
    /// buffer clear, cheap on a software GL) with the letterbox bars painted back, or to the bar colour.</summary>
    public void Clear(ViewRect view)
    {
        CollectCameras();
        if (_cameras.Count > 0 && _cameras[0].Clear == CameraClear.SolidColor) ClearView(view, _cameras[0].BackgroundColor);
        else Gfx.Clear(RaylibWindow.BarColor);
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        foreach (var c in RenderRegistry.Cameras)
            if (c.IsActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>Walks the scene as <see cref="Draw"/> would, only noting which sprites must be painted at what scale.</summary>
    public void CollectSprites(ViewRect view)
    {
        _collect = true;
        try { Draw(view); }
        finally { _collect = false; }
    }

    public void Draw(ViewRect view)
    {
        _view = view;
        CollectCameras();
        if (_cameras.Count == 0)
        {
            if (_collect) return;
            Gfx.SolidRect(view.X, view.Y, view.Width, view.Height, Color.Black);
            return;
        }

        _sorted.Clear();
        foreach (var r in RenderRegistry.Renderers)
            if (r.IsActiveAndEnabled) _sorted.Add(r);
        _sorted.Sort(Renderer.Compare);

        for (var ci = 0; ci < _cameras.Count; ci++)
        {
            var cam = _cameras[ci];
            // The first camera's clear was done by Clear.
            if (cam.Clear == CameraClear.SolidColor && ci > 0 && !_collect)
                Gfx.SolidRect(view.X, view.Y, view.Width, view.Height, cam.BackgroundColor with { A = 1 });
            var p = cam.Transform.Position;
            _camPos = new Vector2(p.X, p.Y);
            _unitsPerPixel = cam.UnitsPerPixel;
            foreach (var r in _sorted)
            {
                if ((cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s); break;
                    case ParticleEffect pe: DrawParticles(pe); break;
                    case WorldText t when !_collect: DrawWorldText(t); break;
                    case LineRenderer l when !_collect: DrawLine(l); break;
                    case TrailRenderer tr when !_collect: DrawTrail(tr); break;
                }
            }
        }
    }

    /// <summary>Clears the whole window to the colour, then paints the letterbox bars back.</summary>
    private static void ClearView(ViewRect v, Color c)
    {
        Gfx.Clear(c);
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (v.X > 0) { Gfx.SolidRect(0, 0, v.X, h, RaylibWindow.BarColor); Gfx.SolidRect(v.X + v.Width, 0, w - v.X - v.Width, h, RaylibWindow.BarColor); }
        if (v.Y > 0) { Gfx.SolidRect(0, 0, w, v.Y, RaylibWindow.BarColor); Gfx.SolidRect(0, v.Y + v.Height, w, h - v.Y - v.Height, RaylibWindow.BarColor); }
    }

    /// <summary>World point to window pixels.</summary>
    private Vector2 ToWindow(Vector3 w) => new(
        _view.X + (w.X - _camPos.X) / _unitsPerPixel + _view.Width / 2f,
        _view.Y - (w.Y - _camPos.Y) / _unitsPerPixel + _view.Height / 2f);

    private bool OffView(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < _view.X || minX > _view.X + _view.Width || maxY < _view.Y || minY > _view.Y + _view.Height;
    }

    private void DrawSprite(SpriteRenderer r)
    {
        if (r.Sprite is not { } sprite || r.Color.A <= 0) return;
        var m = r.Transform.LocalToWorld;
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X; var x1 = x0 + size.X;
        var y0 = -sprite.Pivot.Y * size.Y; var y1 = y0 + size.Y;
        // The full matrix carries the turn about y (cards flipping) as a narrowed x axis.
        var tl = ToWindow(Vector3.Transform(new Vector3(x0, y1, 0), m));
        var bl = ToWindow(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var br = ToWindow(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var tr = ToWindow(Vector3.Transform(new Vector3(x1, y1, 0), m));
        if (OffView(tl, bl, br, tr)) return;
        // The larger of the two axes, so a card seen edge-on keeps the texture its face needs a moment later.
        var wanted = MathF.Max(Vector2.Distance(tl, tr) / sprite.PixelWidth, Vector2.Distance(tl, bl) / sprite.PixelHeight);
        if (_collect) { SpriteTextures.Request(sprite, wanted); return; }
        var tex = SpriteTextures.Get(sprite, wanted);
        float u0 = r.FlipX ? 1 : 0, u1 = 1 - u0, v0 = r.FlipY ? 1 : 0, v1 = 1 - v0;
        Gfx.Quad(tex.Texture.Id, tl, bl, br, tr, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), Gfx.Premul(r.Color), tex.Opaque, tex.Uniform);
    }

    /// <summary>A one-line text's lines, without splitting it every frame.</summary>
    private readonly string[] _oneLine = new string[1];

    private void DrawWorldText(WorldText t)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0) return;
        var m = t.Transform.LocalToWorld;
        var origin = ToWindow(Vector3.Transform(Vector3.Zero, m));
        var xAxis = ToWindow(Vector3.Transform(Vector3.UnitX, m)) - origin;
        var yAxis = ToWindow(Vector3.Transform(Vector3.UnitY, m)) - origin;
        var pixelSize = t.FontSize * yAxis.Length();
        if (pixelSize < 1) return;
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        var font = fonts.ForSize(t.Bold, pixelSize);
        string[] lines;
        if (t.Text.Contains('\n')) lines = t.Text.Split('\n');
        else (lines = _oneLine)[0] = t.Text;
        var lineHeight = pixelSize * TextDrawing.LineSpacing;
        var top = -(lineHeight * (lines.Length - 1) + pixelSize) / 2;
        var outline = t.Outline * yAxis.Length();
        for (var i = 0; i < lines.Length; i++)
        {
            var w = Fonts.Width(font, lines[i], pixelSize);
            var ax = t.Alignment switch { TextAlign.Left => 0, TextAlign.Right => w, _ => w / 2 };
            var o = new Vector2(ax, -(top + i * lineHeight));
            if (outline > 0)
                TextDrawing.Outline(font, lines[i], origin, o, rotation, pixelSize, outline, new Color(0, 0, 0, 0.85f), t.Color.A);
            TextDrawing.Draw(font, lines[i], origin, o, rotation, pixelSize, t.Color);
        }
    }

    private void DrawLine(LineRenderer l)
    {
        var n = l.Positions.Count;
        if (n < 2) return;
        var count = n + (l.Loop ? 1 : 0);
        var pts = Scratch(ref _points, count);
        for (var i = 0; i < n; i++) pts[i] = ToWindow(l.WorldPoint(i));
        if (l.Loop) pts[n] = pts[0];
        // Along the line: its length so far over the whole length.
        var along = Scratch(ref _params, count);
        along[0] = 0;
        for (var i = 1; i < count; i++) along[i] = along[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        var total = Math.Max(1e-6f, along[^1]);
        for (var i = 0; i < count; i++) along[i] /= total;
        Strip(pts, along, l.StartWidth, l.EndWidth, l.StartColor, l.EndColor);
    }

    private void DrawTrail(TrailRenderer t)
    {
        var n = t.PointCount;
        if (n < 2) return;
        var pts = Scratch(ref _points, n);
        var ages = Scratch(ref _params, n);
        for (var i = 0; i < n; i++)
        {
            pts[i] = ToWindow(t.GetPoint(i));
            ages[i] = t.GetAge(i);
        }
        Strip(pts, ages, t.StartWidth, t.EndWidth, t.StartColor, t.EndColor);
    }

    /// <summary>Points and their parameters of the line or trail being drawn, kept for the next one.</summary>
    private Vector2[] _points = [];
    private float[] _params = [];

    private static Span<T> Scratch<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
        return array.AsSpan(0, count);
    }

    /// <summary>A ribbon through points; width and colour go from start to end as each point's 0..1 parameter does.</summary>
    private void Strip(ReadOnlySpan<Vector2> pts, ReadOnlySpan<float> param, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            var dir = b - a;
            var len = dir.Length();
            if (len < 1e-4f) continue;
            var nrm = new Vector2(-dir.Y, dir.X) / len;
            float fa = param[i], fb = param[i + 1];
            var wa = Width(fa) / 2; var wb = Width(fb) / 2;
            Color ca = Color.Lerp(startColor, endColor, fa), cb = Color.Lerp(startColor, endColor, fb);
            Gfx.SolidQuad(a + nrm * wa, a - nrm * wa, b - nrm * wb, b + nrm * wb, ca, ca, cb, cb);
            // Round joints so bends do not show notches.
            if (i + 1 < pts.Length - 1 && wb >= 1.5f) Gfx.Disc(b, wb, cb);
        }

        float Width(float f) => (startWidth + (endWidth - startWidth) * f) / _unitsPerPixel;
    }

    private void DrawParticles(ParticleEffect pe)
    {
        var ps = pe.Particles;
        if (ps.Length == 0) return;
        SpriteTexture? tex = null;
        if (pe.Sprite is { } sprite)
        {
            var biggest = 0f;
            foreach (ref readonly var p in ps) biggest = MathF.Max(biggest, pe.SizeAt(p));
            var wanted = biggest / _unitsPerPixel / Math.Max(sprite.PixelWidth, sprite.PixelHeight);
            if (_collect) { SpriteTextures.Request(sprite, wanted); return; }
            tex = SpriteTextures.Get(sprite, wanted);
        }
        if (_collect) return;
        foreach (ref readonly var p in ps)
        {
            var c = pe.ColorAt(p);
            if (c.A <= 0) continue;
            var centre = ToWindow(p.Position);
            var sizePx = pe.SizeAt(p) / _unitsPerPixel;
            if (tex is null)
            {
                Gfx.Disc(centre, sizePx / 2, c);
                continue;
            }
            var aspect = tex.Sprite.PixelHeight / (float)tex.Sprite.PixelWidth;
            var hx = sizePx / 2; var hy = hx * aspect;
            var rad = -p.Rotation * MathF.PI / 180f; // counter-clockwise in the world is clockwise in window y-down
            var ux = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var uy = new Vector2(-ux.Y, ux.X);
            Gfx.Quad(tex.Texture.Id, centre - ux * hx - uy * hy, centre - ux * hx + uy * hy, centre + ux * hx + uy * hy, centre + ux * hx - uy * hy,
                new(0, 0), new(0, 1), new(1, 1), new(1, 0), Gfx.Premul(c));
        }
    }
}

/// <summary>Text through raylib's font drawing, in straight alpha.</summary>
internal static class TextDrawing
{
    public const float LineSpacing = 1.15f;

    private static readonly Vector2[] OutlineDirections =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    /// <summary>Draws with <paramref name="origin"/> (in text pixels) placed at <paramref name="position"/>, turned by <paramref name="rotation"/> degrees.</summary>
    public static void Draw(Font font, string text, Vector2 position, Vector2 origin, float rotation, float pixelSize, Color color)
    {
        if (color.A <= 0) return;
        Gfx.Text(font, text, position, origin, rotation, pixelSize, Gfx.Straight(color));
    }

    /// <summary>The outline as eight offset copies in <paramref name="color"/> (its look at full opacity),
    /// faded with its label by <paramref name="fade"/>. The copies pile up where they overlap (at alpha a,
    /// eight of them cover 1 - (1 - a)^8), so fading each copy would leave a dark smudge where the
    /// label fades: instead the copies together carry the outline's full coverage times the fade, squared,
    /// so a nearly gone label shows no darker than its fill.</summary>
    public static void Outline(Font font, string text, Vector2 position, Vector2 origin, float rotation, float pixelSize, float width, Color color, float fade)
    {
        fade = Math.Clamp(fade, 0, 1);
        if (fade <= 0 || color.A <= 0) return;
        if (fade < 1)
        {
            var together = (1 - MathF.Pow(1 - color.A, OutlineDirections.Length)) * fade * fade;
            color = color with { A = 1 - MathF.Pow(1 - together, 1f / OutlineDirections.Length) };
        }
        foreach (var d in OutlineDirections) Draw(font, text, position, origin - d * width, rotation, pixelSize, color);
    }
}
