using System.Numerics;

namespace Platform;

/// <summary>
/// A still picture of an object tree, drawn in software into a <see cref="Texture"/>: every mesh under the root,
/// lit from the front above, seen from its front (+z looking back along -z) turned by <c>yawDegrees</c>, in an
/// orthographic view fitted to the picture; the background is transparent. For pictures made once, at start-up
/// (a menu card, an icon), not for frames.
/// </summary>
public static class MeshPicture
{
    // Drawn at twice the size and averaged down, for smooth edges.
    private const int Supersample = 2;
    private const float Margin = 0.06f;
    private const float Ambient = 0.45f;
    private static readonly Vector3 LightFrom = Vector3.Normalize(new Vector3(-0.4f, 0.7f, 1f));

    public static Texture Render(SceneObject root, int width, int height, float yawDegrees = 0f, string? name = null)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var turn = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f);

        // Bounds of the view-space shape, to fit it into the picture.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.mesh is null) continue;
            var m = r.transform.localToWorldMatrix * turn;
            foreach (var v in r.mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        var texture = new Texture(name ?? root.name + "Picture", width, height);
        if (min.X > max.X) return texture;

        int W = width * Supersample, H = height * Supersample;
        var color = new Color[W * H];
        var depth = new float[W * H];
        Array.Fill(depth, float.MinValue);
        float spanX = Math.Max(1e-4f, max.X - min.X), spanY = Math.Max(1e-4f, max.Y - min.Y);
        float scale = MathF.Min(W * (1 - 2 * Margin) / spanX, H * (1 - 2 * Margin) / spanY);
        float cx = (min.X + max.X) / 2, cy = (min.Y + max.Y) / 2;
        // Seen from the front, the object's -x (its left) is on the picture's right.
        Vector2 ToPixel(Vector3 p) => new(W / 2f - (p.X - cx) * scale, H / 2f - (p.Y - cy) * scale);

        foreach (var r in renderers)
        {
            var mesh = r.mesh;
            if (mesh is null) continue;
            var m = r.transform.localToWorldMatrix * turn;
            var tint = (r.material ?? Material.Default).color;
            var tris = mesh.triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
                var a = Vector3.Transform(mesh.vertices[ia], m);
                var b = Vector3.Transform(mesh.vertices[ib], m);
                var c = Vector3.Transform(mesh.vertices[ic], m);
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-12f) continue;
                normal = Vector3.Normalize(normal);
                // Whatever the winding, the side that can be seen faces the viewer.
                if (normal.Z < 0) normal = -normal;
                float light = Ambient + (1 - Ambient) * MathF.Max(0f, Vector3.Dot(normal, LightFrom));
                var baseColor = mesh.colors is { } cols ? Average(cols[ia], cols[ib], cols[ic]) : Color.White;
                var shade = new Color(baseColor.r * tint.r * light, baseColor.g * tint.g * light, baseColor.b * tint.b * light, 1f);
                Fill(color, depth, W, H, ToPixel(a), ToPixel(b), ToPixel(c), a.Z, b.Z, c.Z, shade);
            }
        }

        const int n = Supersample * Supersample;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, bl = 0, al = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var s = color[(y * Supersample + sy) * W + x * Supersample + sx];
                        r += s.r * s.a; g += s.g * s.a; bl += s.b * s.a; al += s.a;
                    }
                texture.pixels[y * width + x] = al <= 0 ? Color.Clear : new Color(r / al, g / al, bl / al, al / n);
            }
        return texture;
    }

    private static Color Average(Color a, Color b, Color c) => new((a.r + b.r + c.r) / 3, (a.g + b.g + c.g) / 3, (a.b + b.b + c.b) / 3, 1f);

    // Fills a triangle, either winding, keeping the nearest surface (largest z: the viewer stands at +z).
    private static void Fill(Color[] color, float[] depth, int w, int h, Vector2 a, Vector2 b, Vector2 c, float za, float zb, float zc, Color shade)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * za + w1 * zb + w2 * zc;
                int i = y * w + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                color[i] = shade;
            }
    }
}
