/*
 * Builds the quads or triangles of an image from its sprite, a whole texture or a plain colour.
 * Property changes go through Set, which marks the vertices dirty, and the base class later calls
 * PopulateMesh when it needs the mesh. PopulateMesh picks the texture coordinates, then branches
 * on the type into a simple quad or grid, AddSliced or AddFilled, which hands radial fills to
 * AddRadial. Texture coordinates follow positions throughout, so a partial fill crops the picture
 * instead of squeezing it.
 */
using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>
/// A coloured rectangle or a sprite: simple (optionally keeping the sprite's aspect, optionally cut
/// into a grid for mesh effects), 9-sliced by the sprite's borders, or filled horizontally,
/// vertically or radially (360 degrees) up to <see cref="FillAmount"/>.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private UiTexture? _texture;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _borderScale = 1f;
    private int _gridColumns = 1;
    private int _gridRows = 1;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>A whole texture to show when there is no sprite (a screen capture, say).</summary>
    public UiTexture? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>0..1 of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamped before the comparison in Set, so going from 1 to 1.5 triggers no rebuild.
        set => Set(ref _fillAmount, Mathx.Clamp01(value));
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its middle piece.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Scale of the 9-slice borders on the canvas (1 = sprite pixels).</summary>
    public float BorderScale
    {
        get => _borderScale;
        set => Set(ref _borderScale, MathF.Max(0.01f, value));
    }

    /// <summary>Cuts a simple image into columns x rows quads (for effects that bend the mesh).</summary>
    public void SetGrid(int columns, int rows)
    {
        // The limits keep a grid between 1 and 256 x 256 = 65,536 quads. PopulateMesh reads it
        // only in its simple branch; sliced and filled images ignore it.
        _gridColumns = Math.Clamp(columns, 1, 256);
        _gridRows = Math.Clamp(rows, 1, 256);
        SetVerticesDirty();
    }

    public (int Columns, int Rows) Grid => (_gridColumns, _gridRows);

    /// <summary>
    /// The sprite's texture wins over the directly assigned one.
    /// </summary>
    public override UiTexture? MainTexture => _sprite?.Texture ?? _texture;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        // SizeDelta equals the final size only while the anchors coincide on an axis; with
        // stretched anchors the parent's share is added to it.
        if (_sprite != null) RectTransform.SizeDelta = _sprite.Size;
        else if (_texture != null) RectTransform.SizeDelta = new Vector2(_texture.Width, _texture.Height);
    }

    /// <summary>
    /// Shared setter body: an equal value returns early, so assigning the same value each frame
    /// does not rebuild the mesh.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    protected override void PopulateMesh(UiMeshBuilder mesh, UiRect rect)
    {
        var color = UiVertex.Pack(DrawColor);
        Vector2 uvMin = _sprite?.UvMin ?? Vector2.Zero, uvMax = _sprite?.UvMax ?? Vector2.One;
        if (_sprite == null && _texture == null)
        {
            // With nothing to sample, both corners share one coordinate instead of spanning the 0
            // to 1 default.
            uvMin = Vector2.Zero;
            uvMax = Vector2.Zero;
        }
        else if (_sprite == null)
        {
            // A whole texture: its first row is the top.
            uvMin = new Vector2(0, 1);
            // V is 1 at the bottom and 0 at the top, which puts the first row at the upper edge.
            uvMax = new Vector2(1, 0);
        }
        switch (_type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the default
            // case and is drawn as a simple one.
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                AddSliced(mesh, rect, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Fit(rect), uvMin, uvMax, color);
                break;
            default:
                var r = Fit(rect);
                if (_gridColumns > 1 || _gridRows > 1) mesh.AddGrid(r.Min, r.Max, uvMin, uvMax, color, _gridColumns, _gridRows);
                else mesh.AddRect(r.Min, r.Max, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>
    /// Shrinks the rectangle around its centre to the picture's aspect. A 200 x 100 sprite (aspect
    /// 2) in a 100 x 100 rectangle keeps the width and gets height 100 / 2 = 50. Without a usable
    /// picture size or area the rectangle is returned as it is, which also avoids dividing by zero.
    /// </summary>
    private UiRect Fit(UiRect rect)
    {
        if (!_preserveAspect) return rect;
        Vector2 size = _sprite?.Size ?? (_texture != null ? new Vector2(_texture.Width, _texture.Height) : Vector2.Zero);
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = size.X / size.Y;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = rect.Center;
        return new UiRect(c.X - w / 2, c.Y - h / 2, w, h);
    }

    private void AddSliced(UiMeshBuilder mesh, UiRect rect, uint color)
    {
        // Not null here, because the only call is guarded by the HasBorder pattern in
        // PopulateMesh.
        var s = _sprite!;
        var tex = s.Texture;
        var b = s.Border * _borderScale;
        // Borders: X left, Y top, Z right, W bottom.
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        // Opposite borders that do not fit are shrunk together so they meet instead of crossing:
        // 30 + 30 in a width of 40 gives a factor of 2/3, so 20 each and no middle. Each axis has
        // its own factor.
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b.W * sy, rect.YMax - b.Y * sy, rect.YMax };
        var uvMin = s.UvMin;
        var uvMax = s.UvMax;
        // Texture cuts use the unscaled border, since BorderScale and the shrinking change only
        // the size on the canvas, not which texels belong to a border.
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + s.Border.X / tex.Width, uvMax.X - s.Border.Z / tex.Width, uvMax.X };
        // Y runs upward while V falls from bottom to top, so the bottom border is subtracted from
        // uvMin.Y and the top one added to uvMax.Y.
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y - s.Border.W / tex.Height, uvMax.Y + s.Border.Y / tex.Height, uvMax.Y };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !_fillCenter) continue;
                // Pieces without area are skipped, such as the column of a zero border.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                mesh.AddRect(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }

    private void AddFilled(UiMeshBuilder mesh, UiRect r, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // a and b are the shown span as fractions of the width. At 0.25 it is 0 to
                    // 0.25 from the left, or 0.75 to 1 for origin 1; other origins count as left.
                    float a = _fillOrigin == 1 ? 1 - f : 0, b = _fillOrigin == 1 ? 1 : f;
                    mesh.AddRect(new Vector2(r.X + r.Width * a, r.Y), new Vector2(r.X + r.Width * b, r.YMax),
                        new Vector2(Lerp(uvMin.X, uvMax.X, a), uvMin.Y), new Vector2(Lerp(uvMin.X, uvMax.X, b), uvMax.Y), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float a = _fillOrigin == 1 ? 1 - f : 0, b = _fillOrigin == 1 ? 1 : f;
                    mesh.AddRect(new Vector2(r.X, r.Y + r.Height * a), new Vector2(r.XMax, r.Y + r.Height * b),
                        new Vector2(uvMin.X, Lerp(uvMin.Y, uvMax.Y, a)), new Vector2(uvMax.X, Lerp(uvMin.Y, uvMax.Y, b)), color);
                    break;
                }
            default:
                AddRadial(mesh, r, uvMin, uvMax, color, f);
                break;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private void AddRadial(UiMeshBuilder mesh, UiRect r, Vector2 uvMin, Vector2 uvMax, uint color, float f)
    {
        // Work in a square of -1..1 around the centre: a ray from the centre meets its edge at
        // direction / max(|x|, |y|); the corners come in between.
        float start = (_fillOrigin & 3) switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        float dir = _fillClockwise ? -1f : 1f;
        float sweep = MathF.Tau * f;
        // Holds the sweep's stops as distances from the start: 0, up to four corners, and the end,
        // so six at most.
        Span<float> ts = stackalloc float[6];
        int n = 0;
        ts[n++] = 0f;
        Span<float> corners = stackalloc float[4];
        int cn = 0;
        for (int k = 0; k < 4; k++)
        {
            var ca = MathF.PI / 4 + k * MathF.PI / 2;
            // Distance from the start to this corner in the fill direction. The remainder keeps
            // the sign of its input, so a negative one is lifted into 0..Tau. Clockwise from the
            // bottom, the lower-left corner at 225 degrees gives -315, then 45.
            var t = (ca - start) * dir;
            t %= MathF.Tau;
            if (t < 0) t += MathF.Tau;
            // Only corners strictly inside the sweep are kept; one at either end would add a
            // triangle without area.
            if (t > 1e-5f && t < sweep - 1e-5f) corners[cn++] = t;
        }
        // The loop meets corners by angle, not in fill order, and the fan below needs increasing
        // distances.
        corners[..cn].Sort();
        foreach (var t in corners[..cn]) ts[n++] = t;
        ts[n++] = sweep;
        var center = Vertex(Vector2.Zero, r, uvMin, uvMax, color);
        var prev = Vertex(Edge(start), r, uvMin, uvMax, color);
        // Each triangle joins the centre to two neighbouring stops. A quarter fill clockwise from
        // the bottom has stops 0, 45 and 90 degrees, giving two triangles through the lower-left
        // corner; without that stop the corner would be cut off.
        for (int i = 1; i < n; i++)
        {
            var next = Vertex(Edge(start + dir * ts[i]), r, uvMin, uvMax, color);
            mesh.AddTriangle(center, prev, next);
            prev = next;
        }
    }

    private static Vector2 Edge(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The larger component is at least about 0.707 for a unit vector, so the division is never
        // by zero; 45 degrees gives (1, 1).
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static UiVertex Vertex(Vector2 unit, UiRect r, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        // Maps -1..1 to 0..1 and uses the same fraction for position and texture, so (0, 0) lands
        // in the middle of both.
        var t = (unit + Vector2.One) * 0.5f;
        return new UiVertex(new Vector2(r.X + r.Width * t.X, r.Y + r.Height * t.Y), Vector2.Lerp(uvMin, uvMax, t), color);
    }
}
