using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Hud;

/// <summary>
/// A small north-up map in a corner of the HUD: the ground painted once from the terrain's layers (roads, fields,
/// bare earth) and the volumes tagged "Water", the route's remaining checkpoints (the next one larger) and the
/// tractor with a tick along its heading; and beside the point counter the distance to the next checkpoint. Hidden
/// while the game stands still behind a panel.
/// </summary>
public sealed class RouteMap : InterfaceComponent
{
    /// <summary>The tractors that may carry the level controller; the active one is shown.</summary>
    public List<SceneObject?> Tractors = [];

    /// <summary>The object with the terrain the map is painted from.</summary>
    public SceneObject? Ground;

    /// <summary>The label that shows the distance to the next checkpoint.</summary>
    public TextLabel? DistanceText;

    /// <summary>Place on screen in the 1280 x 720 reference frame, from the top-right corner: margin right, top, side.</summary>
    public float Right = 20f;

    public float Top = 140f;

    public float Side = 160f;

    /// <summary>Texels along each side of the painted map.</summary>
    public int Texels = 128;

    public Texture? Picture { get; private set; }

    /// <summary>Checkpoints still ahead, as last drawn.</summary>
    public int Remaining { get; private set; }

    /// <summary>Metres to the next checkpoint, or -1 when the route is done.</summary>
    public float NextDistance { get; private set; } = -1f;

    private Vector2 _min;
    private Vector2 _extent = new(1f, 1f);
    private LevelController? _controller;
    private SceneObject? _tractor;
    private int _shownMetres = int.MinValue;
    private static readonly string[] Metres = MetreTexts();

    private readonly InterfaceStyle _frame = new() { Background = new Color(0.05f, 0.06f, 0.05f, 0.75f) };
    private readonly InterfaceStyle _point = new() { Background = new Color(1f, 0.84f, 0.25f, 0.95f) };
    private readonly InterfaceStyle _later = new() { Background = new Color(1f, 1f, 1f, 0.7f) };
    private readonly InterfaceStyle _me = new() { Background = new Color(0.9f, 0.15f, 0.12f, 1f) };

    private static string[] MetreTexts()
    {
        var t = new string[1000];
        for (int k = 0; k < t.Length; k++)
        {
            t[k] = k + " m";
        }
        return t;
    }

    protected override void OnStarted() => Paint();

    /// <summary>Where a world point falls on the map, 0 to 1 across (x east, y south).</summary>
    public Vector2 MapPoint(Vector3 world) =>
        new(Math.Clamp((world.X - _min.X) / _extent.X, 0f, 1f), Math.Clamp((world.Z - _min.Y) / _extent.Y, 0f, 1f));

