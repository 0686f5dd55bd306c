/*
 * Each Draw call walks the UI items once, in paint order, and turns them into raylib draws under a
 * stencil test. PrepareRegions first works out how deep each mask region nests. For each item, the
 * regions it lies outside are closed, the test is set to its own region's depth, the item is
 * drawn, and the region it writes, if any, is opened for the items after it. The stack of open
 * regions and the remembered stencil setting are fields, reset at the start of a draw, and must
 * stay in step with the GL state. Raylib batches its draws, so the batch is flushed before a
 * stencil change; otherwise queued widgets would be drawn under the wrong test.
 */
using System.Numerics;
using Raylib_cs;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.UI;
using Image = Tiptoe.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Text = Tiptoe.Engine.UI.Text;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Draws the screens: the widgets <see cref="UiSystem"/> placed this frame, in its order, with mask
/// regions in the stencil buffer. A mask's image adds one to the stencil inside its opaque pixels
/// (within its parent region), its subtree then compares against that depth, and the region is taken
/// out again when the subtree ends, so that later widgets see the stencil as it was.
/// </summary>
internal sealed unsafe class CanvasRenderer : IDisposable
{
    /// <summary>
    /// A discarded fragment never reaches the stencil operation, so pixels with alpha under 0.5
    /// stay outside the mask. The colour written does not show, because ChangeRegion switches
    /// colour writes off.
    /// </summary>
    private const string MaskFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.5) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// Both the interval between sweeps and the age a layout must exceed. One last drawn in frame
    /// 299 goes at frame 600 (age 301); one last drawn in frame 300 has age 300 then and stays
    /// until 900.
    /// </summary>
    private const int TextCacheSweepFrames = 300;

    private readonly SpriteTextures _sprites;
    private readonly FontLibrary _fonts;
    private readonly Shader _maskShader;
    /// <summary>
    /// Keyed by object identity, so two widgets with equal text keep separate layouts. An entry
    /// keeps its widget alive until a sweep removes it.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _staleTexts = new();
    private readonly Vector2[] _fan = new Vector2[RadialFill.MaxPoints];
    /// <summary>
    /// Nesting depth by region index, 1 for a region without a parent; this is the stencil value
    /// inside that region.
    /// </summary>
    private int[] _regionDepth = new int[8];
    /// <summary>
    /// A stack of region indices, innermost last; only the first _openCount entries count.
    /// </summary>
    private int[] _openRegions = new int[8];
    private int _openCount;
    /// <summary>
    /// This and the reference below mirror what UseStencil last applied, so that equal settings in
    /// a row cost no flush.
    /// </summary>
    private StencilCompare _stencilCompare = StencilCompare.Always;
    private int _stencilReference = -1;
    private int _frame;

    public CanvasRenderer(SpriteTextures sprites, FontLibrary fonts)
    {
        _sprites = sprites;
        _fonts = fonts;
        _maskShader = Raylib.LoadShaderFromMemory(null, MaskFragmentSource);
    }

    public void Draw()
    {
        // Counted before the early returns, so a layout also ages in frames that draw no items.
        _frame++;
        var ui = UiSystem.Current;
        if (ui == null)
        {
            return;
        }

        var items = ui.Items;
        if (items.Length == 0)
        {
            return;
        }

        var masks = ui.Masks;
        PrepareRegions(masks);
        // Draws what was queued earlier under the state it was queued for. With culling off, a
        // quad shows whichever way its corners wind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The stencil write mask also limits the clear, so all eight bits are opened first.
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
        _openCount = 0;
        _stencilCompare = StencilCompare.Always;
        _stencilReference = -1;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Must come before the item is drawn: a sibling's region still in the stencil would
            // give the wrong depth to compare with. A Mask of -1 closes them all.
            CloseRegionsOutside(item.Mask, masks, items);
            if (item.Visible)
            {
                // An item in a region nested inside another compares with 2, one in the outer
                // region with 1, and one outside all masks with 0.
                UseStencil(item.Compare, item.Mask >= 0 ? _regionDepth[item.Mask] : 0);
                if (item.Kind == UiDrawKind.Text && item.Text is { } text)
                {
                    DrawText(text, item);
                }
                else if (item.Image is { } image)
                {
                    DrawImage(image, item.Rect, item.Color, item.UnitScale);
                }
            }

            // Opened after the item's own drawing, so the item is tested against the region around
            // it and not its own shape. An item that is not visible still opens its region.
            if (item.WritesMask >= 0)
            {
                ChangeRegion(item.WritesMask, masks[item.WritesMask], items[masks[item.WritesMask].Item], open: true);
                Push(item.WritesMask);
            }
        }

        // No region contains -1, so the whole stack unwinds here. The last widgets are then
        // flushed before culling comes back on.
        CloseRegionsOutside(-1, masks, items);
        UseStencil(StencilCompare.Always, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        SweepTextCache();
    }

    private void PrepareRegions(ReadOnlySpan<UiMaskRegion> masks)
    {
        // The two arrays grow together because Push does no bounds check of its own. Old depths
        // need no care, as they are worked out anew below.
        if (_regionDepth.Length < masks.Length)
        {
            Array.Resize(ref _regionDepth, masks.Length * 2);
            Array.Resize(ref _openRegions, masks.Length * 2);
        }

        // A region's parent always comes before it.
        for (var r = 0; r < masks.Length; r++)
        {
            // Parents -1, 0, 1, 0 give depths 1, 2, 3, 2. A parent listed after its child would
            // pass on a stale depth.
            var parent = masks[r].Parent;
            _regionDepth[r] = parent >= 0 ? _regionDepth[parent] + 1 : 1;
        }
    }

    /// <summary>Takes out the open regions that <paramref name="region"/> does not lie in, innermost first.</summary>
    private void CloseRegionsOutside(int region, ReadOnlySpan<UiMaskRegion> masks, ReadOnlySpan<UiDrawItem> items)
    {
        while (_openCount > 0)
        {
            // With regions 0 and 1 open, 1 inside 0, an item in region 2 whose parent is 0 closes
            // 1 and stops at 0. Whatever lies below a containing region on the stack contains the
            // item too.
            var top = _openRegions[_openCount - 1];
            if (IsWithin(region, top, masks))
            {
                return;
            }

            _openCount--;
            ChangeRegion(top, masks[top], items[masks[top].Item], open: false);
        }
    }

    /// <summary>
    /// Walks up the parents from the region itself, so a region counts as within itself, and -1 is
    /// within nothing.
    /// </summary>
    private static bool IsWithin(int region, int ancestor, ReadOnlySpan<UiMaskRegion> masks)
    {
        for (var r = region; r >= 0; r = masks[r].Parent)
        {
            if (r == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void Push(int region) => _openRegions[_openCount++] = region;

    /// <summary>Adds (or removes) a region's shape to the stencil, inside its parent region only, without touching the colours.</summary>
    private void ChangeRegion(int region, in UiMaskRegion mask, in UiDrawItem item, bool open)
    {
        Rlgl.DrawRenderBatchActive();
        var depth = _regionDepth[region];
        Gl.Enable(Gl.StencilTest);
        // Opening at depth 2 turns 1 into 2, and closing turns 2 back into 1. Since a changed
        // pixel no longer equals the reference, a shape that covers it twice still counts once.
        Gl.StencilFunc(Gl.Equal, open ? depth - 1 : depth, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, open ? Gl.Incr : Gl.Decr);
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(_maskShader);
        // A mask's shape only marks the stencil: the bare program's capture leaves it out.
        var capture = DrawCapture.Active;
        DrawCapture.Active = null;
        // Drawn in opaque white instead of the item's colour, so a faded or fully transparent mask
        // widget still masks by its sprite's alpha.
        DrawImage(mask.Image, mask.Rect, Engine.Numerics.Color.White, item.UnitScale);
        DrawCapture.Active = capture;
        // Ending the shader mode flushes the mask shape, so it has to happen while colour writes
        // are still off.
        Raylib.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
        // The GL state was changed behind the remembered setting, so this value forces the next
        // UseStencil to apply its own, even when that is Always.
        _stencilCompare = (StencilCompare)(-1);
    }

    private void UseStencil(StencilCompare compare, int reference)
    {
        // Under Always the test is disabled, so a differing reference does not matter.
        if (compare == _stencilCompare && (compare == StencilCompare.Always || reference == _stencilReference))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _stencilCompare = compare;
        _stencilReference = reference;
        if (compare == StencilCompare.Always)
        {
            Gl.Disable(Gl.StencilTest);
            return;
        }

        Gl.Enable(Gl.StencilTest);
        Gl.StencilFunc(Gl.CompareFunction((int)compare), reference, 0xFF);
        // Widgets only read the stencil; this replaces the increment or decrement ChangeRegion
        // left set.
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
    }

    private void DrawImage(Image image, ScreenRect rect, Engine.Numerics.Color color, float unitScale)
    {
        // This also holds for mask shapes: an empty rectangle marks nothing. The size check keeps
        // the divisions in Corner away from zero.
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f)
        {
            return;
        }

        var sprite = image.sprite;
        // Without a sprite the white texture takes the tint, which gives a plain coloured
        // rectangle.
        var texture = sprite != null ? _sprites.Get(sprite) : _sprites.White;
        if (image.preserveAspect && sprite != null)
        {
            rect = Fit(rect, sprite.Aspect);
        }

        var tint = SceneRenderer.ToRl(color);
        var dest = ToScreen(rect);
        var tex = texture.Texture;
        switch (image.type)
        {
            case ImageType.Filled:
                DrawFilled(image, dest, tex, tint);
                break;
            // A sliced image without a sprite or border falls through to the plain stretched draw.
            case ImageType.Sliced when sprite != null && sprite.border != Vector4.Zero:
                // The border is scaled twice: to texels for cutting the texture and to screen
                // pixels for placing it. A border of 10 at 2 texels per pixel and a unit scale of
                // 1.5 is 20 texels and 15 pixels.
                DrawSliced(tex, sprite.border * texture.TexelsPerPixel, sprite.border * unitScale, dest, tint);
                break;
            default:
                DrawTexture(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, tint);
                break;
        }
    }

    private void DrawFilled(Image image, Rectangle dest, Texture2D tex, RlColor tint)
    {
        var fill = image.EffectiveFill;
        if (fill <= 0f)
        {
            return;
        }

        float w = tex.Width, h = tex.Height;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                // Source and target are cut by the same fraction, so the image is uncovered, not
                // squeezed. With fill 0.25 from the right, a 64-texel texture gives texels 48 to
                // 64, and a 200-pixel target its last 50 pixels.
                var fromRight = image.fillOrigin == 1;
                var shownWidth = dest.Width * fill;
                var source = fromRight ? new Rectangle(w * (1f - fill), 0, w * fill, h) : new Rectangle(0, 0, w * fill, h);
                var target = fromRight ? new Rectangle(dest.X + dest.Width - shownWidth, dest.Y, shownWidth, dest.Height) : new Rectangle(dest.X, dest.Y, shownWidth, dest.Height);
                DrawTexture(tex, source, target, tint);
                break;
            case FillMethod.Vertical:
                // The screen and the texture both run top to bottom here; origin 0 grows from the bottom.
                var fromTop = image.fillOrigin == 1;
                var shownHeight = dest.Height * fill;
                var src = fromTop ? new Rectangle(0, 0, w, h * fill) : new Rectangle(0, h * (1f - fill), w, h * fill);
                var dst = fromTop ? new Rectangle(dest.X, dest.Y, dest.Width, shownHeight) : new Rectangle(dest.X, dest.Y + dest.Height - shownHeight, dest.Width, shownHeight);
                DrawTexture(tex, src, dst, tint);
                break;
            default:
                DrawRadial(image, dest, tex, tint, fill);
                break;
        }
    }

    /// <summary>A radial fill as a fan from the centre through <see cref="RadialFill.Outline"/>.</summary>
    private void DrawRadial(Image image, Rectangle dest, Texture2D tex, RlColor tint, float fill)
    {
        // Fills the shared _fan buffer, which holds these points only until the next radial draw.
        var count = RadialFill.Outline(new Vector2(dest.X, dest.Y), new Vector2(dest.Width, dest.Height), image.fillOrigin, image.fillClockwise, fill, _fan);
        var centre = new Vector2(dest.X + (dest.Width * 0.5f), dest.Y + (dest.Height * 0.5f));

        // Quads with a repeated corner, as raylib draws textured triangles: a change of rlgl's mode
        // would start a draw with the default texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Neighbouring points make one triangle with the centre, so 5 points give 4 triangles and
        // fewer than 2 give none.
        for (var i = 0; i + 1 < count; i++)
        {
            Vertex(centre, dest);
            Vertex(_fan[i + 1], dest);
            Vertex(_fan[i], dest);
            Vertex(_fan[i], dest);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        if (DrawCapture.Active is { } capture)
        {
            // Repeats the corner order sent to rlgl, so the capture matches the drawing. The Max
            // keeps the length from going negative when there are no points.
            var corners = new Vector4[Math.Max(0, count - 1) * 4];
            for (var i = 0; i + 1 < count; i++)
            {
                corners[i * 4] = Corner(centre, dest);
                corners[(i * 4) + 1] = Corner(_fan[i + 1], dest);
                corners[(i * 4) + 2] = Corner(_fan[i], dest);
                corners[(i * 4) + 3] = Corner(_fan[i], dest);
            }

            capture.Quads(tex, corners, tint);
        }
    }

    /// <summary>
    /// X and Y are the screen position, Z and W its fraction of the rectangle as texture
    /// coordinates; the centre gets 0.5, 0.5.
    /// </summary>
    private static Vector4 Corner(Vector2 p, Rectangle dest) => new(p.X, p.Y, (p.X - dest.X) / dest.Width, (p.Y - dest.Y) / dest.Height);

    private static void Vertex(Vector2 p, Rectangle dest)
    {
        var corner = Corner(p, dest);
        // rlgl stores the current texture coordinate with each vertex, so it has to be set first.
        Rlgl.TexCoord2f(corner.Z, corner.W);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Nine-slice: corners keep their size, edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, Vector4 texels, Vector4 pixels, Rectangle dest, RlColor tint)
    {
        // Borders are left, bottom, right, top; the screen runs top to bottom.
        var left = MathF.Min(pixels.X, dest.Width * 0.5f);
        // Each border gets at most half the target, so opposite ones cannot overlap. Borders of 20
        // and 20 in a width of 30 become 15 each, and the empty middle is skipped below.
        var right = MathF.Min(pixels.Z, dest.Width * 0.5f);
        var top = MathF.Min(pixels.W, dest.Height * 0.5f);
        var bottom = MathF.Min(pixels.Y, dest.Height * 0.5f);
        // The texture is cut at the full border even when the screen border was limited, so a
        // tight corner shrinks instead of being cropped.
        Span<float> sx = stackalloc float[] { 0, texels.X, tex.Width - texels.Z, tex.Width };
        Span<float> sy = stackalloc float[] { 0, texels.W, tex.Height - texels.Y, tex.Height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + left, dest.X + dest.Width - right, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + top, dest.Y + dest.Height - bottom, dest.Y + dest.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (d.Width <= 0f || d.Height <= 0f)
                {
                    continue;
                }

                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                DrawTexture(tex, s, d, tint);
            }
        }
    }

    private void DrawText(Text text, in UiDrawItem item)
    {
        if (text.text.Length == 0 || item.Color.A <= 0f)
        {
            return;
        }

        var pixelSize = Math.Max(1, (int)MathF.Round(text.fontSize * item.UnitScale));
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }

        layout.FrameLastDrawn = _frame;
        layout.Update(_fonts, text.text, pixelSize, item.Rect.Width, text.wrap);
        var font = _fonts.Get(pixelSize);
        // Raylib scales glyphs by draw size over base size, so up to the largest font size they
        // are drawn unscaled, and beyond it the font is enlarged.
        var drawSize = pixelSize <= FontLibrary.MaxPixelSize ? font.BaseSize : pixelSize;
        var lineAdvance = MathF.Round(pixelSize * 1.15f * text.lineSpacing);
        var lines = layout.Lines;
        // The last line adds only its own height: three lines at 20 pixels with spacing 1 advance
        // 23 each and take 66.
        var blockHeight = (lineAdvance * (lines.Length - 1)) + pixelSize;
        var dest = ToScreen(item.Rect);
        // AlignY runs upwards, hence the flip: 1 puts the block at the top and 0 at the bottom.
        // Rounding keeps lines on whole pixels.
        var y = MathF.Round(dest.Y + ((dest.Height - blockHeight) * (1f - text.AlignY)));
        var tint = SceneRenderer.ToRl(item.Color);
        // Pins the array, so the garbage collector cannot move it while raylib reads through the
        // pointer.
        fixed (int* codepoints = layout.Codepoints)
        {
            foreach (var line in lines)
            {
                // An empty line draws nothing but still moves y on, which keeps blank lines in the
                // text.
                if (line.Length > 0)
                {
                    var x = MathF.Round(dest.X + ((dest.Width - line.Width) * text.AlignX));
                    Raylib.DrawTextCodepoints(font, codepoints + line.Start, line.Length, new Vector2(x, y), drawSize, 0f, tint);
                    DrawCapture.Active?.Text(font.BaseSize, new ReadOnlySpan<int>(codepoints + line.Start, line.Length), new Vector2(x, y), drawSize, tint);
                }

                y += lineAdvance;
            }
        }
    }

    private void SweepTextCache()
    {
        if (_frame % TextCacheSweepFrames != 0)
        {
            return;
        }

        foreach (var (text, layout) in _layouts)
        {
            if (_frame - layout.FrameLastDrawn > TextCacheSweepFrames)
            {
                _staleTexts.Add(text);
            }
        }

        // The stale widgets are gathered first and removed after the walk over the dictionary;
        // clearing the list afterwards also lets go of them.
        foreach (var text in _staleTexts)
        {
            _layouts.Remove(text);
        }

        _staleTexts.Clear();
    }

    private static void DrawTexture(Texture2D texture, Rectangle source, Rectangle dest, RlColor tint)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        DrawCapture.Active?.Image(texture, source, dest, tint);
    }

    /// <summary>A y-up pixel rectangle as raylib's y-down one.</summary>
    private static Rectangle ToScreen(ScreenRect r) => new(r.X, Screen.Height - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// Shrinks one side to match the aspect and centres the result: 200 by 100 at aspect 1 becomes
    /// 100 by 100, moved 50 to the right. An aspect or height of zero or less leaves the rectangle
    /// as it is, which avoids dividing by zero.
    /// </summary>
    private static ScreenRect Fit(ScreenRect r, float aspect)
    {
        if (aspect <= 0f || r.Height <= 0f)
        {
            return r;
        }

        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new ScreenRect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
    }

    /// <summary>
    /// Releases only the shader made in the constructor; the sprites and fonts were passed in and
    /// are left alone.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_maskShader);
}
