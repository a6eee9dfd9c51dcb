using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// One frame's drawing as a list of primitives, each with its bounds in window pixels and a hash of
/// what it draws. The window is cut into tiles; a tile's hash folds in, in order, every primitive
/// that touches it, so a tile whose hash is the one of the last frame shows the same pixels. Only
/// the changed tiles are drawn again, into a frame that persists between frames; a frame in which
/// nothing visible changed (a marked change that moved a card by a thousandth of a pixel) draws nothing.
/// </summary>
internal sealed class DisplayList
{
    public enum Kind : byte { Clear, Quads, Triangles, Text }
    public enum Blend : byte { Premultiplied, Straight, Opaque }

    public struct Vtx
    {
        public Vector2 P;
        public Vector2 Uv;
        public RlColor C;
    }

    private struct Cmd
    {
        public Kind Kind;
        public Blend Blend;
        public bool Clipped;
        public uint Texture;
        public int First, Count;
        public RlColor Color;
        public Font Font;
        public string? Text;
        public Vector2 Position, Origin;
        public float Rotation, Size;
        public float MinX, MinY, MaxX, MaxY;
        public ulong Hash;
        /// <summary>An upright quad of one colour with a texture of one colour: in a tile it covers whole it
        /// draws the same pixels wherever its edges are, so a tile folds in only the edges that fall in it.</summary>
        public bool Flat;
        public bool UniformTexture;
    }

    public const int TileSize = 32;
    /// <summary>Positions compare in steps of this many per pixel: a change finer than that is not seen.</summary>
    private const float PositionSteps = 8;
    /// <summary>Filtering and antialiasing reach a little past a primitive's corners.</summary>
    private const float Margin = 2;
    private const int MaxRects = 12;

    private Cmd[] _cmds = new Cmd[256];
    private int _count;
    private Vtx[] _verts = new Vtx[4096];
    private int _vertCount;
    private Cmd _open;

    public bool Clipped;

    public int Count => _count;

    public void Reset()
    {
        _count = 0;
        _vertCount = 0;
        Clipped = false;
    }

    public void Clear(RlColor color)
    {
        Add(new Cmd
        {
            Kind = Kind.Clear, Blend = Blend.Opaque, Clipped = Clipped, Color = color,
            MinX = float.NegativeInfinity, MinY = float.NegativeInfinity, MaxX = float.PositiveInfinity, MaxY = float.PositiveInfinity,
            Hash = Mix(Mix(0x5bd1e995, 1), Pack(color)),
        });
    }

    /// <summary>Opens a primitive; <paramref name="uniformTexture"/>: every texel of the texture has the same colour.</summary>
    public void Begin(Kind kind, Blend blend, uint texture, bool uniformTexture = false)
    {
        _open = new Cmd
        {
            Kind = kind, Blend = blend, Clipped = Clipped, Texture = texture, First = _vertCount, UniformTexture = uniformTexture,
            MinX = float.PositiveInfinity, MinY = float.PositiveInfinity, MaxX = float.NegativeInfinity, MaxY = float.NegativeInfinity,
            Hash = Mix(Mix(Mix(0x2545F491, (ulong)kind), (ulong)blend | (Clipped ? 16UL : 0)), texture),
        };
    }