    private void Paint()
    {
        Terrain? terrain = Ground?.Get<Terrain>();
        int n = Math.Clamp(Texels, 16, 512);
        Vector3 origin = terrain?.Placement.Position ?? Vector3.Zero;
        Vector2 size = terrain?.Data.Size ?? new Vector2(400f, 400f);
        _min = new Vector2(origin.X - size.X / 2f, origin.Z - size.Y / 2f);
        _extent = new Vector2(MathF.Max(1f, size.X), MathF.Max(1f, size.Y));
        var layerColours = new Color[4];
        for (int k = 0; k < 4; k++)
        {
            layerColours[k] = terrain is not null && k < terrain.Data.Layers.Count ? Average(terrain.Data.Layers[k].Texture) : new Color(0.35f, 0.55f, 0.25f);
        }
        var water = new List<SceneObject>();
        Runtime.FindAllWithTag("Water", water);
        var picture = new Texture("route-map", n, n) { Smooth = true, WrapMode = TextureWrap.Clamp };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float wx = _min.X + (x + 0.5f) / n * _extent.X;
                float wz = _min.Y + (y + 0.5f) / n * _extent.Y;
                Color c;
                if (InWater(water, wx, wz))
                {
                    c = new Color(0.2f, 0.45f, 0.85f);
                }
                else if (terrain is not null)
                {
                    Vector4 w = terrain.Data.LayerWeights(wx - origin.X, wz - origin.Z);
                    c = Mix(layerColours, w);
                }
                else
                {
                    c = layerColours[0];
                }
                picture.SetPixel(x, y, c);
            }
        }
        picture.Apply();
        Picture = picture;
    }

    private static bool InWater(List<SceneObject> water, float x, float z)
    {
        for (int k = 0; k < water.Count; k++)
        {
            BoxCollider? box = water[k].Get<BoxCollider>();
            if (box is null)
            {
                continue;
            }
            Vector3 local = water[k].Placement.InverseTransformPoint(new Vector3(x, water[k].Placement.Position.Y, z)) - box.Center;
            if (MathF.Abs(local.X) <= box.Size.X / 2f && MathF.Abs(local.Z) <= box.Size.Z / 2f)
            {
                return true;
            }
        }
        return false;
    }

    private static Color Average(Texture? t)
    {
        if (t is null || t.Width == 0)
        {
            return new Color(0.35f, 0.55f, 0.25f);
        }
        float r = 0, g = 0, b = 0;
        int count = 0;
        for (int y = 0; y < t.Height; y += Math.Max(1, t.Height / 8))
        {
            for (int x = 0; x < t.Width; x += Math.Max(1, t.Width / 8))
            {
                Color c = t.GetPixel(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                count++;
            }
        }
        return new Color(r / count, g / count, b / count);
    }

    private static Color Mix(Color[] layers, Vector4 w)
    {
        float r = layers[0].R * w.X + layers[1].R * w.Y + layers[2].R * w.Z + layers[3].R * w.W;
        float g = layers[0].G * w.X + layers[1].G * w.Y + layers[2].G * w.Z + layers[3].G * w.W;
        float b = layers[0].B * w.X + layers[1].B * w.Y + layers[2].B * w.Z + layers[3].B * w.W;
        // A little brighter than the ground textures so that roads and fields read at a glance.
        return new Color(Math.Clamp(r * 1.15f, 0f, 1f), Math.Clamp(g * 1.15f, 0f, 1f), Math.Clamp(b * 1.15f, 0f, 1f));
    }

    private bool FindController()
    {
        if (_controller is not null && _controller.IsRunning && _tractor is not null && _tractor.ActiveInTree)
        {
            return true;
        }
        _controller = null;
        _tractor = null;
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            if (t is null || !t.ActiveInTree)
            {
                continue;
            }
            GamePlay? towing = t.Get<GamePlay>();
            GamePlay1? cargo = t.Get<GamePlay1>();
            _controller = towing is not null && towing.IsRunning ? towing : cargo is not null && cargo.IsRunning ? cargo : null;
            if (_controller is not null)
            {
                _tractor = t;
                return true;
            }
        }
        return false;
    }

    protected override void OnFrame()
    {
        if (!FindController())
        {
            return;
        }
        LevelController c = _controller!;
        Remaining = 0;
        NextDistance = -1f;
        for (int k = c.i; k < c.CheckPoint.Count; k++)
        {
            SceneObject? cp = c.CheckPoint[k];
            if (cp is null || !cp.Exists)
            {
                continue;
            }
            if (Remaining == 0)
            {
                Vector3 d = cp.Placement.Position - _tractor!.Placement.Position;
                d.Y = 0f;
                NextDistance = d.Length();
            }
            Remaining++;
        }
        if (DistanceText is not null)
        {
            int m = NextDistance < 0f ? -1 : (int)MathF.Round(NextDistance);
            if (m != _shownMetres)
            {
                _shownMetres = m;
                DistanceText.Text = m < 0 ? "" : m < Metres.Length ? Metres[m] : m + " m";
            }
        }
    }

    protected override void OnInterface(ImmediateInterface ui)
    {
        if (Picture is null || !FindController() || Runtime.Time.Scale < 0.01f ||
            (_controller!.InstructionPanel is not null && _controller.InstructionPanel.ActiveInTree))
        {
            return;
        }
        LevelController c = _controller;
        float k = ui.ScreenHeight / 720f;
        float side = Side * k;
        var area = new PixelRect(ui.ScreenWidth - (Right * k) - side, Top * k, side, side);
        float border = MathF.Max(2f, 3f * k);
        ui.Box(new PixelRect(area.X - border, area.Y - border, area.Width + 2 * border, area.Height + 2 * border), "", _frame);
        ui.DrawTexture(area, Picture);
        bool first = true;
        for (int n = c.i; n < c.CheckPoint.Count; n++)
        {
            SceneObject? cp = c.CheckPoint[n];
            if (cp is null || !cp.Exists)
            {
                continue;
            }
            float dot = (first ? 9f : 5f) * k;
            Dot(ui, area, MapPoint(cp.Placement.Position), dot, first ? _point : _later);
            first = false;
        }
        Placement t = _tractor!.Placement;
        Vector2 me = MapPoint(t.Position);
        Vector3 fwd = t.Forward;
        var heading = new Vector2(fwd.X, fwd.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : new Vector2(0f, -1f);
        // A tick ahead of the tractor shows its heading.
        for (int s = 1; s <= 3; s++)
        {
            Dot(ui, area, me + heading * (s * 3.5f * k / area.Width), 3f * k, _me);
        }
        Dot(ui, area, me, 8f * k, _me);
    }

    /// <summary>One frame's work of the map outside the frame loop (the benchmark times it).</summary>
    internal void Measure(ImmediateInterface ui)
    {
        OnFrame();
        OnInterface(ui);
    }

    private static void Dot(ImmediateInterface ui, PixelRect area, Vector2 at, float size, InterfaceStyle style) =>
        ui.Box(new PixelRect(area.X + at.X * area.Width - size / 2f, area.Y + at.Y * area.Height - size / 2f, size, size), "", style);
}
