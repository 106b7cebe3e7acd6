using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Progress;

/// <summary>
/// The outcome badges, painted in code: a medal on a ribbon (rim, raised star, a highlight) for a win, and for a loss a
/// badge that shows why (a clock, waves, a tipped crate). Painted once per process; edges are smoothed by
/// sampling each pixel four times.
/// </summary>
public static class MedalArt
{
    private const int Size = 128;

    private static readonly Dictionary<string, Texture> Painted = [];

    /// <summary>
    /// None has no picture of its own and falls through to bronze.
    /// </summary>
    public static Texture ForMedal(Medal medal) => medal switch
    {
        Medal.Gold => Get("medal-gold", p => MedalPixel(p, new Color(1f, 0.80f, 0.22f), new Color(0.72f, 0.48f, 0.05f))),
        Medal.Silver => Get("medal-silver", p => MedalPixel(p, new Color(0.88f, 0.90f, 0.94f), new Color(0.50f, 0.53f, 0.60f))),
        _ => Get("medal-bronze", p => MedalPixel(p, new Color(0.85f, 0.54f, 0.30f), new Color(0.50f, 0.27f, 0.10f))),
    };

    /// <summary>The mark of a win faster than the autopilot's run: a medal of its own colour, beyond gold.</summary>
    public static Texture ForAutopilotBeaten() => Get("medal-autopilot", p => MedalPixel(p, new Color(0.78f, 0.56f, 0.98f), new Color(0.40f, 0.20f, 0.62f)));

    /// <summary>The level card's mark of a ghost waiting to be raced: a little ghost, see-through at its hem.</summary>
    public static Texture ForGhost() => Get("ghost-waiting", GhostPixel);

    /// <summary>
    /// None and TimeUp share the clock.
    /// </summary>
    public static Texture ForLoss(LossReason reason) => reason switch
    {
        LossReason.Water => Get("loss-water", WaterPixel),
        LossReason.CargoDropped => Get("loss-cargo", CargoPixel),
        _ => Get("loss-time", ClockPixel),
    };

