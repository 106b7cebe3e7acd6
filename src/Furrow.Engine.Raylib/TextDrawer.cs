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
    // Room for as many texts as are kept before the tables are cleared: adding one then never grows them.
    private readonly Dictionary<LayoutKey, Layout> _layouts = new(KeptTexts + 1);

    /// <summary>Texts (and fits) kept before the tables start again: texts that change every frame would pile up.</summary>
    private const int KeptTexts = 2048;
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

    private readonly Dictionary<FitKey, float> _fits = new(KeptTexts + 1);

    /// <summary>
    /// A text laid out in lines: each line's UTF-8 bytes, ended by a zero, one after the other in one buffer, with its
    /// start and width. The buffers are kept when a layout is made again for another text (the recent-text slots).
    /// </summary>
    private sealed class Layout
    {
        public byte[] Bytes = new byte[32];
        public int[] Starts = new int[2];
        public float[] Widths = new float[2];
        public int Count;
        public float Height;
        public float MaxWidth;

        public void Clear()
        {
            Count = 0;
            Height = 0f;
            MaxWidth = 0f;
        }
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

    /// <summary>Makes the next size of a face not made yet; false when every one has been.</summary>
    public bool PrepareNextFont()
    {
        for (; _nextPrepared < 2 * Sizes.Length; _nextPrepared++)
        {
            bool bold = _nextPrepared % 2 == 1;
            int bucket = _nextPrepared / 2;
            if ((bold ? _bold : _regular)[bucket] is null)
            {
                FontFor(bold, bucket);
                _nextPrepared++;
                return true;
            }
        }
        return false;
    }

    private int _nextPrepared;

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
        return (DrawLayout(layout, font, rect, size, align, color, shadow), size);
    }

    /// <summary>
    /// Draws text held in a buffer at its size (no fitting), as the string form draws the same text: a figure that
    /// changes every frame makes no string, and only a text not among the recent ones is laid out again, into the
    /// buffers of the one used longest ago.
    /// </summary>
    public PixelRect Draw(ReadOnlySpan<char> text, PixelRect rect, float size, bool bold, TextAlignment align, bool wrap, Raylib_cs.Color color, bool shadow)
    {
        if (text.IsEmpty || size <= 0.5f || color.A == 0)
        {
            return default;
        }
        int bucket = Bucket(size);
        Font font = FontFor(bold, bucket);
        Layout layout = RecentLayout(text, font, bold, bucket, size, wrap ? rect.Width : float.PositiveInfinity);
        return DrawLayout(layout, font, rect, size, align, color, shadow);
    }

    /// <summary>Texts laid out anew in the recent-text slots since the drawer was made, from buffers and strings alike (the tests' count of layouts).</summary>
    internal int RecentLayouts { get; private set; }

    private PixelRect DrawLayout(Layout layout, Font font, PixelRect rect, float size, TextAlignment align, Raylib_cs.Color color, bool shadow)
    {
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
        fixed (byte* bytes = layout.Bytes)
        {
            for (int i = 0; i < layout.Count; i++)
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
                sbyte* p = (sbyte*)(bytes + layout.Starts[i]);
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH + (lineH - size) / 2f));
                if (shadow)
                {
                    float o = MathF.Max(1f, size * 0.06f);
                    RL.DrawTextEx(font, p, pos + new Vector2(o, o), size, spacing, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f)));
                }
                RL.DrawTextEx(font, p, pos, size, spacing, color);
            }
        }
        return layout.Count == 0 ? default : new PixelRect(left, y, right - left, layout.Height);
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
        if (_fits.Count >= KeptTexts)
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
        l.Count > 1 ? rect.Height + 0.01f : MathF.Max(rect.Height * 1.15f, size * 1.18f + 0.01f);

    /// <summary>
    /// A string's layout. A text not seen before is laid out in the recent-text slots (as a buffer's text is), so
    /// that a text shown for a while and then replaced (a countdown's second, a speed) makes no layout of its own;
    /// one that comes back after it was pushed out of them (a menu holds more texts than there are slots) is kept
    /// in the table from then on.
    /// </summary>
    private Layout LayoutOf(string text, Font font, bool bold, int bucket, float size, float width)
    {
        var key = new LayoutKey(text, bold, bucket, size, width);
        if (_layouts.TryGetValue(key, out Layout? l))
        {
            return l;
        }
        if (!WasPushedOut(HashOf(text, bold, bucket, size, width)))
        {
            return RecentLayout(text, font, bold, bucket, size, width);
        }
        if (_layouts.Count >= KeptTexts)
        {
            _layouts.Clear();
        }
        l = new Layout();
        Fill(l, text, font, size, width);
        _layouts[key] = l;
        return l;
    }

    private static int HashOf(ReadOnlySpan<char> text, bool bold, int bucket, float size, float width) =>
        HashCode.Combine(string.GetHashCode(text, StringComparison.Ordinal), bold, bucket, size, width);

    // The texts last pushed out of the recent slots, by hash (a ring: the oldest go first).
    private readonly int[] _pushedOut = new int[512];
    private int _pushedOutNext;
    private int _pushedOutCount;

    private bool WasPushedOut(int hash) => _pushedOut.AsSpan(0, _pushedOutCount).Contains(hash);

    /// <summary>One of the recent texts drawn from a buffer, with what it was laid out for.</summary>
    private sealed class RecentText
    {
        public char[] Text = new char[16];
        public int Length = -1;
        public bool Bold;
        public int Bucket;
        public float Size;
        public float Width;
        public long Used;
        public readonly Layout Layout = new();

        public bool Holds(ReadOnlySpan<char> text, bool bold, int bucket, float size, float width) =>
            Length == text.Length && Bold == bold && Bucket == bucket && Size.Equals(size) && Width.Equals(width)
            && text.SequenceEqual(Text.AsSpan(0, Length));
    }

    /// <summary>Enough for every figure an interface pass shows at once (the telemetry has a handful).</summary>
    private const int RecentSlots = 32;

    private readonly RecentText[] _recent = MakeRecent();
    private long _recentClock;

    private static RecentText[] MakeRecent()
    {
        var slots = new RecentText[RecentSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new RecentText();
        }
        return slots;
    }

    private Layout RecentLayout(ReadOnlySpan<char> text, Font font, bool bold, int bucket, float size, float width)
    {
        _recentClock++;
        RecentText oldest = _recent[0];
        foreach (RecentText r in _recent)
        {
            if (r.Holds(text, bold, bucket, size, width))
            {
                r.Used = _recentClock;
                return r.Layout;
            }
            if (r.Used < oldest.Used)
            {
                oldest = r;
            }
        }
        if (oldest.Length >= 0)
        {
            _pushedOut[_pushedOutNext] = HashOf(oldest.Text.AsSpan(0, oldest.Length), oldest.Bold, oldest.Bucket, oldest.Size, oldest.Width);
            _pushedOutNext = (_pushedOutNext + 1) % _pushedOut.Length;
            _pushedOutCount = Math.Min(_pushedOutCount + 1, _pushedOut.Length);
        }
        if (oldest.Text.Length < text.Length)
        {
            oldest.Text = new char[Math.Max(text.Length, oldest.Text.Length * 2)];
        }
        text.CopyTo(oldest.Text);
        oldest.Length = text.Length;
        oldest.Bold = bold;
        oldest.Bucket = bucket;
        oldest.Size = size;
        oldest.Width = width;
        oldest.Used = _recentClock;
        Fill(oldest.Layout, text, font, size, width);
        RecentLayouts++;
        return oldest.Layout;
    }

    // Scratch for laying out: the line being filled and the line with the next word on it (grown, never shrunk).
    private char[] _line = new char[64];
    private char[] _attempt = new char[64];
    private byte[] _measure = new byte[128];

    /// <summary>
    /// Lays the text out into <paramref name="l"/>: a line per paragraph ('\n'; '\r' is dropped), and within a width,
    /// words (split at each space) go onto a line while it still fits; a word alone on its line stays whole.
    /// </summary>
    private void Fill(Layout l, ReadOnlySpan<char> text, Font font, float size, float width)
    {
        l.Clear();
        float spacing = size / 24f;
        int used = 0;
        int at = 0;
        while (true)
        {
            int end = text[at..].IndexOf('\n');
            ReadOnlySpan<char> para = end < 0 ? text[at..] : text.Slice(at, end);
            int lineLength = 0;
            if (float.IsPositiveInfinity(width))
            {
                lineLength = Append(ref _line, 0, para);
            }
            else
            {
                int w = 0;
                while (true)
                {
                    int space = para[w..].IndexOf(' ');
                    ReadOnlySpan<char> word = space < 0 ? para[w..] : para.Slice(w, space);
                    int attemptLength;
                    if (lineLength == 0)
                    {
                        attemptLength = Append(ref _attempt, 0, word);
                    }
                    else
                    {
                        attemptLength = Append(ref _attempt, 0, _line.AsSpan(0, lineLength));
                        attemptLength = Append(ref _attempt, attemptLength, " ");
                        attemptLength = Append(ref _attempt, attemptLength, word);
                    }
                    if (lineLength > 0 && Measure(font, _attempt.AsSpan(0, attemptLength), size, spacing) > width)
                    {
                        used = AddLine(l, font, _line.AsSpan(0, lineLength), size, spacing, used);
                        lineLength = Append(ref _line, 0, word);
                    }
                    else
                    {
                        (_line, _attempt) = (_attempt, _line);
                        lineLength = attemptLength;
                    }
                    if (space < 0)
                    {
                        break;
                    }
                    w += space + 1;
                }
            }
            used = AddLine(l, font, _line.AsSpan(0, lineLength), size, spacing, used);
            if (end < 0)
            {
                break;
            }
            at += end + 1;
        }
        l.Height = l.Count * size * 1.18f;
    }

    // Copies the text (without '\r') after the first n characters of the buffer, growing it; returns the new length.
    private static int Append(ref char[] buffer, int n, ReadOnlySpan<char> text)
    {
        if (buffer.Length < n + text.Length)
        {
            Array.Resize(ref buffer, Math.Max(n + text.Length, buffer.Length * 2));
        }
        foreach (char c in text)
        {
            if (c != '\r')
            {
                buffer[n++] = c;
            }
        }
        return n;
    }

    // Adds a line's bytes after the first `used` bytes of the layout's buffer; returns how many are used now.
    private int AddLine(Layout l, Font font, ReadOnlySpan<char> line, float size, float spacing, int used)
    {
        int n = Encoding.UTF8.GetByteCount(line);
        if (l.Bytes.Length < used + n + 1)
        {
            Array.Resize(ref l.Bytes, Math.Max(used + n + 1, l.Bytes.Length * 2));
        }
        if (l.Starts.Length == l.Count)
        {
            Array.Resize(ref l.Starts, l.Count * 2);
            Array.Resize(ref l.Widths, l.Count * 2);
        }
        Encoding.UTF8.GetBytes(line, l.Bytes.AsSpan(used, n));
        l.Bytes[used + n] = 0;
        float w = Measure(font, line, size, spacing);
        l.Starts[l.Count] = used;
        l.Widths[l.Count] = w;
        l.Count++;
        l.MaxWidth = MathF.Max(l.MaxWidth, w);
        return used + n + 1;
    }

    /// <summary>Width and height of one line of text.</summary>
    public Vector2 MeasureLine(string text, float size, bool bold)
    {
        Font font = FontFor(bold, Bucket(size));
        return new Vector2(Measure(font, text, size, size / 24f), size * 1.18f);
    }

    private float Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        if (_measure.Length < n + 1)
        {
            Array.Resize(ref _measure, Math.Max(n + 1, _measure.Length * 2));
        }
        Encoding.UTF8.GetBytes(text, _measure.AsSpan(0, n));
        _measure[n] = 0;
        fixed (byte* p = _measure)
        {
            return RL.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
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
