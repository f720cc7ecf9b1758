using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// A drawing surface for the game's generated pictures. Coordinates are logical pixels with row 0 at
/// the top; a canvas made with <see cref="Smooth"/> keeps several physical pixels per logical one and is
/// box-filtered down in <see cref="ToSprite"/>, which gives UI pictures soft edges while pixel-art
/// canvases (scale 1) stay crisp.
/// </summary>
public sealed class PixelCanvas
{
    private static readonly float[] Bayer4 =
    [
        0f / 16, 8f / 16, 2f / 16, 10f / 16,
        12f / 16, 4f / 16, 14f / 16, 6f / 16,
        3f / 16, 11f / 16, 1f / 16, 9f / 16,
        15f / 16, 7f / 16, 13f / 16, 5f / 16,
    ];

    private readonly float[] data;

    /// <summary>A crisp pixel-art canvas.</summary>
    public PixelCanvas(int width, int height) : this(width, height, 1) { }

    private PixelCanvas(int width, int height, int scale)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Scale = scale;
        PixelWidth = width * scale;
        PixelHeight = height * scale;
        data = new float[PixelWidth * PixelHeight * 4];
        // A large canvas sits on fresh pages from the system, which painting would first read (each then maps the
        // shared zero page) and then write (each then is copied, and every core running the game has to forget the
        // old mapping): writing the zeros at once makes every page the canvas's own on its first touch.
        Array.Clear(data);
    }

    /// <summary>A canvas drawn at <paramref name="supersample"/> times the size and filtered down at the end.</summary>
    public static PixelCanvas Smooth(int width, int height, int supersample = 4) => new(width, height, supersample);

    /// <summary>Logical width.</summary>
    public int Width { get; }
    /// <summary>Logical height.</summary>
    public int Height { get; }
    /// <summary>Physical pixels per logical pixel.</summary>
    public int Scale { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>When set, drawing only colours pixels that are already painted and keeps their coverage.</summary>
    public bool ClipToPainted { get; set; }

    public Color GetPixel(int px, int py)
    {
        if ((uint)px >= (uint)PixelWidth || (uint)py >= (uint)PixelHeight) return Color.Clear;
        int i = (py * PixelWidth + px) * 4;
        return new Color(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel(int px, int py, Color c)
    {
        if ((uint)px >= (uint)PixelWidth || (uint)py >= (uint)PixelHeight) return;
        int i = (py * PixelWidth + px) * 4;
        data[i] = c.R; data[i + 1] = c.G; data[i + 2] = c.B; data[i + 3] = c.A;
    }

    /// <summary>Paints <paramref name="c"/> over the physical pixel, honouring <see cref="ClipToPainted"/>.</summary>
    public void BlendPixel(int px, int py, Color c)
    {
        if ((uint)px >= (uint)PixelWidth || (uint)py >= (uint)PixelHeight || c.A <= 0f) return;
        int i = (py * PixelWidth + px) * 4;
        float da = data[i + 3];
        if (ClipToPainted)
        {
            if (da <= 0f) return;
            data[i] += (c.R - data[i]) * c.A;
            data[i + 1] += (c.G - data[i + 1]) * c.A;
            data[i + 2] += (c.B - data[i + 2]) * c.A;
            return;
        }
        float oa = c.A + da * (1f - c.A);
        if (oa <= 0f) return;
        float k = da * (1f - c.A);
        data[i] = (c.R * c.A + data[i] * k) / oa;
        data[i + 1] = (c.G * c.A + data[i + 1] * k) / oa;
        data[i + 2] = (c.B * c.A + data[i + 2] * k) / oa;
        data[i + 3] = oa;
    }

    /// <summary>Paints every pixel whose centre lies in the logical box and for which the shader gives a visible colour.</summary>
    public void Shade(float x0, float y0, float x1, float y1, Func<float, float, Color> shader)
    {
        int px0 = Math.Max(0, (int)MathF.Floor(x0 * Scale));
        int py0 = Math.Max(0, (int)MathF.Floor(y0 * Scale));
        int px1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(x1 * Scale));
        int py1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling(y1 * Scale));
        float inv = 1f / Scale;
        for (int py = py0; py <= py1; py++)
        {
            float y = (py + 0.5f) * inv;
            for (int px = px0; px <= px1; px++)
            {
                Color c = shader((px + 0.5f) * inv, y);
                if (c.A > 0f) BlendPixel(px, py, c);
            }
        }
    }

    /// <summary>Paints the whole canvas through a shader.</summary>
    public void Shade(Func<float, float, Color> shader) => Shade(0, 0, Width, Height, shader);

    public void FillRect(float x, float y, float w, float h, Color c) => FillConvex(x, y, x + w, y + h, c, new InRect(x, y, w, h));

    public void FillRoundRect(float x, float y, float w, float h, float radius, Color c) =>
        FillConvex(x, y, x + w, y + h, c, new InRoundRectShape(x, y, w, h, radius));

    /// <summary>Where a convex shape is: a test of one pixel centre, in logical coordinates.</summary>
    private interface IShape
    {
        bool Contains(float px, float py);
    }

    private readonly struct InRect(float x, float y, float w, float h) : IShape
    {
        public bool Contains(float px, float py) => px >= x && px < x + w && py >= y && py < y + h;
    }

    private readonly struct InRoundRectShape(float x, float y, float w, float h, float radius) : IShape
    {
        public bool Contains(float px, float py) => InRoundRect(px, py, x, y, w, h, radius);
    }

    private readonly struct InEllipse(float cx, float cy, float rx, float ry) : IShape
    {
        public bool Contains(float px, float py)
        {
            float dx = (px - cx) / rx, dy = (py - cy) / ry;
            return dx * dx + dy * dy <= 1f;
        }
    }

    /// <summary>
    /// Paints one colour over the pixels whose centres a convex shape holds, row by row: the ends of each row's run
    /// are found with the same test <see cref="Shade(float, float, float, float, Func{float, float, Color})"/>
    /// makes for every pixel (on one row the test holds for one unbroken run of pixels, as each test grows or
    /// shrinks steadily along the row), and the pixels between them are painted without testing or a call per
    /// pixel. The picture comes out exactly as with <c>Shade</c>.
    /// </summary>
    private void FillConvex<TShape>(float x0, float y0, float x1, float y1, Color c, TShape shape) where TShape : struct, IShape
    {
        if (c.A <= 0f) return;
        int px0 = Math.Max(0, (int)MathF.Floor(x0 * Scale));
        int py0 = Math.Max(0, (int)MathF.Floor(y0 * Scale));
        int px1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(x1 * Scale));
        int py1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling(y1 * Scale));
        float inv = 1f / Scale;
        for (int py = py0; py <= py1; py++)
        {
            float y = (py + 0.5f) * inv;
            int first = px0;
            while (first <= px1 && !shape.Contains((first + 0.5f) * inv, y)) first++;
            if (first > px1) continue;
            int last = px1;
            while (last > first && !shape.Contains((last + 0.5f) * inv, y)) last--;
            for (int px = first; px <= last; px++) BlendPixel(px, py, c);
        }
    }

    /// <summary>True when the point lies inside the rounded rectangle.</summary>
    public static bool InRoundRect(float px, float py, float x, float y, float w, float h, float radius)
    {
        if (px < x || px >= x + w || py < y || py >= y + h) return false;
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        float cx = Math.Clamp(px, x + r, x + w - r);
        float cy = Math.Clamp(py, y + r, y + h - r);
        float dx = px - cx, dy = py - cy;
        return dx * dx + dy * dy <= r * r;
    }

    public void FillCircle(float cx, float cy, float r, Color c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c) =>
        FillConvex(cx - rx, cy - ry, cx + rx, cy + ry, c, new InEllipse(cx, cy, rx, ry));

    /// <summary>An ellipse turned by <paramref name="degrees"/> (clockwise on screen).</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, float degrees, Color c)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float r = MathF.Max(rx, ry);
        Shade(cx - r, cy - r, cx + r, cy + r, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float u = (dx * cos + dy * sin) / rx, v = (-dx * sin + dy * cos) / ry;
            return u * u + v * v <= 1f ? c : Color.Clear;
        });
    }

    /// <summary>An ellipse lit from the top-left: a light cap, the base tone and a dark rim towards the bottom-right.</summary>
    public void FillShadedEllipse(float cx, float cy, float rx, float ry, Color baseColor, Color light, Color dark,
        float lightAmount = 0.45f, float darkAmount = 0.5f) =>
        Shade(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
        {
            float dx = (px - cx) / rx, dy = (py - cy) / ry;
            float d2 = dx * dx + dy * dy;
            if (d2 > 1f) return Color.Clear;
            float toward = -(dx + dy) * 0.7071f;
            if (toward > lightAmount && d2 < 0.8f) return light;
            if (toward < -darkAmount || d2 > 0.82f && toward < 0f) return dark;
            return baseColor;
        });

    public void FillRing(float cx, float cy, float rOuter, float rInner, Color c) =>
        Shade(cx - rOuter, cy - rOuter, cx + rOuter, cy + rOuter, (px, py) =>
        {
            float dx = px - cx, dy = py - cy, d2 = dx * dx + dy * dy;
            return d2 <= rOuter * rOuter && d2 >= rInner * rInner ? c : Color.Clear;
        });

    /// <summary>A ring segment; angles in degrees, 0 pointing right and growing clockwise on screen.</summary>
    public void FillArc(float cx, float cy, float rOuter, float rInner, float fromDegrees, float toDegrees, Color c)
    {
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        if (a1 < a0) (a0, a1) = (a1, a0);
        Shade(cx - rOuter, cy - rOuter, cx + rOuter, cy + rOuter, (px, py) =>
        {
            float dx = px - cx, dy = py - cy, d2 = dx * dx + dy * dy;
            if (d2 > rOuter * rOuter || d2 < rInner * rInner) return Color.Clear;
            float a = MathF.Atan2(dy, dx);
            while (a < a0) a += MathF.Tau;
            return a <= a1 ? c : Color.Clear;
        });
    }

    /// <summary>A straight stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float r = thickness * 0.5f;
        float vx = x1 - x0, vy = y1 - y0, len2 = vx * vx + vy * vy;
        Shade(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, (px, py) =>
        {
            float t = len2 > 0f ? Math.Clamp(((px - x0) * vx + (py - y0) * vy) / len2, 0f, 1f) : 0f;
            float dx = px - (x0 + vx * t), dy = py - (y0 + vy * t);
            return dx * dx + dy * dy <= r * r ? c : Color.Clear;
        });
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Line(a.X, a.Y, b.X, b.Y, thickness, c);

    /// <summary>A one-pixel, hard-edged line through logical pixel centres (pixel-art strokes).</summary>
    public void PixelLine(int x0, int y0, int x1, int y1, Color c)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            FillRect(x0, y0, 1, 1, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A filled polygon (even-odd rule) in logical coordinates.</summary>
    public void FillPolygon(Vector2[] points, Color c)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        Shade(minX, minY, maxX, maxY, (px, py) => InPolygon(points, px, py) ? c : Color.Clear);
    }

    public void FillPolygon(Color c, params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        FillPolygon(points, c);
    }

    /// <summary>True when the point lies inside the polygon (even-odd rule).</summary>
    public static bool InPolygon(Vector2[] points, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[i], b = points[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A five-pointed star, one point straight up.</summary>
    public void FillStar(float cx, float cy, float rOuter, float rInner, Color c, int points = 5, float rotationDegrees = 0f) =>
        FillPolygon(StarPoints(cx, cy, rOuter, rInner, points, rotationDegrees), c);

    public static Vector2[] StarPoints(float cx, float cy, float rOuter, float rInner, int points = 5, float rotationDegrees = 0f)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = (-90f + rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOuter : rInner;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>Ordered (Bayer) dithering of a colour over a box; <paramref name="density"/> 0..1 is the share of pixels painted.</summary>
    public void Dither(float x, float y, float w, float h, Color c, float density, bool onlyOnPainted = true)
    {
        int px0 = Math.Max(0, (int)(x * Scale)), py0 = Math.Max(0, (int)(y * Scale));
        int px1 = Math.Min(PixelWidth, (int)((x + w) * Scale)), py1 = Math.Min(PixelHeight, (int)((y + h) * Scale));
        for (int py = py0; py < py1; py++)
            for (int px = px0; px < px1; px++)
            {
                int lx = px / Scale, ly = py / Scale;
                if (Bayer4[(ly & 3) * 4 + (lx & 3)] >= density) continue;
                if (onlyOnPainted && data[(py * PixelWidth + px) * 4 + 3] <= 0f) continue;
                BlendPixel(px, py, c);
            }
    }

    /// <summary>True when ordered dithering at this density paints the logical pixel.</summary>
    public static bool DitherOn(int x, int y, float density) => Bayer4[(y & 3) * 4 + (x & 3)] < density;

    /// <summary>Clears every pixel that the predicate selects (logical coordinates).</summary>
    public void Erase(Func<float, float, bool> where)
    {
        float inv = 1f / Scale;
        for (int py = 0; py < PixelHeight; py++)
            for (int px = 0; px < PixelWidth; px++)
                if (where((px + 0.5f) * inv, (py + 0.5f) * inv)) SetPixel(px, py, Color.Clear);
    }

    public void EraseCircle(float cx, float cy, float r)
    {
        float inv = 1f / Scale;
        int px0 = Math.Max(0, (int)((cx - r) * Scale)), px1 = Math.Min(PixelWidth - 1, (int)((cx + r) * Scale) + 1);
        int py0 = Math.Max(0, (int)((cy - r) * Scale)), py1 = Math.Min(PixelHeight - 1, (int)((cy + r) * Scale) + 1);
        for (int py = py0; py <= py1; py++)
            for (int px = px0; px <= px1; px++)
            {
                float dx = (px + 0.5f) * inv - cx, dy = (py + 0.5f) * inv - cy;
                if (dx * dx + dy * dy <= r * r) SetPixel(px, py, Color.Clear);
            }
    }

    /// <summary>
    /// Puts a border of <paramref name="c"/> under the painted shape, <paramref name="radius"/> logical pixels wide.
    /// With radius 1 on a pixel-art canvas this is the classic four-neighbour outline.
    /// </summary>
    public void Outline(Color c, float radius) => Surround(c, radius, soft: false);

    /// <summary>A soft halo under the painted shape that fades out over <paramref name="radius"/> logical pixels.</summary>
    public void Glow(Color c, float radius) => Surround(c, radius, soft: true);

    private void Surround(Color c, float radius, bool soft)
    {
        float[] dist = DistanceToPainted();
        float r = radius * Scale;
        bool smooth = Scale > 1;
        ClipToPainted = false;
        for (int i = 0; i < dist.Length; i++)
        {
            float d = dist[i];
            if (d <= 0f || d > r + 1f) continue;
            float cover;
            if (soft) cover = 1f - d / (r + 1f);
            else if (smooth) cover = Math.Clamp(r - d + 1f, 0f, 1f);
            else cover = d <= r + 0.01f ? 1f : 0f;
            if (cover <= 0f) continue;
            float a = c.A * cover;
            int j = i * 4;
            float da = data[j + 3];
            // the existing pixel goes over the border colour
            float oa = da + a * (1f - da);
            if (oa <= 0f) continue;
            float k = a * (1f - da);
            data[j] = (data[j] * da + c.R * k) / oa;
            data[j + 1] = (data[j + 1] * da + c.G * k) / oa;
            data[j + 2] = (data[j + 2] * da + c.B * k) / oa;
            data[j + 3] = oa;
        }
    }

    /// <summary>Chamfer distance (in physical pixels) from each pixel to the nearest mostly-painted pixel.</summary>
    private float[] DistanceToPainted()
    {
        int w = PixelWidth, h = PixelHeight;
        var d = new float[w * h];
        const float far = 1e9f, diag = 1.41421f;
        for (int i = 0; i < d.Length; i++) d[i] = data[i * 4 + 3] >= 0.5f ? 0f : far;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float v = d[i];
                if (v == 0f) continue;
                if (x > 0) v = MathF.Min(v, d[i - 1] + 1f);
                if (y > 0)
                {
                    v = MathF.Min(v, d[i - w] + 1f);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + diag);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + diag);
                }
                d[i] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                float v = d[i];
                if (v == 0f) continue;
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + 1f);
                if (y < h - 1)
                {
                    v = MathF.Min(v, d[i + w] + 1f);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + diag);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + diag);
                }
                d[i] = v;
            }
        return d;
    }

    /// <summary>
    /// Copies another canvas's physical pixels over this one, each source pixel becoming a block of
    /// <paramref name="scale"/> × <paramref name="scale"/> physical pixels, optionally mirrored.
    /// </summary>
    public void Blit(PixelCanvas source, int px, int py, int scale = 1, bool flipX = false)
    {
        for (int sy = 0; sy < source.PixelHeight; sy++)
            for (int sx = 0; sx < source.PixelWidth; sx++)
            {
                Color c = source.GetPixel(flipX ? source.PixelWidth - 1 - sx : sx, sy);
                if (c.A <= 0f) continue;
                for (int by = 0; by < scale; by++)
                    for (int bx = 0; bx < scale; bx++)
                        BlendPixel(px + sx * scale + bx, py + sy * scale + by, c);
            }
    }

    /// <summary>Paints the coverage of another canvas (same scale) in one colour, e.g. for drop shadows.</summary>
    public void BlitTinted(PixelCanvas source, int px, int py, Color tint)
    {
        for (int sy = 0; sy < source.PixelHeight; sy++)
            for (int sx = 0; sx < source.PixelWidth; sx++)
            {
                float a = source.data[(sy * source.PixelWidth + sx) * 4 + 3];
                if (a > 0f) BlendPixel(px + sx, py + sy, tint.WithAlpha(tint.A * a));
            }
    }

    /// <summary>A copy of a logical region.</summary>
    public PixelCanvas Crop(int x, int y, int width, int height)
    {
        var r = new PixelCanvas(width, height, Scale);
        for (int py = 0; py < r.PixelHeight; py++)
            for (int px = 0; px < r.PixelWidth; px++)
                r.SetPixel(px, py, GetPixel(x * Scale + px, y * Scale + py));
        return r;
    }

    /// <summary>An empty canvas of the same kind (scale) as this one.</summary>
    public PixelCanvas Blank(int width, int height) => new(width, height, Scale);

    /// <summary>A copy turned a quarter turn anticlockwise.</summary>
    public PixelCanvas RotatedLeft()
    {
        var r = new PixelCanvas(Height, Width, Scale);
        for (int y = 0; y < PixelHeight; y++)
            for (int x = 0; x < PixelWidth; x++)
                r.SetPixel(y, PixelWidth - 1 - x, GetPixel(x, y));
        return r;
    }

    /// <summary>The box of painted physical pixels, or an empty box when nothing is painted.</summary>
    public (int X, int Y, int Width, int Height) PaintedBounds()
    {
        int minX = PixelWidth, minY = PixelHeight, maxX = -1, maxY = -1;
        for (int y = 0; y < PixelHeight; y++)
            for (int x = 0; x < PixelWidth; x++)
                if (data[(y * PixelWidth + x) * 4 + 3] > 0f)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        return maxX < 0 ? (0, 0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>RGBA bytes at the logical size (box-filtered from the physical pixels).</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        float n = Scale * Scale;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Scale; sy++)
                    for (int sx = 0; sx < Scale; sx++)
                    {
                        int i = ((y * Scale + sy) * PixelWidth + x * Scale + sx) * 4;
                        float pa = data[i + 3];
                        r += data[i] * pa; g += data[i + 1] * pa; b += data[i + 2] * pa; a += pa;
                    }
                int o = (y * Width + x) * 4;
                if (a > 0f)
                {
                    bytes[o] = ToByte(r / a);
                    bytes[o + 1] = ToByte(g / a);
                    bytes[o + 2] = ToByte(b / a);
                    bytes[o + 3] = ToByte(a / n);
                }
            }
        return bytes;
    }

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2 pivot) =>
        new(name, Width, Height, ToBytes(), pixelsPerUnit, pivot);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
