/*
 * Paints the 2D interface in immediate mode through Raylib, in separate passes that each paint
 * over whatever is already on the screen, so the order in which the caller runs them decides what
 * covers what. DrawWidgets walks the interface's draw order and sends each widget to the helper
 * for its kind, then DrawBanners and DrawOverlay add the adverts from runtime.Ads. Textures come
 * from the DeviceCache and text goes through the TextDrawer, while the helpers at the end convert
 * and grow rectangles. DrawWidgets and DrawBanners also leave a record of what they drew, which
 * stays readable until their next run.
 */
using System.Numerics;
using Furrow.Engine.Ads;
using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Raylib_cs;
using RL = Furrow.Engine.Raylib.Draw2D;
using EngineColor = Furrow.Engine.Core.Color;

namespace Furrow.Engine.Raylib;

/// <summary>Draws the widgets of the canvases in their order, then the advert banners and the interstitial overlay above everything.</summary>
internal sealed class WidgetDrawer
{
    private readonly DeviceCache _cache;
    private readonly TextDrawer _text;

    public WidgetDrawer(DeviceCache cache, TextDrawer text)
    {
        _cache = cache;
        _text = text;
    }

    /// <summary>Uploads the textures of every panel and image of the scene, hidden ones too (before its first frame).</summary>
    public void Prepare(Runtime runtime)
    {
        // One list serves all the roots and is read once after the loop, so this relies on
        // GetAllInChildren adding to it rather than replacing its content.
        var widgets = new List<Widget>();
        IReadOnlyList<SceneObject> roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetAllInChildren(widgets, includeInactive: true);
        }
        foreach (Widget w in widgets)
        {
            if (w is Panel { Texture: { } pt })
            {
                // The returned texture is dropped: the call only fills the cache, under the same
                // key that DrawPanel and DrawImage look up later.
                _cache.Get(pt);
            }
            else if (w is ImageWidget { Texture: { } it })
            {
                _cache.Get(it);
            }
        }
    }

    /// <summary>
    /// Both lists are cleared and refilled by DrawWidgets, and the public properties expose these
    /// same instances. A caller that needs the entries beyond the next DrawWidgets must copy them.
    /// </summary>
    private readonly List<TextLabel> _overflowing = [];
    private readonly List<(TextLabel Label, PixelRect Bounds)> _drawnText = [];

    /// <summary>The labels of the last frame with text, and where their text stood.</summary>
    public IReadOnlyList<(TextLabel Label, PixelRect Bounds)> DrawnText => _drawnText;

    /// <summary>The labels of the last frame whose text ran over its rectangle even at the smallest size it may take.</summary>
    public IReadOnlyList<TextLabel> Overflowing => _overflowing;

    // A label without a size of its own (a button's caption centred on a point) fits the widget it sits on.
    private static PixelRect FitRectOf(TextLabel t)
    {
        // Both sides must reach 2 pixels: a label 300 wide and 1 high still goes on to its
        // ancestors.
        if (t.Rect.Width >= 2f && t.Rect.Height >= 2f)
        {
            return t.Rect;
        }
        // The search starts at the parent and the nearest laid-out widget of usable size wins. If
        // none is found the label's own small rectangle is returned, so the result can still be
        // close to empty.
        for (SceneObject? o = t.Object.Parent; o is not null; o = o.Parent)
        {
            if (o.Get<Widget>() is { IsLaidOut: true } w && w.Rect.Width >= 2f && w.Rect.Height >= 2f)
            {
                return w.Rect;
            }
        }
        return t.Rect;
    }

    /// <summary>
    /// Later widgets paint over earlier ones. The hover and focus marks wait until the loop is
    /// done, so that no widget can cover them.
    /// </summary>
    public void DrawWidgets(Runtime runtime)
    {
        IReadOnlyList<Widget> order = runtime.Interface.DrawOrder;
        float textScale = runtime.Interface.TextScale;
        _overflowing.Clear();
        _drawnText.Clear();
        Button? focused = null;
        Button? hovered = null;
        for (int i = 0; i < order.Count; i++)
        {
            Widget w = order[i];
            // A widget skipped here also stays out of both label lists and cannot take the hover
            // or focus mark.
            if (!w.IsLive || w.Object.IsDestroyed)
            {
                continue;
            }
            switch (w)
            {
                case Panel p:
                    DrawPanel(p);
                    break;
                case ImageWidget img:
                    DrawImage(img);
                    break;
                // The text size is the product of three factors: size 20 at scale 1.5 with a text
                // scale of 1.2 asks for 36. The rectangle and size that come back are handed to
                // the label through Drawn.
                case TextLabel t:
                    (PixelRect drawn, float drawnSize) = _text.Draw(t.Text, t.Rect, FitRectOf(t), t.Size * t.Scale * textScale, t.Font?.Bold ?? false, t.Alignment, t.Wrap, SceneRenderer.ToRl(t.DrawColor), t.Shadow, out bool over);
                    t.Drawn(drawn, drawnSize);
                    if (over)
                    {
                        _overflowing.Add(t);
                    }
                    // An empty label still goes through the drawer and gets its result, but is not
                    // listed.
                    if (t.Text.Length > 0)
                    {
                        _drawnText.Add((t, drawn));
                    }
                    break;
                case Slider s:
                    DrawSlider(s);
                    break;
                // A button paints nothing in the loop and is only remembered. If several qualify,
                // the last in draw order gets the mark.
                case Button b:
                    if (b.IsFocused)
                    {
                        focused = b;
                    }
                    if (b.IsHovered && b.Interactable)
                    {
                        hovered = b;
                    }
                    break;
            }
        }
        // A button that is both hovered and focused gets the focus ring alone.
        if (hovered is not null && hovered != focused)
        {
            // The pointer over a button: a light veil and a thin white edge, on any button style.
            Rectangle r = Grow(hovered.Rect, 1f * hovered.Scale);
            RL.DrawRectangleRounded(r, 0.25f, 8, new Raylib_cs.Color(255, 255, 255, 38));
            RL.DrawRectangleRoundedLinesEx(r, 0.25f, 8, MathF.Max(2f, 2f * hovered.Scale), new Raylib_cs.Color(255, 255, 255, 220));
        }
        if (focused is not null)
        {
            // The keyboard / gamepad focus reads on any background: a dark band under a bold yellow ring.
            float width = MathF.Max(4f, 5f * focused.Scale);
            // At scale 1 the width is 5, so the dark line is based 8 pixels outside the button and
            // the yellow one 3. At scale 0.5 the minimum holds the width at 4, giving 5.5 and 1.5.
            // Yellow is drawn last, so it stays on top where the two meet.
            Rectangle outer = Grow(focused.Rect, width + 3f * focused.Scale);
            RL.DrawRectangleRoundedLinesEx(outer, 0.25f, 8, MathF.Max(2f, 2f * focused.Scale), new Raylib_cs.Color(20, 24, 20, 230));
            Rectangle r = Grow(focused.Rect, 3f * focused.Scale);
            RL.DrawRectangleRoundedLinesEx(r, 0.25f, 8, width, new Raylib_cs.Color(255, 214, 64, 255));
        }
    }

    /// <summary>
    /// A texture takes the place of the flat fill and is stretched to the whole rectangle;
    /// roundness then shapes only the outline. The outline does not depend on the fill, so a panel
    /// with a fully transparent colour can still show as a bare frame.
    /// </summary>
    private void DrawPanel(Panel p)
    {
        Rectangle r = Rect(p.Rect);
        Raylib_cs.Color c = SceneRenderer.ToRl(p.DrawColor);
        if (p.Texture is not null)
        {
            Texture2D tex = _cache.Get(p.Texture);
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, c);
        }
        else if (c.A > 0)
        {
            if (p.Roundness > 0f)
            {
                RL.DrawRectangleRounded(r, Math.Clamp(p.Roundness, 0f, 1f), 10, c);
            }
            else
            {
                RL.DrawRectangleRec(r, c);
            }
        }
        if (p.OutlineWidth > 0f)
        {
            // An outline of 2 at scale 0.3 would be 0.6 pixels; the floor keeps it at 1.
            float w = MathF.Max(1f, p.OutlineWidth * p.Scale);
            Raylib_cs.Color oc = SceneRenderer.ToRl(p.OutlineColor);
            if (p.Roundness > 0f)
            {
                RL.DrawRectangleRoundedLinesEx(r, Math.Clamp(p.Roundness, 0f, 1f), 10, w, oc);
            }
            else
            {
                RL.DrawRectangleLinesEx(r, w, oc);
            }
        }
    }

    private void DrawImage(ImageWidget img)
    {
        if (img.Texture is null)
        {
            return;
        }
        Texture2D tex = _cache.Get(img.Texture);
        PixelRect pr = img.Rect;
        // The size test keeps the divisions below away from zero.
        if (img.KeepAspect && tex.Width > 0 && tex.Height > 0)
        {
            // The smaller ratio makes the whole image fit, centred. A 200 by 100 texture in a 300
            // by 300 rectangle gets k = 1.5, so it is drawn 300 by 150, starting 75 pixels down.
            float k = MathF.Min(pr.Width / tex.Width, pr.Height / tex.Height);
            float w = tex.Width * k;
            float h = tex.Height * k;
            pr = new PixelRect(pr.X + (pr.Width - w) / 2f, pr.Y + (pr.Height - h) / 2f, w, h);
        }
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Rect(pr), Vector2.Zero, 0f, SceneRenderer.ToRl(img.DrawColor));
    }

    private static void DrawSlider(Slider s)
    {
        PixelRect pr = s.Rect;
        float h = pr.Height;
        float round = 0.5f;
        RL.DrawRectangleRounded(Rect(pr), round, 10, SceneRenderer.ToRl(s.BackColor));
        float f = Math.Clamp(s.Fraction, 0f, 1f);
        if (f > 0f)
        {
            // The fill is never narrower than half the bar's height: on a 200 by 20 bar, a
            // fraction of 0.01 gives 10 pixels instead of 2. Zero skips the fill altogether.
            var fill = new PixelRect(pr.X, pr.Y, MathF.Max(h * 0.5f, pr.Width * f), pr.Height);
            RL.DrawRectangleRounded(Rect(fill), round, 10, SceneRenderer.ToRl(s.FillColor));
        }
        if (s.ShowHandle)
        {
            // The handle stands at the true fraction, not at the end of a widened fill. On a bar
            // 20 high its radius is 15, so it reaches 5 pixels above and below, and 15 past the
            // bar's end at fraction 0 or 1.
            float cx = pr.X + pr.Width * f;
            float radius = h * 0.75f;
            var center = new Vector2(cx, pr.Y + h / 2f);
            // The shadow comes first and 2 pixels lower, so only its lower rim shows under the
            // handle.
            RL.DrawCircleV(center + new Vector2(0f, 2f), radius, new Raylib_cs.Color(0, 0, 0, 70));
            RL.DrawCircleV(center, radius, SceneRenderer.ToRl(s.HandleColor));
            RL.DrawCircleLinesV(center, radius, new Raylib_cs.Color(0, 0, 0, 90));
        }
    }

    /// <summary>Banner frames drawn in the last frame (filled or loading; a failed one draws nothing).</summary>
    public int BannersDrawn { get; private set; }

    /// <summary>
    /// Visible banners at their slots: house content once filled, an empty frame while loading; a banner that failed
    /// to fill draws nothing (a grey box for the rest of the run would read as a placeholder).
    /// </summary>
    public void DrawBanners(Runtime runtime, float width, float height)
    {
        BannersDrawn = 0;
        IReadOnlyList<BannerView> banners = runtime.Ads.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            BannerView b = banners[i];
            if (!b.IsVisible || b.State is AdLoadState.Destroyed or AdLoadState.Failed)
            {
                continue;
            }
            (float w, float h) = b.PixelSize(width, height);
            // Positions not named here are centred: a banner 728 wide in a 1280 window starts at
            // 276. Likewise, whatever is not a bottom position sits at the top.
            float x = b.Position switch
            {
                BannerPosition.TopLeft or BannerPosition.BottomLeft => 0f,
                BannerPosition.TopRight or BannerPosition.BottomRight => width - w,
                _ => (width - w) / 2f,
            };
            float y = b.Position is BannerPosition.Bottom or BannerPosition.BottomLeft or BannerPosition.BottomRight ? height - h : 0f;
            var r = new PixelRect(x, y, w, h);
            BannersDrawn++;
            // A loaded banner whose content is not a HouseAdvert gets the same empty frame as a
            // loading one.
            if (b.State == AdLoadState.Loaded && b.Content is HouseAdvert ad)
            {
                DrawHouseBanner(ad, r);
            }
            else
            {
                RL.DrawRectangleRec(Rect(r), new Raylib_cs.Color(20, 20, 24, 110));
                RL.DrawRectangleLinesEx(Rect(r), 1f, new Raylib_cs.Color(230, 230, 230, 150));
            }
        }
    }

    private void DrawHouseBanner(HouseAdvert ad, PixelRect r)
    {
        RL.DrawRectangleRec(Rect(r), SceneRenderer.ToRl(ad.Background));
        Raylib_cs.Color accent = SceneRenderer.ToRl(ad.Accent);
        RL.DrawRectangleRec(new Rectangle(r.X, r.Y, 6f, r.Height), accent);
        float pad = 10f;
        // Sizes follow the banner's height up to a cap. At height 50 the headline is 19 and the
        // line below it 13, in a box from 28.8 to 46.2; at height 100 the caps of 20 and 13 apply.
        float headSize = MathF.Min(20f, r.Height * 0.38f);
        // The text starts 14 pixels in and its box ends 36 before the right edge, which leaves 10
        // pixels to the badge.
        _text.Draw(ad.Headline, new PixelRect(r.X + pad + 4f, r.Y + 4f, r.Width - 2 * pad - 30f, headSize * 1.2f), headSize, true, TextAlignment.TopLeft, false, accent, false);
        _text.Draw(ad.Line, new PixelRect(r.X + pad + 4f, r.Y + 6f + headSize * 1.2f, r.Width - 2 * pad - 30f, r.Height - headSize * 1.4f - 6f), MathF.Min(13f, r.Height * 0.26f), false, TextAlignment.TopLeft, true, SceneRenderer.ToRl(Contrast(ad.Background)), false);
        // The little "Ad" badge banners carry.
        var badge = new PixelRect(r.Right - 26f, r.Y + 3f, 22f, 14f);
        RL.DrawRectangleRec(Rect(badge), new Raylib_cs.Color(255, 204, 0, 255));
        _text.Draw("Ad", badge, 11f, true, TextAlignment.Center, false, new Raylib_cs.Color(30, 30, 30, 255), false);
    }

    /// <summary>The open interstitial over the whole window with its close control.</summary>
    public void DrawOverlay(Runtime runtime, float width, float height, Vector2 pointer)
    {
        InterstitialAd? ad = runtime.Ads.Overlay;
        if (ad is null)
        {
            return;
        }
        HouseAdvert? content = ad.Content;
        // Without content the page still covers the window, in these fallback colours, and keeps
        // its label and close control.
        EngineColor bg = content?.Background ?? new EngineColor(0.1f, 0.1f, 0.12f);
        EngineColor accentC = content?.Accent ?? EngineColor.White;
        Raylib_cs.Color accent = SceneRenderer.ToRl(accentC);
        // The extra pixel makes up for the fraction the cast cuts off: a width of 1279.6 becomes
        // 1280.
        RL.DrawRectangle(0, 0, (int)width + 1, (int)height + 1, SceneRenderer.ToRl(bg));
        // A soft diagonal band gives the page some depth.
        RL.DrawRectangleGradientV(0, (int)(height * 0.55f), (int)width + 1, (int)(height * 0.45f) + 1, new Raylib_cs.Color(0, 0, 0, 0), new Raylib_cs.Color(0, 0, 0, 90));
        // Most positions are fractions of the window, while sizes grow by s. The smaller ratio
        // rules: 1920 by 1080 gives 1.5, but 2560 by 720 stays at 1.
        float s = MathF.Min(width / 1280f, height / 720f);
        RL.DrawRectangleRec(new Rectangle(width * 0.2f, height * 0.36f, width * 0.6f, 6f * s), accent);
        if (content is not null)
        {
            _text.Draw(content.Headline, new PixelRect(0, height * 0.2f, width, 90f * s), 72f * s, true, TextAlignment.Center, false, accent, true);
            _text.Draw(content.Line, new PixelRect(width * 0.15f, height * 0.42f, width * 0.7f, 120f * s), 32f * s, false, TextAlignment.Top, true, SceneRenderer.ToRl(Contrast(content.Background)), false);
            var cta = new PixelRect(width / 2f - 160f * s, height * 0.66f, 320f * s, 64f * s);
            RL.DrawRectangleRounded(Rect(cta), 0.5f, 10, accent);
            _text.Draw("Find out more", cta, 28f * s, true, TextAlignment.Center, false, SceneRenderer.ToRl(bg), false);
        }
        _text.Draw("Advertisement", new PixelRect(16f, 16f, 300f, 24f), 16f, false, TextAlignment.TopLeft, false, new Raylib_cs.Color(255, 255, 255, 160), false);
        // One rectangle gives both the hover test and the circle, whose radius is half its width.
        // The pointer therefore also counts as hovering in the corners outside the circle. Nothing
        // is closed here; the method only draws.
        PixelRect close = runtime.Ads.CloseControl(width);
        bool hover = close.Contains(pointer);
        var c = close.Center;
        float radius = close.Width / 2f;
        RL.DrawCircleV(c, radius, hover ? new Raylib_cs.Color(255, 255, 255, 255) : new Raylib_cs.Color(255, 255, 255, 210));
        // With a radius of 20, k is 8.4 and each arm of the cross reaches about 11.9 from the
        // centre, well inside the circle.
        float k = radius * 0.42f;
        var ink = new Raylib_cs.Color(30, 30, 30, 255);
        RL.DrawLineEx(c - new Vector2(k, k), c + new Vector2(k, k), 4f, ink);
        RL.DrawLineEx(c + new Vector2(-k, k), c + new Vector2(k, -k), 4f, ink);
    }

    private static EngineColor Contrast(EngineColor bg)
    {
        // Green weighs most, as the eye sees it brightest. A mid grey of 0.5 gives 0.5 and so
        // light text; pure yellow gives 0.89 and dark text.
        float lum = 0.3f * bg.R + 0.59f * bg.G + 0.11f * bg.B;
        return lum > 0.55f ? new EngineColor(0.1f, 0.1f, 0.12f) : new EngineColor(0.95f, 0.95f, 0.95f);
    }

    internal static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Each side moves out by the given amount and the centre stays put: 100 by 40 grown by 8
    /// becomes 116 by 56.
    /// </summary>
    private static Rectangle Grow(PixelRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
