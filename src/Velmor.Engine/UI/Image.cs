/*
 * Turns a sprite, or a plain colour, into quads and triangles on a UI draw context. Populate is
 * the entry point: it takes texture coordinates from SpriteUv, narrows the rectangle with
 * FitAspect if asked, and then emits one quad, a nine-slice grid or a partial fill. Radial fills
 * are worked out in a unit square with y upward: RadialGeometry picks pivot and angles, RadialFan
 * walks the boundary with RayToBox, and PopulateFilled maps the points to the rectangle. Local y
 * runs up while texture v runs down, so code that slices or crops must flip v. Nothing is cached
 * between calls; the current properties are read each time.
 */
using System.Numerics;

namespace Velmor.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour when it has none) stretched over its rectangle: whole, nine-sliced, or filled
/// part way (horizontally, vertically or radially). Fill origins: horizontal 0 left, 1 right; vertical 0
/// bottom, 1 top; radial 90 the corners 0 lower left, 1 upper left, 2 upper right, 3 lower right; radial 180
/// and 360 the edges 0 bottom, 1 left (180) or right (360), 2 top, 3 right (180) or left (360).
/// </summary>
public class Image : Graphic
{
    /// <summary>Interface units per sprite pixel for a sprite of 100 pixels per unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>
    /// Kept within 0..1 and never NaN by the FillAmount setter, so the fill code needs no range
    /// checks of its own.
    /// </summary>
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>
    /// The horizontal and vertical fills test only for 1 and treat other values as 0. The radial
    /// fills keep the low two bits, so 5 acts as 1.
    /// </summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>The filled share, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        // NaN is replaced first because Math.Clamp passes it through, and it would then slip past
        // the "nothing to draw" test and reach the vertices.
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the picture in shades of grey (locked or unavailable items).</summary>
    public bool Greyscale { get; set; }

    /// <summary>The nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Draws the centre of a sliced image (off: only the frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>
    /// Affects only the drawn thickness of sliced borders: 2 halves them. PopulateSliced raises
    /// values below 0.0001 to that floor, so zero does not divide.
    /// </summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }

