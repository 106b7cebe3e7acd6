using System.Numerics;
using Furrow.Engine.UI;
using Raylib_cs;
using RL = Furrow.Engine.Raylib.Draw2D;
using EngineTexture = Furrow.Engine.Rendering.Texture;

namespace Furrow.Engine.Raylib;

/// <summary>The immediate-mode interface in the window: each call draws at once; a button reports a click made on it this frame.</summary>
public sealed class RaylibInterface : ImmediateInterface
{
    private static readonly InterfaceStyle DefaultLabel = new() { Background = Core.Color.Clear };
    private static readonly InterfaceStyle DefaultBox = new() { Alignment = TextAlignment.Top };
    private static readonly InterfaceStyle DefaultButton = new() { Alignment = TextAlignment.Center, Background = new Core.Color(0.2f, 0.22f, 0.26f, 0.9f) };

    private readonly DeviceCache _cache;
    private readonly TextDrawer _text;
    private float _width;
    private float _height;
    private Vector2 _pointer;
    private bool _clickPending;
    private bool _held;

    internal RaylibInterface(DeviceCache cache, TextDrawer text)
    {
        _cache = cache;
        _text = text;
    }

    public override float ScreenWidth => _width;

    public override float ScreenHeight => _height;

    /// <summary>Starts a pass: the window size, the pointer, and whether a click may be reported (not while an advert covers the window).</summary>
    internal void BeginPass(float width, float height, Vector2 pointer, bool clicked, bool held)
    {
        _width = width;
        _height = height;
        _pointer = pointer;
        _clickPending = clicked;
        _held = held;
    }

    public override void Label(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        InterfaceStyle s = style ?? DefaultLabel;
        if (style is not null && s.Background.A > 0f && s.BackgroundTexture is not null)
        {
            DrawBackground(rect, s);
        }
        _text.Draw(text, rect, s.FontSize, s.Bold, s.Alignment, true, SceneRenderer.ToRl(s.TextColor), false, fit: false);
    }

    // The same as the string form, through the text drawer's recent texts: a changing figure makes no string.
    public override void Label(PixelRect rect, ReadOnlySpan<char> text, InterfaceStyle? style = null)
    {
        InterfaceStyle s = style ?? DefaultLabel;
        if (style is not null && s.Background.A > 0f && s.BackgroundTexture is not null)
        {
            DrawBackground(rect, s);
        }
        _text.Draw(text, rect, s.FontSize, s.Bold, s.Alignment, true, SceneRenderer.ToRl(s.TextColor), false);
    }

    public override void Box(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        InterfaceStyle s = style ?? DefaultBox;
        DrawBackground(rect, s);
        _text.Draw(text, Inset(rect, 4f), s.FontSize, s.Bold, s.Alignment, true, SceneRenderer.ToRl(s.TextColor), false, fit: false);
    }

    public override bool Button(PixelRect rect, string text, InterfaceStyle? style = null)
    {
        InterfaceStyle s = style ?? DefaultButton;
        bool hover = rect.Contains(_pointer);
        DrawButtonBack(rect, s, hover);
        _text.Draw(text, Inset(rect, 4f), s.FontSize, s.Bold, style is null ? TextAlignment.Center : s.Alignment, true, SceneRenderer.ToRl(s.TextColor), false, fit: false);
        return TakeClick(hover);
    }

    public override bool Button(PixelRect rect, EngineTexture image, InterfaceStyle? style = null)
    {
        bool hover = rect.Contains(_pointer);
        if (style is not null)
        {
            DrawButtonBack(rect, style, hover);
        }
        Texture2D tex = _cache.Get(image);
        byte shade = (byte)(hover ? (_held ? 200 : 255) : 235);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), WidgetDrawer.Rect(rect), Vector2.Zero, 0f, new Raylib_cs.Color(shade, shade, shade, (byte)255));
        return TakeClick(hover);
    }

    public override void DrawTexture(PixelRect rect, EngineTexture texture, Core.Color? tint = null)
    {
        Texture2D tex = _cache.Get(texture);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), WidgetDrawer.Rect(rect), Vector2.Zero, 0f, SceneRenderer.ToRl(tint ?? Core.Color.White));
    }

    // One click reaches one button: the first one under the pointer in this pass.
    private bool TakeClick(bool hover)
    {
        if (hover && _clickPending)
        {
            _clickPending = false;
            return true;
        }
        return false;
    }

    private void DrawBackground(PixelRect rect, InterfaceStyle s) => DrawBackground(rect, s.Background, s.BackgroundTexture);

    private void DrawBackground(PixelRect rect, Core.Color background, EngineTexture? texture)
    {
        if (texture is { Width: 1, Height: 1 })
        {
            // A one-pixel picture samples as its one colour wherever it is drawn: a quad of that colour (times the
            // tint) shows the same and joins the batch. The panels recolour such a picture before every box they
            // fill; uploading it and closing the batch each time cost about 0.3 ms a box in the software renderer.
            byte[] px = texture.Pixels;
            Core.Color tint = background.A > 0f ? background : Core.Color.White;
            var c = new Raylib_cs.Color(
                (byte)(px[0] * tint.R + 0.5f), (byte)(px[1] * tint.G + 0.5f), (byte)(px[2] * tint.B + 0.5f), (byte)(px[3] * tint.A + 0.5f));
            if (c.A > 0)
            {
                RL.DrawRectangleRec(WidgetDrawer.Rect(rect), c);
            }
        }
        else if (texture is not null)
        {
            // A picture recoloured since its last draw in this pass: the quads already batched keep the old pixels.
            if (_cache.IsStale(texture))
            {
                Rlgl.DrawRenderBatchActive();
            }
            Texture2D tex = _cache.Get(texture);
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), WidgetDrawer.Rect(rect), Vector2.Zero, 0f, SceneRenderer.ToRl(background.A > 0f ? background : Core.Color.White));
        }
        else if (background.A > 0f)
        {
            RL.DrawRectangleRounded(WidgetDrawer.Rect(rect), 0.12f, 6, SceneRenderer.ToRl(background));
        }
    }

    private void DrawButtonBack(PixelRect rect, InterfaceStyle s, bool hover)
    {
        Core.Color bg = s.Background;
        if (hover)
        {
            float k = _held ? 0.8f : 1.25f;
            bg = new Core.Color(MathF.Min(1f, bg.R * k + 0.04f), MathF.Min(1f, bg.G * k + 0.04f), MathF.Min(1f, bg.B * k + 0.04f), bg.A);
        }
        DrawBackground(rect, bg, s.BackgroundTexture);
        RL.DrawRectangleRoundedLinesEx(WidgetDrawer.Rect(rect), 0.12f, 6, 1f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(hover ? 140 : 60)));
    }

    private static PixelRect Inset(PixelRect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2 * by), MathF.Max(0f, r.Height - 2 * by));
}