    /// <summary>
    /// The name alone is the cache key, so a name must stand for one pixel function; a second
    /// function under a used name would never run.
    /// </summary>
    private static Texture Get(string name, Func<Vector2, Color> pixel)
    {
        // Held while painting as well, so two threads asking for the same new name cannot both
        // paint it.
        lock (Painted)
        {
            if (Painted.TryGetValue(name, out Texture? t))
            {
                return t;
            }
            // Clamping keeps smoothing from mixing opposite edges; the ribbon touches the top edge
            // and would otherwise tint the bottom one.
            t = new Texture(name, Size, Size) { Smooth = true, WrapMode = TextureWrap.Clamp };
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    // Four samples per pixel in a unit square from -1 to 1 (y down).
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int s = 0; s < 4; s++)
                    {
                        // The two bits of s choose the offsets 0.25 or 0.75 within the pixel: s =
                        // 2 gives 0.25 across and 0.75 down.
                        var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Size * 2f - 1f, (y + 0.25f + 0.5f * (s >> 1)) / Size * 2f - 1f);
                        Color c = pixel(p);
                        // Colours are summed weighted by alpha, so clear samples do not darken an
                        // edge. Two opaque red samples and two clear ones give r / a = 2 / 2 = 1
                        // at alpha 2 / 4 = 0.5.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                    t.SetPixel(x, y, a <= 0f ? new Color(0, 0, 0, 0) : new Color(r / a, g / a, b / a, a / 4f));
                }
            }
            t.Apply();
            // Stored only once painted and applied, so a pixel function that throws leaves no
            // half-made texture in the cache.
            Painted[name] = t;
            return t;
        }
    }

    private static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Blends two colours whose channels are not multiplied by alpha, hence the division by the
    /// resulting alpha. Black at 0.35 over opaque red 0.78 gives alpha 1 and red 0.78 * 0.65 =
    /// 0.507.
    /// </summary>
    private static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1f - above.A);
        if (a <= 0f)
        {
            return Clear;
        }
        float wb = below.A * (1f - above.A);
        return new Color((above.R * above.A + below.R * wb) / a, (above.G * above.A + below.G * wb) / a, (above.B * above.A + below.B * wb) / a, a);
    }

    private static Color GhostPixel(Vector2 p)
    {
        // A round head over a body with a wavy hem, and two dark eyes.
        var body = new Color(0.92f, 0.95f, 1f, 0.95f);
        var edge = new Color(0.35f, 0.42f, 0.58f, 1f);
        float head = (p - new Vector2(0, -0.2f)).Length() - 0.62f;
        float hem = 0.72f + 0.1f * MathF.Cos(p.X * 3f * MathF.PI / 0.62f * 0.5f);
        float inside = p.Y < -0.2f ? head : MathF.Max(MathF.Abs(p.X) - 0.62f, p.Y - hem);
        if (inside > 0f)
        {
            return Clear;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            if ((p - new Vector2(side * 0.24f, -0.22f)).Length() < 0.12f)
            {
                return new Color(0.12f, 0.14f, 0.22f);
            }
        }
        Color c = inside > -0.07f ? edge : body;
        // Fading towards the hem, as a ghost does.
        return c with { A = c.A * Math.Clamp(1.25f - (p.Y + 0.2f) * 0.45f, 0.5f, 1f) };
    }

    /// <summary>Distance to a five-pointed star's outline, negative inside.</summary>
    private static float Star(Vector2 p, float outer, float inner)
    {
        // Zero points straight up and angles grow clockwise, because y runs downwards.
        float angle = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.Tau / 5f;
        // The remainder keeps the sign of the angle, so it is shifted and taken again before
        // centring. -90 degrees with a 72 degree sector: -18, then 54, then a = 18.
        float a = ((angle % sector) + sector) % sector - sector / 2f;
        float r = p.Length();
        // Radius of the outline at this angle: from the tip (a = 0) to the notch (a = ±sector/2), straight edges.
        var tip = new Vector2(0, outer);
        var notch = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        // The absolute sine mirrors the left half of a point onto the right, so one straight edge
        // serves all ten.
        var q = new Vector2(MathF.Abs(MathF.Sin(a)) * r, MathF.Cos(a) * r);
        Vector2 edge = notch - tip;
        Vector2 normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        // The normal must face away from the centre, or the sign of the result would flip. With
        // radii 0.38 and 0.16 the centre then measures about -0.13.
        if (Vector2.Dot(normal, -tip) > 0)
        {
            normal = -normal;
        }
        return Vector2.Dot(q - tip, normal);
    }

    private static Color MedalPixel(Vector2 p, Color face, Color dark)
    {
        Color c = Clear;
        // Ribbon: two bands from the top edge down behind the disc.
        var red = new Color(0.78f, 0.12f, 0.16f);
        var blue = new Color(0.12f, 0.28f, 0.66f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Starts above the picture, so its border cuts the band straight instead of showing
            // the rounded end.
            var top = new Vector2(side * 0.42f, -1.05f);
            var bottom = new Vector2(side * 0.12f, 0.05f);
            Vector2 d = bottom - top;
            float t = Math.Clamp(Vector2.Dot(p - top, d) / d.LengthSquared(), 0f, 1f);
            float dist = (p - (top + d * t)).Length();
            if (dist < 0.17f)
            {
                Color band = side < 0 ? red : blue;
                // The blue band is drawn second and covers the red one where they meet; the outer
                // 0.04 of each is darkened as a hem.
                c = Over(c, dist > 0.13f ? Shade(band, 0.7f) : band);
            }
        }
        var centre = new Vector2(0, 0.28f);
        Vector2 q = p - centre;
        float r = q.Length();
        const float radius = 0.62f;
        if (r < radius)
        {
            // Face lit from the top left, a darker rim, a raised star with a lit and a shaded side.
            float light = 0.85f + 0.3f * Vector2.Dot(Vector2.Normalize(q + new Vector2(0.0001f, 0)), new Vector2(-0.6f, -0.8f)) * (r / radius);
            // The rim's factor falls from about 1.4 at the top to 0.8 at the bottom.
            Color disc = r > radius - 0.09f ? Shade(dark, 1.1f + 0.3f * (-q.Y / radius)) : Shade(face, light);
            if (r > radius - 0.11f && r < radius - 0.09f)
            {
                disc = Shade(dark, 0.8f);
            }
            float star = Star(q, 0.38f, 0.16f);
            if (star < 0f)
            {
                // Positive on the half facing the light at the top left, which makes the star look
                // raised.
                float side = q.X * -0.6f + q.Y * -0.8f;
                disc = star > -0.03f ? Shade(dark, 0.9f) : Shade(face, side > 0 ? 1.18f : 0.92f);
            }
            // A soft highlight near the top left.
            float h = (q - new Vector2(-0.25f, -0.3f)).Length();
            if (h < 0.16f)
            {
                // Fades linearly from 45% white at the spot's centre to none at 0.16, and lies
                // over the star too.
                disc = Color.Lerp(disc, Color.White, 0.45f * (1f - h / 0.16f));
            }
            c = Over(c, disc);
        }
        else if (r < radius + 0.04f)
        {
            // A thin translucent shadow around the disc, which also darkens the ribbon behind it.
            c = Over(c, new Color(0, 0, 0, 0.35f));
        }
        return c;
    }

    /// <summary>
    /// Returns finished colours for the white rim and the clear outside; callers draw their picture
    /// only where inside is true.
    /// </summary>
    private static Color Badge(Vector2 p, Color fill, out bool inside)
    {
        float r = p.Length();
        inside = r < 0.82f;
        if (r >= 0.92f)
        {
            return Clear;
        }
        if (!inside)
        {
            return new Color(0.95f, 0.95f, 0.95f);
        }
        // Brightness falls from 1.05 at y = -0.8 to 0.80 at y = 0.8.
        return Shade(fill, 1.05f - 0.25f * (p.Y + 0.8f) / 1.6f);
    }

    private static Color ClockPixel(Vector2 p)
    {
        Color c = Badge(p, new Color(0.80f, 0.22f, 0.18f), out bool inside);
        if (!inside)
        {
            return c;
        }
        float r = p.Length();
        var ink = new Color(0.98f, 0.96f, 0.92f);
        if (r > 0.56f && r < 0.64f)
        {
            return ink;
        }
        // Twelve ticks and two hands (ten to twelve: time ran out).
        float angle = MathF.Atan2(p.X, -p.Y);
        // Is 0.5 on a multiple of 30 degrees and 0 midway, so the test above 0.43 leaves ticks
        // about 2.1 degrees to either side.
        float tick = MathF.Abs(((angle / (MathF.Tau / 12f)) % 1f + 1f) % 1f - 0.5f);
        if (r > 0.44f && r < 0.54f && tick > 0.43f)
        {
            return ink;
        }
        if (Segment(p, Vector2.Zero, new Vector2(0, -0.48f)) < 0.05f || Segment(p, Vector2.Zero, new Vector2(-0.28f, -0.16f)) < 0.06f)
        {
            return ink;
        }
        return r < 0.08f ? ink : c;
    }

    private static Color WaterPixel(Vector2 p)
    {
        Color c = Badge(p, new Color(0.14f, 0.42f, 0.78f), out bool inside);
        if (!inside)
        {
            return c;
        }
        // Three waves, each a sine band with a foam edge.
        for (int k = 0; k < 3; k++)
        {
            float y0 = -0.25f + k * 0.28f;
            float wave = y0 + 0.07f * MathF.Sin(p.X * 9f + k * 1.3f);
            float d = MathF.Abs(p.Y - wave);
            if (d < 0.045f)
            {
                return new Color(0.92f, 0.97f, 1f);
            }
        }
        return c;
    }

    private static Color CargoPixel(Vector2 p)
    {
        Color c = Badge(p, new Color(0.86f, 0.52f, 0.12f), out bool inside);
        if (!inside)
        {
            return c;
        }
        // A crate tipped by 25 degrees, falling off a line that stands for the load bed.
        if (p.Y > 0.42f && p.Y < 0.5f && p.X > -0.6f && p.X < 0.2f)
        {
            return new Color(0.25f, 0.18f, 0.12f);
        }
        float a = 25f * MathF.PI / 180f;
        // Turns the point back by 25 degrees about the crate's centre (0.15, 0.05), so the tipped
        // crate can be tested as an upright square.
        var q = new Vector2(MathF.Cos(a) * (p.X - 0.15f) + MathF.Sin(a) * (p.Y - 0.05f), -MathF.Sin(a) * (p.X - 0.15f) + MathF.Cos(a) * (p.Y - 0.05f));
        float box = MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y));
        if (box < 0.3f)
        {
            var wood = new Color(0.72f, 0.50f, 0.28f);
            // Dark wood forms a frame 0.06 wide and a cross along both diagonals.
            bool plank = box > 0.24f || MathF.Abs(q.X - q.Y) < 0.05f || MathF.Abs(q.X + q.Y) < 0.05f;
            return plank ? Shade(wood, 0.62f) : wood;
        }
        return c;
    }

    /// <summary>
    /// Clamping t to the ends gives drawn lines round caps. The ends must differ, as equal ones
    /// divide by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return (p - (a + d * t)).Length();
    }

    /// <summary>
    /// Clamped because factors above 1 would overflow bright channels: gold's red of 1 times 1.18
    /// stays 1. Alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float f) =>
        new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
}
