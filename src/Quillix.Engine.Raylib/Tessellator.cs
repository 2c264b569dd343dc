// Shapes as triangles in window pixels, with a one-pixel feathered edge so curves stay smooth
// without multisampling (software GL under a virtual display has none).
using System.Numerics;
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

internal sealed class Tessellator
{
    // Everything goes in as quads (a triangle is a quad with its last corner doubled): a batch flush
    // inside rlgl resets the draw mode to quads, so any other mode could be misread mid-shape.
    internal const int Quads = 7; // rlgl's RL_QUADS
    private readonly List<Vector2> _contour = new(128);
    private readonly List<Vector2> _inner = new(128);
    private readonly Vector2[] _normals = new Vector2[512];
    private uint _whiteTexture;

    public void BeginFrame() => _whiteTexture = Rlgl.GetTextureIdDefault();

    // ---- contours in local space (y up), transformed to window pixels ---------------------------

    public List<Vector2> RectContour(Rect r, in Matrix3x2 m)
    {
        _contour.Clear();
        _contour.Add(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
        _contour.Add(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
        _contour.Add(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
        _contour.Add(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
        return _contour;
    }

    /// <summary>The outline of a rounded rectangle, four arcs of <paramref name="segments"/> steps each (by size when 0).</summary>
    public static void RoundedContour(Rect r, float radius, in Matrix3x2 m, float pixelScale, List<Vector2> into, int segments = 0)
    {
        into.Clear();
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        if (segments <= 0 && radius * pixelScale < 0.5f)
        {
            into.Add(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
            into.Add(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
            into.Add(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
            into.Add(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
            return;
        }
        if (segments <= 0) segments = Math.Clamp((int)(radius * pixelScale / 2.5f), 3, 24);
        Span<Vector2> centres =
        [
            new(r.xMax - radius, r.yMin + radius), new(r.xMax - radius, r.yMax - radius),
            new(r.xMin + radius, r.yMax - radius), new(r.xMin + radius, r.yMin + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -90f + corner * 90f;
            for (var s = 0; s <= segments; s++)
            {
                var a = (start + 90f * s / segments) * Mathf.Deg2Rad;
                into.Add(Vector2.Transform(centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m));
            }
        }
    }

    public List<Vector2> Rounded(Rect r, float radius, in Matrix3x2 m, float pixelScale)
    {
        RoundedContour(r, radius, m, pixelScale, _contour);
        return _contour;
    }

    public List<Vector2> Ellipse(Rect r, in Matrix3x2 m, float pixelScale, float startDeg = 0, float sweepDeg = 360)
    {
        _contour.Clear();
        var c = r.center;
        var rx = r.width * 0.5f;
        var ry = r.height * 0.5f;
        var perimeterPx = MathF.PI * (rx + ry) * pixelScale * MathF.Abs(sweepDeg) / 360f;
        var segments = Math.Clamp((int)(perimeterPx / 5f), 8, 160);
        var full = MathF.Abs(sweepDeg) >= 360f;
        if (!full) _contour.Add(Vector2.Transform(c, m));
        var count = full ? segments : segments + 1;
        for (var i = 0; i < count; i++)
        {
            var a = (startDeg + sweepDeg * i / segments) * Mathf.Deg2Rad;
            _contour.Add(Vector2.Transform(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry), m));
        }
        return _contour;
    }

    // ---- filling ---------------------------------------------------------------------------------

    /// <summary>Fills a convex contour with a feathered edge.</summary>
    public void FillConvex(List<Vector2> points, Color color, bool feather = true)
    {
        var n = points.Count;
        if (n < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= n;
        var solid = ToRay(color);
        var clear = ToRay(color.WithAlpha(0));
        Rlgl.CheckRenderBatchLimit(n * 12 + 8);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(_whiteTexture); // after Begin: a new mode resets the texture
        if (!feather || n > _normals.Length)
        {
            for (var i = 0; i < n; i++) Tri(centre, points[i], points[(i + 1) % n], solid, solid, solid);
        }
        else
        {
            ComputeNormals(points, centre);
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                var ai = points[i] - _normals[i] * 0.5f;
                var aj = points[j] - _normals[j] * 0.5f;
                var bi = points[i] + _normals[i] * 0.5f;
                var bj = points[j] + _normals[j] * 0.5f;
                Tri(centre, ai, aj, solid, solid, solid);
                V(ai, 0, 0, solid);
                V(bi, 0, 0, clear);
                V(bj, 0, 0, clear);
                V(aj, 0, 0, solid);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// A rounded rectangle as three plain rectangles and four small corner fans, then the feathered
    /// rim. Software GL pays per triangle per screen tile, so long slivers across a big card (a fan
    /// from its middle) cost far more than these few large pieces.
    /// </summary>
    public void FillRounded(Rect r, float radius, in Matrix3x2 m, float pixelScale, Color color)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        if (radius * pixelScale < 0.5f)
        {
            FillConvex(RectContour(r, m), color, feather: false);
            return;
        }
        var solid = ToRay(color);
        var clear = ToRay(color.WithAlpha(0));
        RoundedContour(r, radius, m, pixelScale, _contour);
        var n = _contour.Count;
        var perCorner = n / 4;
        Rlgl.CheckRenderBatchLimit(n * 12 + 64);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(_whiteTexture); // after Begin: a new mode resets the texture
        // The solid body is inset half a pixel so the rim's feather straddles the true edge.
        var inset = 0.5f / MathF.Max(pixelScale, 1e-3f);
        var body = new Rect(r.x + inset, r.y + inset, r.width - 2 * inset, r.height - 2 * inset);
        var ri = MathF.Max(0, radius - inset);
        Quad(new Rect(body.xMin + ri, body.yMin, body.width - 2 * ri, body.height), m, solid);
        Quad(new Rect(body.xMin, body.yMin + ri, ri, body.height - 2 * ri), m, solid);
        Quad(new Rect(body.xMax - ri, body.yMin + ri, ri, body.height - 2 * ri), m, solid);
        ComputeNormals(_contour, Vector2.Transform(r.center, m));
        Span<Vector2> centres =
        [
            new(body.xMax - ri, body.yMin + ri), new(body.xMax - ri, body.yMax - ri),
            new(body.xMin + ri, body.yMax - ri), new(body.xMin + ri, body.yMin + ri),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var c = Vector2.Transform(centres[corner], m);
            for (var s = 0; s < perCorner - 1; s++)
            {
                var i = corner * perCorner + s;
                var a = _contour[i] - _normals[i] * 0.5f;
                var b = _contour[i + 1] - _normals[i + 1] * 0.5f;
                Tri(c, a, b, solid, solid, solid);
            }
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var ai = _contour[i] - _normals[i] * 0.5f;
            var aj = _contour[j] - _normals[j] * 0.5f;
            var bi = _contour[i] + _normals[i] * 0.5f;
            var bj = _contour[j] + _normals[j] * 0.5f;
            V(ai, 0, 0, solid);
            V(bi, 0, 0, clear);
            V(bj, 0, 0, clear);
            V(aj, 0, 0, solid);
        }
        Rlgl.End();
    }

    private static void Quad(Rect r, in Matrix3x2 m, Raylib_cs.Color c)
    {
        if (r.width <= 0 || r.height <= 0) return;
        V(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0, 0, c);
        V(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0, 0, c);
        V(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0, 0, c);
        V(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0, 0, c);
    }

    /// <summary>A border between a contour and the same contour inset by <paramref name="thickness"/> (local units).</summary>
    public void Outline(Rect r, float radius, float thickness, in Matrix3x2 m, float pixelScale, Color color)
    {
        thickness = MathF.Max(0, MathF.Min(thickness, MathF.Min(r.width, r.height) * 0.5f));
        if (thickness <= 0) return;
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        // Both rings get the same number of points so they pair up.
        var innerRect = new Rect(r.x + thickness, r.y + thickness, r.width - 2 * thickness, r.height - 2 * thickness);
        var innerRadius = MathF.Max(0.001f, radius - thickness);
        var outerRadius = MathF.Max(0.001f, radius);
        var segs = Math.Clamp((int)(outerRadius * pixelScale / 2.5f), 3, 24);
        RoundedContour(r, outerRadius, m, pixelScale, _contour, segs);
        RoundedContour(innerRect, innerRadius, m, pixelScale, _inner, segs);
        var solid = ToRay(color);
        var n = _contour.Count;
        Rlgl.CheckRenderBatchLimit(n * 8);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(_whiteTexture); // after Begin: a new mode resets the texture
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Tri(_contour[i], _contour[j], _inner[j], solid, solid, solid);
            Tri(_contour[i], _inner[j], _inner[i], solid, solid, solid);
        }
        Rlgl.End();
    }

    /// <summary>A textured quad: local rectangle <paramref name="r"/> showing the part <paramref name="uv"/> (0..1, y up).</summary>
    public void TexturedQuad(Texture2D texture, Rect r, Rect uv, in Matrix3x2 m, Color color)
    {
        var tint = ToRay(color);
        var p0 = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var p1 = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var p2 = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var p3 = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        // Texture rows run top-down while uv grows upwards.
        float u0 = uv.xMin, u1 = uv.xMax, v0 = 1 - uv.yMin, v1 = 1 - uv.yMax;
        Rlgl.CheckRenderBatchLimit(8);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(texture.Id); // after Begin: a new mode resets the texture
        TexTri(p0, u0, v0, p1, u1, v0, p2, u1, v1, tint);
        TexTri(p0, u0, v0, p2, u1, v1, p3, u0, v1, tint);
        Rlgl.End();
    }

    /// <summary>A textured fan (radial fills of sprites): points in local space, uv from their place in <paramref name="r"/>.</summary>
    public void TexturedFan(Texture2D? texture, List<Vector2> localFan, Rect r, Rect uv, in Matrix3x2 m, Color color)
    {
        if (localFan.Count < 3) return;
        var tint = ToRay(color);
        Rlgl.CheckRenderBatchLimit(localFan.Count * 4);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(texture?.Id ?? _whiteTexture); // after Begin: a new mode resets the texture
        for (var i = 1; i < localFan.Count - 1; i++)
        {
            var a = localFan[0];
            var b = localFan[i];
            var c = localFan[i + 1];
            TexTri(Vector2.Transform(a, m), U(a), V(a), Vector2.Transform(b, m), U(b), V(b), Vector2.Transform(c, m), U(c), V(c), tint);
        }
        Rlgl.End();

        float U(Vector2 p) => uv.xMin + (r.width == 0 ? 0 : (p.X - r.xMin) / r.width) * uv.width;
        float V(Vector2 p) => 1 - (uv.yMin + (r.height == 0 ? 0 : (p.Y - r.yMin) / r.height) * uv.height);
    }

    /// <summary>One glyph quad given its four window corners (top-left clockwise) and atlas rectangle.</summary>
    public static void GlyphQuad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color tint)
    {
        V(tl, u0, v0, tint);
        V(bl, u0, v1, tint);
        V(br, u1, v1, tint);
        V(tr, u1, v0, tint);
    }

    private void ComputeNormals(List<Vector2> points, Vector2 centre)
    {
        var n = points.Count;
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n1 = EdgeNormal(prev, cur, centre);
            var n2 = EdgeNormal(cur, next, centre);
            var sum = n1 + n2;
            var len = sum.Length();
            if (len < 1e-4f)
            {
                _normals[i] = n2;
                continue;
            }
            var avg = sum / len;
            // Miter: keep the feather one pixel wide along both edges, within reason at sharp corners.
            var cos = Vector2.Dot(avg, n2);
            _normals[i] = avg / MathF.Max(cos, 0.35f);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, Vector2 centre)
    {
        var e = b - a;
        var len = e.Length();
        if (len < 1e-5f)
        {
            var away = a - centre;
            var l = away.Length();
            return l < 1e-5f ? Vector2.UnitX : away / l;
        }
        var nrm = new Vector2(e.Y, -e.X) / len;
        return Vector2.Dot(nrm, (a + b) * 0.5f - centre) < 0 ? -nrm : nrm;
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc)
    {
        V(a, 0, 0, ca);
        V(b, 0, 0, cb);
        V(c, 0, 0, cc);
        V(c, 0, 0, cc);
    }

    private static void TexTri(Vector2 a, float ua, float va, Vector2 b, float ub, float vb, Vector2 c, float uc, float vc, Raylib_cs.Color tint)
    {
        V(a, ua, va, tint);
        V(b, ub, vb, tint);
        V(c, uc, vc, tint);
        V(c, uc, vc, tint);
    }

    private static void V(Vector2 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static Raylib_cs.Color ToRay(Color c) =>
        new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
}
