using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Raylib_cs;

namespace Furrow.Engine.Raylib;

// What lies on the ground over the terrain: the soft shadows under objects and the tracks pressed into it, drawn as
// thin geometry just above it after the surfaces (depth tested, not written), before the glows and particles.
internal sealed partial class SceneRenderer
{
    /// <summary>Beyond this distance from the camera nothing on the ground is drawn (the fog has it by then).</summary>
    private const float GroundMarksReach = 140f;

    /// <summary>Blob shadows drawn in the last frame.</summary>
    public int ShadowsLastFrame { get; private set; }

    /// <summary>Track quads drawn in the last frame.</summary>
    public int TrackQuadsLastFrame { get; private set; }

    private void DrawGroundMarks(Runtime runtime, Vector3 viewPos, Vector3 sunDir)
    {
        ShadowsLastFrame = 0;
        TrackQuadsLastFrame = 0;
        _groundEye = viewPos;
        SceneEffects? effects = runtime.System<SceneEffects>();
        if (effects is null || (effects.Shadows.Count == 0 && effects.Tracks.Count == 0))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        if (effects.DrawTracks)
        {
            DrawTracks(effects, runtime.Time.Now, viewPos);
        }
        // The sun's shadow map, where it is drawn, takes the blobs' place.
        if (effects.DrawShadows && !_shadowMapOn && _terrains.Count > 0)
        {
            DrawShadows(effects, _terrains[0].Terrain, viewPos, sunDir);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTracks(SceneEffects effects, double now, Vector3 viewPos)
    {
        float reach2 = GroundMarksReach * GroundMarksReach;
        for (int t = 0; t < effects.Tracks.Count; t++)
        {
            TrackStrips strips = effects.Tracks[t];
            if (!strips.IsLive || !strips.Object.ActiveInTree)
            {
                continue;
            }
            Core.Color c = strips.Color;
            ReadOnlySpan<TrackStrips.Mark> marks = strips.Marks;
            for (int i = 0; i < marks.Length; i++)
            {
                ref readonly TrackStrips.Mark m = ref marks[i];
                float k = strips.StrengthOf(m, now);
                if (k <= 0.01f || Vector3.DistanceSquared(m.ToLeft, viewPos) > reach2)
                {
                    continue;
                }
                byte a = ToByte(c.A * k * 255f);
                Rlgl.Color4ub(ToByte(c.R * 255f), ToByte(c.G * 255f), ToByte(c.B * 255f), a);
                Quad(m.FromLeft, m.FromRight, m.ToRight, m.ToLeft);
                TrackQuadsLastFrame++;
                CheckBatch();
            }
        }
    }

    private void DrawShadows(SceneEffects effects, Terrain ground, Vector3 viewPos, Vector3 sunDir)
    {
        float reach2 = GroundMarksReach * GroundMarksReach;
        const int g = BlobShadow.Grid;
        for (int s = 0; s < effects.Shadows.Count; s++)
        {
            BlobShadow shadow = effects.Shadows[s];
            if (!shadow.IsLive || !shadow.Object.ActiveInTree)
            {
                continue;
            }
            if (Vector3.DistanceSquared(shadow.Placement.Position, viewPos) > reach2)
            {
                continue;
            }
            if (!shadow.Footprint(ground, sunDir, out ReadOnlySpan<Vector3> p, out float strength))
            {
                continue;
            }
            // Far shadows fade out before they are dropped.
            float d = Vector3.Distance(shadow.Placement.Position, viewPos);
            byte a = ToByte(strength * Math.Clamp((GroundMarksReach - d) / 30f, 0f, 1f) * 255f);
            for (int j = 0; j < g - 1; j++)
            {
                for (int i = 0; i < g - 1; i++)
                {
                    // The rim of the grid is clear, the inside dark: the patch's edge is soft.
                    Corner(p[j * g + i], Inside(i, j) ? a : (byte)0);
                    Corner(p[j * g + i + 1], Inside(i + 1, j) ? a : (byte)0);
                    Corner(p[(j + 1) * g + i + 1], Inside(i + 1, j + 1) ? a : (byte)0);
                    Corner(p[j * g + i], Inside(i, j) ? a : (byte)0);
                    Corner(p[(j + 1) * g + i + 1], Inside(i + 1, j + 1) ? a : (byte)0);
                    Corner(p[(j + 1) * g + i], Inside(i, j + 1) ? a : (byte)0);
                }
            }
            ShadowsLastFrame++;
            CheckBatch();
        }
    }

    private static bool Inside(int i, int j) => i > 0 && j > 0 && i < BlobShadow.Grid - 1 && j < BlobShadow.Grid - 1;

    private void Corner(Vector3 p, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        Vertex(p);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(a);
        Vertex(c);
        Vertex(d);
    }

    // A point on the ground drawn a little towards the camera along its own line of sight: the same pixel, but
    // nearer in depth by more the farther it is, so the ground under it does not win the depth test where the depth
    // buffer is coarse (16 bits under some drivers: at 30 m its steps are some 5 cm).
    private void Vertex(Vector3 p)
    {
        Vector3 toEye = _groundEye - p;
        float d = toEye.Length();
        if (d > 1e-3f)
        {
            p += toEye * (MathF.Min(0.6f, 0.03f + d * 0.005f) / d);
        }
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private Vector3 _groundEye;

    // rlgl's batch holds a bounded number of vertices: it is drawn and begun again (same mode and texture) before it is full.
    private static void CheckBatch() => Rlgl.CheckRenderBatchLimit(64);
}
