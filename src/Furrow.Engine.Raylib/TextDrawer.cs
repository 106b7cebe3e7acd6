using System.Numerics;
using System.Text;
using Furrow.Engine.UI;
using Raylib_cs;
using RL = Furrow.Engine.Raylib.Draw2D;

namespace Furrow.Engine.Raylib;

/// <summary>
/// Text on screen: the TTF a package ships beside the program (assets/fonts), else one found on the system, rasterised at a few sizes and drawn from the nearest one (raylib's
/// built-in font when there is none). Laid-out lines are cached by text, size and width, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];

    private static readonly string[] RegularCandidates =
    [
        Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Font?[] _regular = new Font?[Sizes.Length];
    private readonly Font?[] _bold = new Font?[Sizes.Length];
    private readonly Dictionary<LayoutKey, Layout> _layouts = [];
    private readonly int[] _codepoints;

    public TextDrawer()
    {
        _regularPath = FirstExisting(RegularCandidates);
        _boldPath = FirstExisting(BoldCandidates) ?? _regularPath;
        _codepoints = Codepoints();
        // The first drawer of the process takes the fonts rasterised while its window opened.
        _ahead = Interlocked.Exchange(ref _rasterisedAhead, null);
    }

    // Latin-1, the dash and the minus sign (the ghost splits) cover the game's texts; the rest falls back to '?'.
    private static int[] Codepoints()
    {
        int[] codepoints = new int[226];
        for (int i = 0; i < 224; i++)
        {
            codepoints[i] = 32 + i;
        }
        codepoints[224] = 0x2014;
        codepoints[225] = 0x2212;
        return codepoints;
    }

    /// <summary>One size of a face rasterised off the drawing thread: its glyphs, where they sit, and the atlas image.</summary>
    private readonly struct Raster(nint glyphs, nint recs, Image atlas, int size, int count)
    {
        public readonly nint Glyphs = glyphs;
        public readonly nint Recs = recs;
        public readonly Image Atlas = atlas;
        public readonly int Size = size;
        public readonly int Count = count;
    }

    private static Task<Raster>?[]? _rasterisedAhead;
    private readonly Task<Raster>?[]? _ahead;

    /// <summary>
    /// Starts rasterising every size of both faces on worker threads (raylib's font rasteriser needs no drawing
    /// context; only the atlas's upload does, on first use). Called before the window opens, which takes a while; the
    /// next <see cref="TextDrawer"/> made takes them.
    /// </summary>
    public static void RasteriseAhead()
    {
        if (Volatile.Read(ref _rasterisedAhead) is not null)
        {
            return;
        }
        string? regular = FirstExisting(RegularCandidates);
        string? bold = FirstExisting(BoldCandidates) ?? regular;
        if (regular is null || bold is null)
        {
            return;
        }
        int[] codepoints = Codepoints();
        var tasks = new Task<Raster>?[2 * Sizes.Length];
        Task<byte[]> regularData = Task.Run(() => File.ReadAllBytes(regular));
        Task<byte[]> boldData = bold == regular ? regularData : Task.Run(() => File.ReadAllBytes(bold));
        // The biggest sizes take longest: started first.
        for (int i = Sizes.Length - 1; i >= 0; i--)
        {
            int size = Sizes[i];
            tasks[2 * i] = regularData.ContinueWith(d => Rasterise(d.Result, size, codepoints), TaskScheduler.Default);
            tasks[2 * i + 1] = boldData.ContinueWith(d => Rasterise(d.Result, size, codepoints), TaskScheduler.Default);
        }
        Interlocked.CompareExchange(ref _rasterisedAhead, tasks, null);
    }

    // What raylib's LoadFontEx does for a TTF before it uploads the atlas (the same glyphs, padding and packing).
    private static Raster Rasterise(byte[] data, int size, int[] codepoints)
    {
        const int padding = 4;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return default;
            }
            Rectangle* recs = null;
            Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            // As raylib keeps them: each glyph's image cut from the atlas, with its alpha.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Raster((nint)glyphs, (nint)recs, atlas, size, codepoints.Length);
        }
    }

    // A font rasterised ahead, uploaded now; null when there is none for it (or it failed).
    private Font? TakeAhead(bool bold, int bucket)
    {
        if (_ahead is null || _ahead[2 * bucket + (bold ? 1 : 0)] is not Task<Raster> task)
        {
            return null;
        }
        _ahead[2 * bucket + (bold ? 1 : 0)] = null;
        Raster r;
        try
        {
            r = task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (r.Glyphs == 0)
        {
            return null;
        }
        var font = new Font
        {
            BaseSize = r.Size,
            GlyphCount = r.Count,
            GlyphPadding = 4,
            Glyphs = (GlyphInfo*)r.Glyphs,
            Recs = (Rectangle*)r.Recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib_cs.Raylib.UnloadImage(r.Atlas);
        return font;
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath => _regularPath;

    private readonly record struct LayoutKey(string Text, bool Bold, int SizeBucket, float Size, float Width);

    private readonly record struct FitKey(string Text, bool Bold, float Size, float Width, float Height, bool Wrap);

    private readonly Dictionary<FitKey, float> _fits = [];

    private sealed class Layout
    {
        public readonly List<byte[]> Lines = [];
        public readonly List<float> Widths = [];
        public float Height;
        public float MaxWidth;
    }

    private static string? FirstExisting(string[] paths)
    {
        foreach (string p in paths)
        {
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    private int Bucket(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= size * 0.95f)
            {
                return i;
            }
        }
        return Sizes.Length - 1;
    }

    /// <summary>Makes every size of both faces now (each takes milliseconds to rasterise), not on first use.</summary>
    public void PrepareFonts()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            FontFor(false, i);
            FontFor(true, i);
        }
    }

    private Font FontFor(bool bold, int bucket)
    {
        Font?[] set = bold ? _bold : _regular;
        if (set[bucket] is Font f)
        {
            return f;
        }
        string? path = bold ? _boldPath : _regularPath;
        Font font = RL.GetFontDefault();
        if (path is not null)
        {
            Font loaded = TakeAhead(bold, bucket) ?? RL.LoadFontEx(path, Sizes[bucket], _codepoints, _codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
            {
                font = loaded;
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }
        set[bucket] = font;
        return font;
    }

    /// <summary>
    /// Draws text inside a rectangle with an alignment; wraps at the rectangle's width when asked. With
    /// <paramref name="fit"/> the text shrinks until it fits; without, it keeps its size (the immediate-mode interface
    /// lays out small rectangles whose text is meant to run over them, and its numbers change every frame). Returns
    /// where the letters went and at what size (an empty rectangle and 0 when nothing was drawn).
    /// </summary>
    public (PixelRect Bounds, float Size) Draw(string text, PixelRect rect, float size, bool bold, TextAlignment align, bool wrap, Raylib_cs.Color color, bool shadow, bool fit = true) =>
        Draw(text, rect, fit ? rect : default, size, bold, align, wrap, color, shadow, out _);

    /// <summary>
    /// As above, shrinking the text to fit <paramref name="fitRect"/> (a label without a size of its own fits the
    /// panel or button it sits on); an empty fit rectangle keeps the size. <paramref name="over"/> says whether the
    /// text still runs over the fit rectangle at the smallest size it may take.
    /// </summary>
    public (PixelRect Bounds, float Size) Draw(string text, PixelRect rect, PixelRect fitRect, float size, bool bold, TextAlignment align, bool wrap, Raylib_cs.Color color, bool shadow, out bool over)
    {
        over = false;
        if (string.IsNullOrEmpty(text) || size <= 0.5f || color.A == 0)
        {
            return (default, 0f);
        }
        if (fitRect.Width >= 2f && fitRect.Height >= 2f)
        {
            size = FitSize(text, size, bold, fitRect, wrap);
            int b = Bucket(size);
            Layout fitted = LayoutOf(text, FontFor(bold, b), bold, b, size, wrap ? fitRect.Width : float.PositiveInfinity);
            // As the fitting judges: a line may stand a little above and below a short rectangle.
            over = fitted.MaxWidth > fitRect.Width + 1f || fitted.Height > AllowedHeight(fitted, fitRect, size) + 1f;
        }
        int bucket = Bucket(size);
        Font font = FontFor(bold, bucket);
        Layout layout = LayoutOf(text, font, bold, bucket, size, wrap ? rect.Width : float.PositiveInfinity);
        float lineH = size * 1.18f;
        float y = align switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Bottom - layout.Height,
            _ => rect.Y + (rect.Height - layout.Height) / 2f,
        };
        float spacing = size / 24f;
        float left = float.MaxValue;
        float right = float.MinValue;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.Widths[i];
            float x = align switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.Right - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + w);
            fixed (byte* p = layout.Lines[i])
            {
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH + (lineH - size) / 2f));
                if (shadow)
                {
                    float o = MathF.Max(1f, size * 0.06f);
                    RL.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, o), size, spacing, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f)));
                }
                RL.DrawTextEx(font, (sbyte*)p, pos, size, spacing, color);
            }
        }
        return layout.Lines.Count == 0 ? (default, size) : (new PixelRect(left, y, right - left, layout.Height), size);
    }

    /// <summary>
    /// The size at which the text fits its rectangle: as asked when it fits, otherwise shrunk (wrapped text re-wraps at
    /// each try) down to a third of it. A line may stand a little above and below a short rectangle; only clear
    /// overflows shrink. Found once per text, size and rectangle.
    /// </summary>
    private float FitSize(string text, float size, bool bold, PixelRect rect, bool wrap)
    {
        if (rect.Width < 2f || rect.Height < 2f)
        {
            return size;
        }
        var key = new FitKey(text, bold, size, rect.Width, rect.Height, wrap);
        if (_fits.TryGetValue(key, out float fitted))
        {
            return fitted;
        }
        if (_fits.Count > 2048)
        {
            _fits.Clear();
        }
        fitted = size;
        float floor = MathF.Max(8f, size / 3f);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int bucket = Bucket(fitted);
            Layout l = LayoutOf(text, FontFor(bold, bucket), bold, bucket, fitted, wrap ? rect.Width : float.PositiveInfinity);
            float over = MathF.Max(l.MaxWidth / rect.Width, l.Height / AllowedHeight(l, rect, fitted));
            if (over <= 1.001f || fitted <= floor)
            {
                break;
            }
            // Wrapped text gains lines as it shrinks less than its area does; step more gently there.
            fitted = MathF.Max(floor, fitted / (wrap ? MathF.Sqrt(over) : over) * 0.97f);
        }
        _fits[key] = fitted;
        return fitted;
    }

    // One line may stand a little above and below a short rectangle; several lines stay inside it.
    private static float AllowedHeight(Layout l, PixelRect rect, float size) =>
        l.Lines.Count > 1 ? rect.Height + 0.01f : MathF.Max(rect.Height * 1.15f, size * 1.18f + 0.01f);

    private Layout LayoutOf(string text, Font font, bool bold, int bucket, float size, float width)
    {
        var key = new LayoutKey(text, bold, bucket, size, width);
        if (_layouts.TryGetValue(key, out Layout? l))
        {
            return l;
        }
        if (_layouts.Count > 2048)
        {
            // Texts that change every frame (timers) would otherwise pile up.
            _layouts.Clear();
        }
        l = new Layout();
        float spacing = size / 24f;
        string[] paragraphs = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        foreach (string para in paragraphs)
        {
            if (float.IsPositiveInfinity(width))
            {
                AddLine(l, font, para, size, spacing);
                continue;
            }
            string[] words = para.Split(' ');
            var line = new StringBuilder();
            foreach (string word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font, attempt, size, spacing) > width)
                {
                    AddLine(l, font, line.ToString(), size, spacing);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(attempt);
                }
            }
            AddLine(l, font, line.ToString(), size, spacing);
        }
        l.Height = l.Lines.Count * size * 1.18f;
        _layouts[key] = l;
        return l;
    }

    private static void AddLine(Layout l, Font font, string line, float size, float spacing)
    {
        l.Lines.Add(Utf8(line));
        float w = Measure(font, line, size, spacing);
        l.Widths.Add(w);
        l.MaxWidth = MathF.Max(l.MaxWidth, w);
    }

    /// <summary>Width and height of one line of text.</summary>
    public Vector2 MeasureLine(string text, float size, bool bold)
    {
        Font font = FontFor(bold, Bucket(size));
        return new Vector2(Measure(font, text, size, size / 24f), size * 1.18f);
    }

    private static float Measure(Font font, string text, float size, float spacing)
    {
        byte[] b = Utf8(text);
        fixed (byte* p = b)
        {
            return RL.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }

    private static byte[] Utf8(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        var b = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        return b;
    }

    public void Dispose()
    {
        // Sizes rasterised ahead and never drawn with.
        for (int i = 0; _ahead is not null && i < _ahead.Length; i++)
        {
            if (_ahead[i] is Task<Raster> task)
            {
                _ahead[i] = null;
                if (task.Wait(TimeSpan.FromSeconds(5)) && task.Result.Glyphs != 0)
                {
                    Raster r = task.Result;
                    Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
                    Raylib_cs.Raylib.MemFree((void*)r.Recs);
                    Raylib_cs.Raylib.UnloadImage(r.Atlas);
                }
            }
        }
        Font def = RL.GetFontDefault();
        foreach (Font?[] set in new[] { _regular, _bold })
        {
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i] is Font f && f.Texture.Id != def.Texture.Id)
                {
                    RL.UnloadFont(f);
                }
                set[i] = null;
            }
        }
    }
}
