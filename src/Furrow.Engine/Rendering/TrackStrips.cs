using System.Numerics;
using Furrow.Engine.Core;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Marks pressed into the ground (tyre tracks) as a fixed ring of quads: each strip (one per wheel) goes on from its
/// last point, and when the ring is full the oldest quad is reused. A mark fades out over
/// <see cref="FadeSeconds"/> of scaled time. Nothing is allocated once the ring exists.
/// </summary>
public sealed class TrackStrips : Component
{
    /// <summary>Quads in the ring (fixed when the component is created).</summary>
    public int Capacity = 1600;

    /// <summary>How many of them the ring goes round (a lower picture preset uses fewer), at most <see cref="Capacity"/>.</summary>
    public int InUse = 1600;

    /// <summary>Strips that can be drawn at once (one per wheel).</summary>
    public int Strips = 8;

    /// <summary>Width of a mark, metres.</summary>
    public float Width = 0.45f;

    /// <summary>Colour of a fresh, full-depth mark (its alpha is how dark it is drawn).</summary>
    public Color Color = new(0.2f, 0.15f, 0.1f, 0.55f);

    /// <summary>Seconds a mark takes to fade away.</summary>
    public float FadeSeconds = 20f;

    /// <summary>Shortest length of one quad; a wheel that moved less goes on with the quad it has.</summary>
    public float Step = 0.35f;

    /// <summary>One quad of a strip, in world space.</summary>
    public struct Mark
    {
        public Vector3 FromLeft;
        public Vector3 FromRight;
        public Vector3 ToLeft;
        public Vector3 ToRight;

        /// <summary>Scaled game time when it was pressed.</summary>
        public double Born;

        /// <summary>0 (none) to 1 (the full colour).</summary>
        public float Depth;
    }

    private Mark[] _marks = [];
    private int _next;
    private int _live;
    private Vector3[] _lastLeft = [];
    private Vector3[] _lastRight = [];
    private Vector3[] _lastCenter = [];
    private bool[] _open = [];

    /// <summary>Quads pressed since the component was created.</summary>
    public long Pressed { get; private set; }

    /// <summary>The quads that may be visible (the oldest may already have faded): the first <see cref="LiveCount"/> of the ring.</summary>
    public ReadOnlySpan<Mark> Marks => _marks.AsSpan(0, _live);

    public int LiveCount => _live;

    /// <summary>How strong a mark is now (its depth times what is left of its fade), 0 when gone.</summary>
    public float StrengthOf(in Mark m, double now)
    {
        float age = (float)(now - m.Born);
        float fade = FadeSeconds > 0f ? 1f - age / FadeSeconds : 0f;
        return fade <= 0f ? 0f : m.Depth * MathF.Min(1f, fade * 1.5f);
    }

    protected internal override void OnCreated()
    {
        _marks = new Mark[Math.Max(1, Capacity)];
        int s = Math.Max(1, Strips);
        _lastLeft = new Vector3[s];
        _lastRight = new Vector3[s];
        _lastCenter = new Vector3[s];
        _open = new bool[s];
    }

    protected internal override void OnEnabled() => SceneEffects.Of(Runtime).Tracks.Add(this);

    protected internal override void OnDisabled() => SceneEffects.Of(Runtime).Tracks.Remove(this);

    /// <summary>
    /// Presses strip <paramref name="strip"/> on at <paramref name="point"/> on ground of normal
    /// <paramref name="normal"/>, rolling along <paramref name="forward"/>, <paramref name="depth"/> deep (0 to 1).
    /// The first press of a strip (or the first after <see cref="Lift"/>) only places its start.
    /// </summary>
    public void Press(int strip, Vector3 point, Vector3 normal, Vector3 forward, float depth)
    {
        if ((uint)strip >= (uint)_open.Length || !float.IsFinite(point.X + point.Y + point.Z))
        {
            return;
        }
        Vector3 side = Vector3.Cross(forward, normal);
        float len = side.Length();
        if (len < 1e-4f)
        {
            return;
        }
        side *= Width * 0.5f / len;
        // A hair above the ground, so the mark is not lost in it.
        Vector3 lifted = point + normal * 0.02f;
        Vector3 left = lifted - side;
        Vector3 right = lifted + side;
        if (!_open[strip])
        {
            _open[strip] = true;
            _lastLeft[strip] = left;
            _lastRight[strip] = right;
            _lastCenter[strip] = point;
            return;
        }
        if (Vector3.DistanceSquared(point, _lastCenter[strip]) < Step * Step)
        {
            return;
        }
        int use = Math.Clamp(InUse, 1, _marks.Length);
        if (_next >= use)
        {
            _next = 0;
        }
        _marks[_next] = new Mark
        {
            FromLeft = _lastLeft[strip],
            FromRight = _lastRight[strip],
            ToLeft = left,
            ToRight = right,
            Born = Runtime.Time.Now,
            Depth = Math.Clamp(depth, 0f, 1f),
        };
        _next++;
        _live = Math.Min(use, Math.Max(_live, _next));
        Pressed++;
        _lastLeft[strip] = left;
        _lastRight[strip] = right;
        _lastCenter[strip] = point;
    }

    /// <summary>Ends strip <paramref name="strip"/> (the wheel left the ground or ground that keeps no mark).</summary>
    public void Lift(int strip)
    {
        if ((uint)strip < (uint)_open.Length)
        {
            _open[strip] = false;
        }
    }

    /// <summary>Forgets every mark.</summary>
    public void Clear()
    {
        _live = 0;
        _next = 0;
        Array.Clear(_open);
    }
}