        // A sprite without a positive density counts as 100 pixels per unit. A sprite 64 pixels
        // wide at 50 per unit gets k = 2 and so a width of 128.
        float ppu = Sprite.PixelsPerUnit > 0f ? Sprite.PixelsPerUnit : ReferencePixelsPerUnit;
        float k = ReferencePixelsPerUnit / ppu;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(Sprite.Rect.Width * k, Sprite.Rect.Height * k);
    }

    /// <summary>The sprite's texture coordinates: (left, top) and (right, bottom), 0..1.</summary>
    protected (Vector2 Min, Vector2 Max) SpriteUv()
    {
        var s = Sprite;
        // Without a usable texture the full 0..1 range is returned, which avoids a division by
        // zero and still gives the plain-colour path valid coordinates.
        if (s?.Texture == null || s.Texture.Width <= 0 || s.Texture.Height <= 0)
        {
            return (Vector2.Zero, Vector2.One);
        }

        float w = s.Texture.Width;
        float h = s.Texture.Height;
        // Rect is measured in texture pixels. A 64-pixel-wide sprite at X = 32 in a 256-pixel
        // texture runs from u 0.125 to 0.375.
        return (new Vector2(s.Rect.X / w, s.Rect.Y / h), new Vector2((s.Rect.X + s.Rect.Width) / w, (s.Rect.Y + s.Rect.Height) / h));
    }

    protected internal override void Populate(in UiDrawContext context, Rect rect)
    {
        var texture = Sprite?.Texture;
        var (uvMin, uvMax) = SpriteUv();
        var min = new Vector2(rect.X, rect.Y);
        var max = new Vector2(rect.X + rect.Width, rect.Y + rect.Height);
        // Sliced images are left out by their Type alone, even when they have no borders and end
        // up drawn as one plain quad below.
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced)
        {
            (min, max) = FitAspect(min, max, Sprite.Rect.Width, Sprite.Rect.Height);
        }

        switch (Type)
        {
            // A sliced image without a sprite or with all borders zero fails this guard and falls
            // to the default case, which stretches it as a single quad.
            case ImageType.Sliced when Sprite != null && SliceBorder != Vector4.Zero:
                PopulateSliced(context, texture, min, max, uvMin, uvMax);
                break;
            case ImageType.Filled:
                PopulateFilled(context, texture, min, max, uvMin, uvMax);
                break;
            default:
                context.Quad(texture, Greyscale, min, max, uvMin, uvMax, Color);
                break;
        }
    }

    /// <summary>
    /// Returns the largest rectangle of the sprite's proportions that fits inside min..max,
    /// centred. A 200 by 100 rectangle with a square sprite becomes 100 by 100, with 50 units left
    /// free on each side. A sprite with no area has no proportions, so the rectangle comes back
    /// unchanged.
    /// </summary>
    internal static (Vector2, Vector2) FitAspect(Vector2 min, Vector2 max, float spriteW, float spriteH)
    {
        if (spriteW <= 0f || spriteH <= 0f)
        {
            return (min, max);
        }

        var size = max - min;
        float aspect = spriteW / spriteH;
        // The wider of the two shapes decides which side limits the fit. A zero-height rectangle
        // gives infinity or NaN here rather than an exception, and both branches then yield zero
        // size.
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) / 2f;
        return (centre - (fitted / 2f), centre + (fitted / 2f));
    }

    /// <summary>
    /// Cuts the rectangle into three columns and three rows. The corners keep their border size
    /// while the edges and the centre stretch. The caller guarantees a sprite.
    /// </summary>
    private void PopulateSliced(in UiDrawContext context, Texture2D? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        var s = Sprite!;
        float ppu = s.PixelsPerUnit > 0f ? s.PixelsPerUnit : ReferencePixelsPerUnit;
        // Turns border pixels into interface units: 20 pixels at 100 per unit with a multiplier of
        // 2 give 10 units.
        float k = ReferencePixelsPerUnit / ppu / Math.Max(PixelsPerUnitMultiplier, 0.0001f);
        var b = SliceBorder; // left, bottom, right, top (pixels)
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        var size = max - min;

        // Borders wider than the rectangle shrink together so the corners never overlap.
        if (left + right > size.X && left + right > 0f)
        {
            // Both sides take the same factor, so their ratio survives: borders of 30 and 30 in a
            // width of 40 become 20 and 20. Only the drawn size shrinks; the texture cuts below
            // still use the unscaled pixels.
            float f = size.X / (left + right);
            left *= f;
            right *= f;
        }

        if (top + bottom > size.Y && top + bottom > 0f)
        {
            float f = size.Y / (top + bottom);
            top *= f;
            bottom *= f;
        }

        float sw = s.Rect.Width <= 0f ? 1f : s.Rect.Width;
        float sh = s.Rect.Height <= 0f ? 1f : s.Rect.Height;
        var uvSize = uvMax - uvMin;
        // Each array holds the four cut positions of one axis, and cell i spans entries i and i +
        // 1. The position and texture arrays must keep the same order, from left to right and from
        // bottom to top.
        float[] xs = [min.X, min.X + left, max.X - right, max.X];
        float[] ys = [min.Y, min.Y + bottom, max.Y - top, max.Y];
        float[] us = [uvMin.X, uvMin.X + (uvSize.X * b.X / sw), uvMax.X - (uvSize.X * b.Z / sw), uvMax.X];

        // v runs downward: local bottom is the texture's larger v.
        float[] vs = [uvMax.Y, uvMax.Y - (uvSize.Y * b.Y / sh), uvMin.Y + (uvSize.Y * b.W / sh), uvMin.Y];
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter)
                {
                    continue;
                }

                // Columns or rows with no extent are skipped, such as the middle column when the
                // borders fill the whole width.
                if (xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f)
                {
                    continue;
                }

                // The texture corners are passed as (left, top) and (right, bottom), so the
                // smaller v comes from vs[iy + 1], the upper edge of the row.
                context.Quad(texture, Greyscale, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]),
                    new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]), Color);
            }
        }
    }

    /// <summary>
    /// Horizontal and vertical fills crop position and texture by the same share, so the picture is
    /// uncovered rather than squeezed. Radial fills leave the switch and build a triangle fan.
    /// </summary>
    private void PopulateFilled(in UiDrawContext context, Texture2D? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        float amount = FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        var size = max - min;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    bool fromRight = FillOrigin == 1;
                    // With a width of 200 and an amount of 0.25, 50 units are drawn using a
                    // quarter of the sprite's u range.
                    float w = size.X * amount;
                    float uw = (uvMax.X - uvMin.X) * amount;
                    if (fromRight)
                    {
                        context.Quad(texture, Greyscale, new Vector2(max.X - w, min.Y), max, new Vector2(uvMax.X - uw, uvMin.Y), uvMax, Color);
                    }
                    else
                    {
                        context.Quad(texture, Greyscale, min, new Vector2(min.X + w, max.Y), uvMin, new Vector2(uvMin.X + uw, uvMax.Y), Color);
                    }

                    return;
                }

            case FillMethod.Vertical:
                {
                    bool fromTop = FillOrigin == 1;
                    float h = size.Y * amount;
                    float vh = (uvMax.Y - uvMin.Y) * amount;
                    if (fromTop)
                    {
                        // Filling from the top keeps uvMin.Y, because the smallest v is the
                        // picture's upper edge; the bottom fill keeps uvMax.Y instead.
                        context.Quad(texture, Greyscale, new Vector2(min.X, max.Y - h), max, uvMin, new Vector2(uvMax.X, uvMin.Y + vh), Color);
                    }
                    else
                    {
                        context.Quad(texture, Greyscale, min, new Vector2(max.X, min.Y + h), new Vector2(uvMin.X, uvMax.Y - vh), uvMax, Color);
                    }

                    return;
                }
        }

        // A full circle is just the whole rectangle, so one quad replaces the fan. The other
        // radial methods still use the fan at full amount, where it covers the rectangle too.
        if (amount >= 1f && FillMethod == FillMethod.Radial360)
        {
            context.Quad(texture, Greyscale, min, max, uvMin, uvMax, Color);
            return;
        }

        var (pivot, start, sweep) = RadialGeometry(FillMethod, FillOrigin, FillClockwise, amount);
        // RadialFan writes at most six points: the start, up to four corners and the end.
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = RadialFan(pivot, start, sweep, fan);
        var uvSize = uvMax - uvMin;
        Vector2 ToLocal(Vector2 p) => min + (p * size);
        Vector2 ToUv(Vector2 p) => new(uvMin.X + (p.X * uvSize.X), uvMax.Y - (p.Y * uvSize.Y));
        var c = ToLocal(pivot);
        var cuv = ToUv(pivot);
        // The start and end are both written, so n is at least 2 and there is at least one
        // triangle. Each one joins the pivot to two neighbouring boundary points.
        int tris = n - 1;
        Span<Vector2> pts = stackalloc Vector2[tris * 3];
        Span<Vector2> uvs = stackalloc Vector2[tris * 3];
        for (int i = 0; i < tris; i++)
        {
            pts[i * 3] = c;
            pts[(i * 3) + 1] = ToLocal(fan[i]);
            pts[(i * 3) + 2] = ToLocal(fan[i + 1]);
            uvs[i * 3] = cuv;
            uvs[(i * 3) + 1] = ToUv(fan[i]);
            uvs[(i * 3) + 2] = ToUv(fan[i + 1]);
        }

        context.Triangles(texture, Greyscale, pts, uvs, Color);
    }

    /// <summary>The pivot (in the unit square), start angle and signed sweep (degrees, counter-clockwise positive) of a radial fill.</summary>
    internal static (Vector2 Pivot, float Start, float Sweep) RadialGeometry(FillMethod method, int origin, bool clockwise, float amount)
    {
        // Keeps the table lookups in range for any integer: 4 becomes 0 and -1 becomes 3.
        origin &= 3;
        switch (method)
        {
            case FillMethod.Radial90:
                {
                    Vector2[] pivots = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
                    // These are start angles for clockwise fills. A counter-clockwise fill starts
                    // at the other end of the same quarter turn: for origin 0 at amount 0.5,
                    // clockwise runs from 90 to 45 degrees and counter-clockwise from 0 to 45.
                    float[] cwStart = [90f, 0f, -90f, 180f];
                    float s = cwStart[origin];
                    return clockwise ? (pivots[origin], s, -90f * amount) : (pivots[origin], s - 90f, 90f * amount);
                }

            case FillMethod.Radial180:
                {
                    Vector2[] pivots = [new(0.5f, 0f), new(0f, 0.5f), new(0.5f, 1f), new(1f, 0.5f)];
                    float[] cwStart = [180f, 90f, 0f, -90f];
                    float s = cwStart[origin];
                    return clockwise ? (pivots[origin], s, -180f * amount) : (pivots[origin], s - 180f, 180f * amount);
                }

            default:
                {
                    // Bottom, right, top and left. Both directions leave from the same angle, as a
                    // full turn ends where it began.
                    float[] starts = [-90f, 0f, 90f, 180f];
                    float s = starts[origin];
                    return (new Vector2(0.5f, 0.5f), s, (clockwise ? -360f : 360f) * amount);
                }
        }
    }

    /// <summary>The boundary points of a radial fan in the unit square, in sweep order; returns how many.</summary>
    internal static int RadialFan(Vector2 pivot, float startDeg, float sweepDeg, Span<Vector2> into)
    {
        // Offsets from the start, in degrees. Corners inside the sweep must be included, or the
        // fan would cut straight across them. For a centre pivot, start -90 and sweep 180, the
        // offsets are 0, 45, 135 and 180, giving (0.5, 0), (1, 0), (1, 1) and (0.5, 1).
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0f;
        Vector2[] corners = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        foreach (var corner in corners)
        {
            var d = corner - pivot;
            // A pivot lying on this corner, as in Radial90, has no direction towards it.
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;

            // Progress along the sweep from the start, 0..|sweep|.
            float rel = sweepDeg >= 0f ? a - startDeg : startDeg - a;
            // The C# remainder keeps the sign of its left side, so a second step is needed to
            // bring -45 to 315.
            rel = ((rel % 360f) + 360f) % 360f;
            // Corners that coincide with the start or end are left out, since those two are added
            // separately and a repeat would make an empty triangle.
            if (rel > 1e-3f && rel < MathF.Abs(sweepDeg) - 1e-3f)
            {
                angles[count++] = rel;
            }
        }

        angles[count++] = MathF.Abs(sweepDeg);
        var sorted = angles[..count];
        // Corners were found in a fixed order, not in sweep order; unsorted, the triangles would
        // overlap or leave gaps.
        sorted.Sort();
        for (int i = 0; i < count; i++)
        {
            float deg = startDeg + (sweepDeg >= 0f ? sorted[i] : -sorted[i]);
            into[i] = RayToBox(pivot, deg);
        }

        return count;
    }

    /// <summary>
    /// Follows a ray from a point in the unit square to where it leaves the square, taking the
    /// nearest of the sides it heads for. From the centre at 45 degrees it returns (1, 1).
    /// </summary>
    private static Vector2 RayToBox(Vector2 p, float deg)
    {
        float rad = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        // The tolerance matters for pivots on an edge. At 180 degrees the sine is a tiny negative
        // number, not zero; dividing a pivot height of 0 by it would give distance 0 and collapse
        // the point onto the pivot.
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (1f - p.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, -p.X / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (1f - p.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, -p.Y / d.Y);
        }

        if (float.IsInfinity(t))
        {
            return p;
        }

        var hit = p + (d * t);
        // Rounding can put the hit slightly outside the square, which would sample beyond the
        // sprite's part of the texture.
        return new Vector2(Math.Clamp(hit.X, 0f, 1f), Math.Clamp(hit.Y, 0f, 1f));
    }
}
