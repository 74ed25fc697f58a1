/*
 * Draws a sprite or flat colour into a rectangle and decides which points of it count as hits.
 * Draw settles the tint and destination rectangle, then sends the renderer a quad, a pie slice or
 * up to nine patches, depending on Type. Two coordinate systems meet here: rectangles have y up in
 * local units, while sprite regions have y down in texture pixels, so vertical source maths runs
 * opposite to the destination maths. ctx.Quad returns one shared buffer, so its span has to be
 * consumed before the next call.
 */
namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour) in its rectangle: simple, nine-sliced or filled.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>Fills from the right (horizontal), top (vertical) or counter-clockwise (radial).</summary>
    public bool FillReversed { get; set; }

    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }

    /// <summary>Hits need a sprite alpha at or above this (0 accepts the whole rectangle).</summary>
    public float AlphaHitThreshold { get; set; }

    public override Vector2 PreferredSize => Sprite?.Size ?? Vector2.Zero;

    /// <summary>
    /// Uses the sprite's size in units: 64 pixels at 2 pixels per unit gives 32. Does nothing
    /// without a sprite.
    /// </summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, Sprite.Size.X);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, Sprite.Size.Y);
    }

    public override bool Hit(Vector2 world)
    {
        if (!base.Hit(world)) return false;
        if (AlphaHitThreshold <= 0 || Sprite == null) return true;
        var rt = RectTransform;
        var local = rt.WorldToLocal(world);
        var r = rt.Rect;
        // The local point becomes a fraction of the rectangle, u to the right and v up, as AlphaAt
        // expects; AlphaAt turns v over for the texture.
        return Sprite.AlphaAt((local.X - r.X) / r.Width, (local.Y - r.Y) / r.Height) >= AlphaHitThreshold;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var tint = ctx.Tint(Color);
        // The tint already includes the state colour and group alpha, so a faded-out group costs
        // no draw calls here.
        if (tint.A <= 0) return;
        if (Sprite == null)
        {
            if (Type == ImageType.Filled) rect = FilledRect(rect, rect, out _);
            ctx.Renderer.FillQuad(ctx.Quad(rt, rect), tint);
            return;
        }
        // Sliced images are left out because their borders keep their size while the middle
        // stretches.
        if (PreserveAspect && Type != ImageType.Sliced) rect = Fit(rect, Sprite.Size);
        switch (Type)
        {
            // A sliced image whose sprite has no borders falls to the default case and is
            // stretched whole.
            case ImageType.Sliced when Sprite.HasBorder:
                DrawSliced(ctx, rt, rect, tint);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                if (FillAmount <= 0) return;
                var sign = FillReversed ? -1 : 1;
                // Reversing negates the end angle: a quarter fill sweeps to 90 degrees, or to -90.
                ctx.Renderer.DrawTextureRadial(Sprite.Texture, Sprite.Region, ctx.ScreenBox(rt, rect), 0, sign * 360f * FillAmount, tint);
                break;
            case ImageType.Filled:
                if (FillAmount <= 0) return;
                var dest = FilledRect(rect, rect, out var share);
                var src = Sprite.Region;
                // The source is cropped by the same share as the destination, so the picture is
                // uncovered rather than squeezed. A vertical fill of 0.25 from the bottom takes
                // the last quarter of the region's rows, starting at 75 of 100, because texture y
                // runs down.
                src = FillMethod == FillMethod.Horizontal
                    ? (FillReversed ? new Rect(src.X + src.Width * (1 - share), src.Y, src.Width * share, src.Height) : src with { Width = src.Width * share })
                    : (FillReversed ? src with { Height = src.Height * share } : new Rect(src.X, src.Y + src.Height * (1 - share), src.Width, src.Height * share));
                ctx.Renderer.DrawTexture(Sprite.Texture, Flipped(src), ctx.Quad(rt, dest), tint);
                break;
            default:
                ctx.Renderer.DrawTexture(Sprite.Texture, Flipped(Sprite.Region), ctx.Quad(rt, rect), tint);
                break;
        }
    }

    /// <summary>A negative source extent draws the region mirrored.</summary>
    private Rect Flipped(Rect src)
    {
        if (FlipHorizontal) src = src with { Width = -src.Width };
        if (FlipVertical) src = src with { Height = -src.Height };
        return src;
    }

    /// <summary>
    /// Returns the covered part of the rectangle: at 0.25, a width of 200 gives 50 units from the
    /// left edge, or from 150 when reversed. Radial fills get the rectangle back unchanged, as
    /// their share is an angle.
    /// </summary>
    private Rect FilledRect(Rect rect, Rect full, out float share)
    {
        share = FillAmount;
        if (FillMethod == FillMethod.Horizontal)
            return FillReversed ? new Rect(full.XMax - full.Width * share, full.Y, full.Width * share, full.Height) : rect with { Width = full.Width * share };
        if (FillMethod == FillMethod.Vertical)
            return FillReversed ? new Rect(full.X, full.YMax - full.Height * share, full.Width, full.Height * share) : rect with { Height = full.Height * share };
        return rect;
    }

    /// <summary>
    /// Largest centred rectangle with the sprite's proportions: a square sprite in 200 x 100
    /// becomes 100 x 100, moved right by 50. A sprite without area leaves the rectangle as it is.
    /// </summary>
    private static Rect Fit(Rect r, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return r;
        var aspect = size.X / size.Y;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void DrawSliced(UiDrawContext ctx, RectTransform rt, Rect rect, Color tint)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        var ppu = s.PixelsPerUnit;
        // Destination borders are in units, hence the division; the source columns and rows
        // further down use the raw pixel borders.
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, t = b.W / ppu;
        // Borders shrink together when the rectangle is smaller than both of them.
        var sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        // With two borders of 20 in an extent of 30 the scale is 0.75, so each becomes 15 and the
        // middle has no room left.
        var sy = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1f;
        l *= sx; r *= sx; bo *= sy; t *= sy;
        // On the stack: every sliced panel on screen is drawn each frame.
        ReadOnlySpan<float> xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        ReadOnlySpan<float> ys = [rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax];
        var reg = s.Region;
        // Source columns left to right and rows top to bottom (texture y runs down).
        ReadOnlySpan<float> us = [reg.X, reg.X + b.X, reg.XMax - b.Z, reg.XMax];
        // vs begins at the region's bottom edge, its largest y, to pair with ys climbing from the
        // rectangle's bottom. vs[yi + 1] is therefore the upper edge of each source patch.
        ReadOnlySpan<float> vs = [reg.YMax, reg.YMax - b.Y, reg.Y + b.W, reg.Y];
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            var dest = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            var src = new Rect(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
            // Borders that use up the region leave an empty or negative middle; a negative extent
            // would make the renderer mirror it, so the patch is skipped.
            if (src.Width <= 0 || src.Height <= 0) continue;
            ctx.Renderer.DrawTexture(s.Texture, src, ctx.Quad(rt, dest), tint);
        }
    }
}