    public void Vertex(Vector2 p, Vector2 uv, RlColor c)
    {
        if (_vertCount == _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        _verts[_vertCount++] = new Vtx { P = p, Uv = uv, C = c };
        ref var o = ref _open;
        o.MinX = MathF.Min(o.MinX, p.X); o.MaxX = MathF.Max(o.MaxX, p.X);
        o.MinY = MathF.Min(o.MinY, p.Y); o.MaxY = MathF.Max(o.MaxY, p.Y);
        o.Hash = Mix(Mix(Mix(o.Hash, Step(p.X)), Step(p.Y)), ((ulong)(uint)BitConverter.SingleToInt32Bits(uv.X) << 32) | (uint)BitConverter.SingleToInt32Bits(uv.Y));
        o.Hash = Mix(o.Hash, Pack(c));
    }

    public void End()
    {
        _open.Count = _vertCount - _open.First;
        if (_open.Count == 0 || !float.IsFinite(_open.MinX + _open.MaxX + _open.MinY + _open.MaxY)) { _vertCount = _open.First; return; }
        if (_open.UniformTexture && _open.Kind == Kind.Quads && _open.Count == 4 && Upright(_open))
        {
            ref readonly var a = ref _verts[_open.First];
            if (Pack(a.C) == Pack(_verts[_open.First + 1].C) && Pack(a.C) == Pack(_verts[_open.First + 2].C) && Pack(a.C) == Pack(_verts[_open.First + 3].C))
            {
                _open.Flat = true;
                // What it draws apart from where: kind, blend, clipping, texture and colour.
                _open.Hash = Mix(Mix(Mix(Mix(0x7F4A7C15, (ulong)_open.Kind), (ulong)_open.Blend | (_open.Clipped ? 16UL : 0)), _open.Texture), Pack(a.C));
            }
        }
        Add(_open);
    }

    /// <summary>Text placed as raylib's DrawTextPro places it; its bounds are the rotated line box with room for overhangs.</summary>
    public void Text(Font font, string text, float width, Vector2 position, Vector2 origin, float rotation, float size, RlColor color)
    {
        var pad = size * 0.35f + Margin;
        var rad = rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-pad, -pad), new(width + pad, -pad), new(-pad, size + pad), new(width + pad, size + pad)])
        {
            var l = corner - origin;
            var p = position + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        if (!float.IsFinite(minX + maxX + minY + maxY)) return;
        var h = Mix(Mix(Mix(0x9E3779B9, (ulong)Kind.Text), Clipped ? 1UL : 0), font.Texture.Id);
        h = Mix(Mix(Mix(h, (ulong)(uint)text.GetHashCode()), Step(position.X)), Step(position.Y));
        h = Mix(Mix(Mix(h, Step(origin.X)), Step(origin.Y)), Step(rotation));
        h = Mix(Mix(h, Step(size)), Pack(color));
        Add(new Cmd
        {
            Kind = Kind.Text, Blend = Blend.Straight, Clipped = Clipped, Font = font, Text = text, Position = position,
            Origin = origin, Rotation = rotation, Size = size, Color = color, MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, Hash = h,
        });
    }

    /// <summary>A recorded primitive's texture and corners (none for a clear or text), and how many corners each of its pieces has.</summary>
    public ReadOnlySpan<Vtx> Primitive(int i, out uint texture, out int perPiece)
    {
        ref readonly var c = ref _cmds[i];
        texture = c.Texture;
        perPiece = c.Kind switch { Kind.Quads => 4, Kind.Triangles => 3, _ => 0 };
        return perPiece == 0 ? default : new ReadOnlySpan<Vtx>(_verts, c.First, c.Count);
    }

    private void Add(in Cmd c)
    {
        if (_count == _cmds.Length) Array.Resize(ref _cmds, _cmds.Length * 2);
        _cmds[_count++] = c;
    }

    private static ulong Step(float v) => (ulong)(long)MathF.Round(v * PositionSteps);

    private static ulong Pack(RlColor c) => ((ulong)c.R << 24) | ((ulong)c.G << 16) | ((ulong)c.B << 8) | c.A;

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        h *= 0xFF51AFD7ED558CCDUL;
        return h ^ (h >> 33);
    }

    // Damage ---------------------------------------------------------------------------------------

    private ulong[] _tiles = [];
    private ulong[] _previous = [];
    private int _cols, _rows, _width, _height;
    private bool _valid;

    /// <summary>Forgets the last frame: the next <see cref="Damage"/> is the whole window.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>The changed tiles' runs of the row being looked at, and the rectangles they grow into (kept
    /// from frame to frame: the lists are made once).</summary>
    private readonly List<(int X0, int X1, int Y0, int Y1)> _growing = new();
    private readonly List<(int, int)> _runs = new();

    /// <summary>The window rectangles whose pixels differ from the last frame's (empty: nothing to draw).</summary>
    public List<Rectangle> Damage(int width, int height)
    {
        var cols = (width + TileSize - 1) / TileSize;
        var rows = (height + TileSize - 1) / TileSize;
        if (cols != _cols || rows != _rows || width != _width || height != _height)
        {
            _cols = cols; _rows = rows; _width = width; _height = height;
            _tiles = new ulong[cols * rows];
            _previous = new ulong[cols * rows];
            _valid = false;
        }
        (_tiles, _previous) = (_previous, _tiles);
        Array.Fill(_tiles, 0xCBF29CE484222325UL);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _cmds[i];
            int x0 = TileOf(c.MinX - Margin, cols), x1 = TileOf(c.MaxX + Margin, cols);
            int y0 = TileOf(c.MinY - Margin, rows), y1 = TileOf(c.MaxY + Margin, rows);
            if (c.MaxX + Margin < 0 || c.MaxY + Margin < 0 || c.MinX - Margin >= width || c.MinY - Margin >= height) continue;
            if (c.Flat)
            {
                // Each tile takes the quad's edges as far as they can reach its pixels: a tile inside the
                // quad takes the same whatever the quad's size (a dim around a spotlight that moves).
                for (var y = y0; y <= y1; y++)
                {
                    float top = y * TileSize - Margin, bottom = (y + 1) * TileSize + Margin;
                    var h = Mix(Mix(c.Hash, Step(Math.Clamp(c.MinY, top, bottom))), Step(Math.Clamp(c.MaxY, top, bottom)));
                    var row = y * cols;
                    for (var x = x0; x <= x1; x++)
                    {
                        float left = x * TileSize - Margin, right = (x + 1) * TileSize + Margin;
                        _tiles[row + x] = Mix(_tiles[row + x], Mix(Mix(h, Step(Math.Clamp(c.MinX, left, right))), Step(Math.Clamp(c.MaxX, left, right))));
                    }
                }
                continue;
            }
            for (var y = y0; y <= y1; y++)
            {
                var row = y * cols;
                for (var x = x0; x <= x1; x++) _tiles[row + x] = Mix(_tiles[row + x], c.Hash);
            }
        }
        var rects = new List<Rectangle>();
        if (!_valid)
        {
            _valid = true;
            rects.Add(new Rectangle(0, 0, width, height));
            return rects;
        }
        // Runs of changed tiles per row, merged down while a run below spans the same columns.
        var open = _growing;
        open.Clear();
        var runs = _runs;
        for (var y = 0; y < rows; y++)
        {
            runs.Clear();
            for (var x = 0; x < cols; x++)
            {
                if (_tiles[y * cols + x] == _previous[y * cols + x]) continue;
                var s = x;
                while (x + 1 < cols && _tiles[y * cols + x + 1] != _previous[y * cols + x + 1]) x++;
                runs.Add((s, x));
            }
            for (var i = 0; i < open.Count; i++)
            {
                var o = open[i];
                if (o.Y1 == y - 1 && runs.Remove((o.X0, o.X1))) open[i] = o with { Y1 = y };
            }
            foreach (var (a, b) in runs) open.Add((a, b, y, y));
        }
        if (open.Count == 0) return rects;
        if (open.Count > MaxRects)
        {
            int ax = open.Min(o => o.X0), bx = open.Max(o => o.X1), ay = open.Min(o => o.Y0), by = open.Max(o => o.Y1);
            open.Clear();
            open.Add((ax, bx, ay, by));
        }
        foreach (var (x0, x1, y0, y1) in open)
        {
            var rx = x0 * TileSize;
            var ry = y0 * TileSize;
            rects.Add(new Rectangle(rx, ry, Math.Min(width, (x1 + 1) * TileSize) - rx, Math.Min(height, (y1 + 1) * TileSize) - ry));
        }
        return rects;
    }

    private static int TileOf(float v, int n) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / TileSize), 0, n - 1);

    // Replay ---------------------------------------------------------------------------------------

    /// <summary>Draws what touches <paramref name="area"/> into the current target, scissored to it;
    /// clipped primitives also to <paramref name="view"/>.</summary>
    public void Replay(Rectangle area, ViewRect view)
    {
        var clipArea = Intersect(area, new Rectangle(view.X, view.Y, view.Width, view.Height));
        var clipped = false;
        // Mirrored sprites (negative scale, card flips) wind the other way: never cull.
        Rlgl.DisableBackfaceCulling();
        if (Gfx.Shader is { } shader) BeginShaderMode(shader);
        Scissor(area);
        Blend? blend = null;
        for (var i = FirstVisible(area, clipArea); i < _count; i++)
        {
            ref readonly var c = ref _cmds[i];
            var within = c.Clipped ? clipArea : area;
            if (within.Width <= 0 || within.Height <= 0) continue;
            if (c.MaxX + Margin < within.X || c.MinX - Margin > within.X + within.Width || c.MaxY + Margin < within.Y || c.MinY - Margin > within.Y + within.Height) continue;
            Gfx.BoundPendingDraws();
            if (c.Clipped != clipped)
            {
                clipped = c.Clipped;
                Gfx.EndBatch();
                Scissor(within);
            }
            if (blend != c.Blend)
            {
                Gfx.SetBlend(c.Blend);
                blend = c.Blend;
            }
            var verts = new ReadOnlySpan<Vtx>(_verts, c.First, c.Count);
            switch (c.Kind)
            {
                case Kind.Clear: Gfx.EmitClear(c.Color, within); break;
                case Kind.Quads: Gfx.EmitQuads(c.Texture, verts); break;
                case Kind.Triangles: Gfx.EmitTriangles(c.Texture, verts); break;
                case Kind.Text: Gfx.EmitText(c.Font, c.Text!, c.Position, c.Origin, c.Rotation, c.Size, c.Color); break;
            }
        }
        Gfx.EndBatch();
        Gfx.SetBlend(Blend.Straight);
        EndScissorMode();
        if (Gfx.Shader is not null) EndShaderMode();
    }

    /// <summary>The last primitive that covers the whole area with opaque pixels (an upright opaque
    /// picture, a clear): nothing before it shows there, so drawing starts with it.</summary>
    private int FirstVisible(Rectangle area, Rectangle clipArea)
    {
        for (var i = _count - 1; i > 0; i--)
        {
            ref readonly var c = ref _cmds[i];
            var within = c.Clipped ? clipArea : area;
            // A clipped primitive covers only the view's part of the area.
            if (c.Clipped && (within.Width < area.Width || within.Height < area.Height)) continue;
            if (c.Kind == Kind.Clear) return i;
            if (c.Kind != Kind.Quads || c.Blend != Blend.Opaque || c.Count != 4) continue;
            if (Upright(c) && c.MinX <= area.X && c.MinY <= area.Y && c.MaxX >= area.X + area.Width && c.MaxY >= area.Y + area.Height) return i;
        }
        return 0;
    }

    /// <summary>A quad whose corners top-left, bottom-left, bottom-right, top-right share their edges exactly.</summary>
    private bool Upright(in Cmd c)
    {
        ref readonly var a = ref _verts[c.First];
        ref readonly var b = ref _verts[c.First + 1];
        ref readonly var d = ref _verts[c.First + 2];
        ref readonly var e = ref _verts[c.First + 3];
        return a.P.X == b.P.X && d.P.X == e.P.X && a.P.Y == e.P.Y && b.P.Y == d.P.Y;
    }

    private static void Scissor(Rectangle r) => BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
