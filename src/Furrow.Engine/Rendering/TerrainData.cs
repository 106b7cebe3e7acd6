using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>
/// A terrain's shape and texture layers. The height is a smooth function of the position (rolling hills from
/// <see cref="Seed"/>, <see cref="Amplitude"/> and <see cref="Wavelength"/>, then levelled by the areas in order),
/// so drawing and physics sample exactly the same ground. The layer list can be replaced while the game runs.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Width (X) and depth (Z) in metres, centred on the terrain's object.</summary>
    public Vector2 Size = new(400f, 400f);

    public float BaseHeight;

    public float Amplitude = 2f;

    public float Wavelength = 60f;

    public int Seed = 1;

    /// <summary>Grid points along each side of the drawn and collided mesh.</summary>
    public int Resolution = 129;

    public List<TerrainArea> Areas = [];

    public List<TerrainLayer> Layers = [];

    /// <summary>Goes up when the layer list is replaced, so the drawing code rebuilds its blend.</summary>
    public int LayersVersion { get; private set; }

    /// <summary>Replaces the texture layers (in order).</summary>
    public void SetLayers(List<TerrainLayer> layers)
    {
        Layers = layers;
        LayersVersion++;
    }

    /// <summary>
    /// Whether another terrain has the same ground: the same size, hills, grid and areas in the same order, so the
    /// same heights and layer weights everywhere (the layer list itself is not compared). A level scene loaded
    /// again builds its terrain anew from the same data; what was made from the last one can serve it.
    /// </summary>
    public bool SameGround(TerrainData other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (Size != other.Size || !BaseHeight.Equals(other.BaseHeight) || !Amplitude.Equals(other.Amplitude)
            || !Wavelength.Equals(other.Wavelength) || Seed != other.Seed || Resolution != other.Resolution || Areas.Count != other.Areas.Count)
        {
            return false;
        }
        for (int i = 0; i < Areas.Count; i++)
        {
            TerrainArea a = Areas[i], b = other.Areas[i];
            if (a.Center != b.Center || a.Size != b.Size || !a.Angle.Equals(b.Angle) || !a.Height.Equals(b.Height)
                || !a.Blend.Equals(b.Blend) || a.Level != b.Level || a.Layer != b.Layer)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Ground height at a point in the terrain's local X and Z.</summary>
    public float Height(float x, float z) => Levelled(x, z, null);

    // The hills levelled by the areas in order: all of them, or only those listed (the ones that can reach the point).
    private float Levelled(float x, float z, int[]? only)
    {
        float h = BaseHeight + Amplitude * Hills(x, z);
        int count = only?.Length ?? Areas.Count;
        for (int k = 0; k < count; k++)
        {
            TerrainArea a = Areas[only is null ? k : only[k]];
            if (!a.Level)
            {
                continue;
            }
            float w = a.Weight(x, z);
            if (w > 0f)
            {
                h += (a.Height - h) * w;
            }
        }
        return h;
    }

    /// <summary>The upward normal of the ground at a point (from the height's slope).</summary>
    public Vector3 Normal(float x, float z) => NormalOf(x, z, false);

    private Vector3 NormalOf(float x, float z, bool indexed)
    {
        const float e = 0.25f;
        float hx = HeightOf(x + e, z, indexed) - HeightOf(x - e, z, indexed);
        float hz = HeightOf(x, z + e, indexed) - HeightOf(x, z - e, indexed);
        return Vector3.Normalize(new Vector3(-hx, 2f * e, -hz));
    }

    private float HeightOf(float x, float z, bool indexed) => Levelled(x, z, indexed ? _areaIndex!.Near(x, z) : null);

    // The wheels sample the ground five times per wheel and physics step, and every sample weighs each area (a level
    // has about sixty); most are far from the wheel. The index lists, per square of ground, the areas that can reach
    // it, in their order, so the sum skips only areas that would add nothing: the height is the same to the bit.
    private AreaIndex? _areaIndex;

    /// <summary>
    /// Makes <see cref="IndexedHeight"/> and <see cref="IndexedNormal"/> match the areas as they are now (the index is
    /// built again when an area was added, removed, moved, resized or its blend changed). The physics calls it at
    /// the start of each step, before the wheels find their ground.
    /// </summary>
    internal void RefreshAreaIndex()
    {
        if (_areaIndex is null || !_areaIndex.Matches(this))
        {
            _areaIndex = new AreaIndex(this);
        }
    }

    /// <summary>The same as <see cref="Height"/>, faster; valid while the areas are as at the last <see cref="RefreshAreaIndex"/>.</summary>
    internal float IndexedHeight(float x, float z) => HeightOf(x, z, _areaIndex is not null);

    /// <summary>The same as <see cref="Normal"/>, faster; valid while the areas are as at the last <see cref="RefreshAreaIndex"/>.</summary>
    internal Vector3 IndexedNormal(float x, float z) => NormalOf(x, z, _areaIndex is not null);

    /// <summary>How much of each texture layer shows at a point; weights add up to 1 over the first four layers.</summary>
    public Vector4 LayerWeights(float x, float z)
    {
        Vector4 w = new(1f, 0f, 0f, 0f);
        // Steep ground shows the third layer (rock or bare earth) when there is one.
        Vector3 n = Normal(x, z);
        float steep = Math.Clamp((0.97f - n.Y) * 12f, 0f, 1f);
        w = Vector4.Lerp(w, new Vector4(0f, 0f, 1f, 0f), steep);
        for (int i = 0; i < Areas.Count; i++)
        {
            TerrainArea a = Areas[i];
            if (a.Layer is < 0 or > 3)
            {
                continue;
            }
            float aw = a.Weight(x, z);
            if (aw > 0f)
            {
                Vector4 target = a.Layer switch
                {
                    0 => new Vector4(1, 0, 0, 0),
                    1 => new Vector4(0, 1, 0, 0),
                    2 => new Vector4(0, 0, 1, 0),
                    _ => new Vector4(0, 0, 0, 1),
                };
                w = Vector4.Lerp(w, target, aw);
            }
        }
        float sum = w.X + w.Y + w.Z + w.W;
        return sum > 0f ? w / sum : new Vector4(1, 0, 0, 0);
    }

    private float Hills(float x, float z)
    {
        float f = MathF.Tau / MathF.Max(1f, Wavelength);
        float p1 = Seed * 1.7f;
        float p2 = Seed * 2.3f;
        float p3 = Seed * 0.9f;
        return 0.5f * MathF.Sin(x * f + p1) * MathF.Cos(z * f * 0.8f + p2)
             + 0.3f * MathF.Sin((x + z) * f * 1.9f + p3)
             + 0.2f * MathF.Cos((x - 0.6f * z) * f * 3.1f + p1 * 0.5f);
    }

    /// <summary>For each square of the terrain, the indices of the levelling areas whose reach overlaps it, in order.</summary>
    private sealed class AreaIndex
    {
        private const float Square = 8f;

        // A little more than the reach, so that rounding at a square's edge can never leave out an area that counts.
        private const float Margin = 0.05f;

        private readonly int _columns;
        private readonly int _rows;
        private readonly Vector2 _origin;
        private readonly int[][] _lists;
        private readonly int[] _all;
        private readonly (TerrainArea Area, Vector2 Center, Vector2 Size, float Blend, bool Level)[] _seen;
        private readonly List<TerrainArea> _list;
        private readonly Vector2 _size;

        public AreaIndex(TerrainData d)
        {
            _list = d.Areas;
            _size = d.Size;
            _seen = new (TerrainArea, Vector2, Vector2, float, bool)[d.Areas.Count];
            for (int i = 0; i < _seen.Length; i++)
            {
                TerrainArea a = d.Areas[i];
                _seen[i] = (a, a.Center, a.Size, a.Blend, a.Level);
            }
            _all = Enumerable.Range(0, _seen.Length).Where(i => _seen[i].Level).ToArray();
            _origin = -d.Size * 0.5f;
            _columns = Math.Clamp((int)MathF.Ceiling(d.Size.X / Square), 1, 512);
            _rows = Math.Clamp((int)MathF.Ceiling(d.Size.Y / Square), 1, 512);
            var lists = new List<int>[_columns * _rows];
            for (int i = 0; i < lists.Length; i++)
            {
                lists[i] = [];
            }
            float cw = d.Size.X / _columns;
            float ch = d.Size.Y / _rows;
            foreach (int i in _all)
            {
                TerrainArea a = d.Areas[i];
                // Weight is nought farther than this from the centre along either axis.
                float reach = 0.5f * MathF.Sqrt(a.Size.X * a.Size.X + a.Size.Y * a.Size.Y) + MathF.Max(0f, a.Blend) + Margin;
                int x0 = Math.Clamp((int)MathF.Floor((a.Center.X - reach - _origin.X) / cw), 0, _columns - 1);
                int x1 = Math.Clamp((int)MathF.Floor((a.Center.X + reach - _origin.X) / cw), 0, _columns - 1);
                int z0 = Math.Clamp((int)MathF.Floor((a.Center.Y - reach - _origin.Y) / ch), 0, _rows - 1);
                int z1 = Math.Clamp((int)MathF.Floor((a.Center.Y + reach - _origin.Y) / ch), 0, _rows - 1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        lists[z * _columns + x].Add(i);
                    }
                }
            }
            _lists = lists.Select(l => l.ToArray()).ToArray();
        }

        public bool Matches(TerrainData d)
        {
            if (!ReferenceEquals(d.Areas, _list) || d.Areas.Count != _seen.Length || d.Size != _size)
            {
                return false;
            }
            for (int i = 0; i < _seen.Length; i++)
            {
                TerrainArea a = d.Areas[i];
                (TerrainArea area, Vector2 center, Vector2 size, float blend, bool level) = _seen[i];
                if (!ReferenceEquals(a, area) || a.Center != center || a.Size != size || !a.Blend.Equals(blend) || a.Level != level)
                {
                    return false;
                }
            }
            return true;
        }

        /// <summary>The areas that can reach the point; every levelling area for a point off the terrain's squares.</summary>
        public int[] Near(float x, float z)
        {
            float fx = (x - _origin.X) / (_size.X / _columns);
            float fz = (z - _origin.Y) / (_size.Y / _rows);
            // Off the grid (or not a number): the point's square is unknown, so nothing is skipped.
            if (!(fx >= 0f && fz >= 0f && fx < _columns && fz < _rows))
            {
                return _all;
            }
            return _lists[(int)fz * _columns + (int)fx];
        }
    }
}
