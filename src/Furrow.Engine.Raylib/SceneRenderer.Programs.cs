using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Furrow.Engine.Core.Color;
using EngineMaterial = Furrow.Engine.Rendering.Material;
using EngineMesh = Furrow.Engine.Rendering.Mesh;

namespace Furrow.Engine.Raylib;

// The lit program, one mesh draw with its material, and the recording of draws for the benchmark.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// One draw call as the benchmark replays it, with the face culling and depth writing it was drawn with; a terrain
    /// draw also with its layers' textures (in the order of the material's maps), their tiling and their count; a draw
    /// lit by lamps with the lights the program held for it (position and reach, colour, spot direction and cone, one
    /// after the other).
    /// </summary>
    internal readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform, Texture2D Texture, Texture2D Cut, Vector4 Tint, Vector4 UvMain, Vector4 Params, Raylib_cs.Color Color,
        bool TwoSided = false, bool DepthWrite = true, string? Name = null, bool FlushAfter = false,
        Texture2D[]? Textures = null, Vector4 Tiling = default, int LayerCount = 0, Vector4[]? Lights = null);

    /// <summary>The local-light program's locations of the light count and its three arrays (the replay sets them as the game does).</summary>
    internal (int Count, int Pos, int Color, int Spot) LightLocations => (_lightCountLoc, _lightPosLoc, _lightColorLoc, _lightSpotLoc);

    /// <summary>True while the transparent renderers are drawn (depth is tested, not written).</summary>
    private bool _transparentPass;

    /// <summary>The name of the lit program with this id, for the benchmark's list of draws.</summary>
    internal string ProgramName(uint id)
    {
        foreach (LitProgram p in (LitProgram[])[_lit, _litTwoSided, _litFar, _litTwoSidedFar, _litFolded, _litFoldedFar, _litCut, _litLocal])
        {
            if (p.Shader.Id == id)
            {
                return p.Name;
            }
        }
        return $"program {id}";
    }


    /// <summary>One lighting program with the uniforms every draw sets.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int Tint, UvMain, UvCut, Params, SunDir, SunColor, Ambient, ViewPos, Fog;

        /// <summary>The locations of the sun's shadow map and its matrix and settings (-1 in a program without it).</summary>
        public readonly int ShadowMatrix, ShadowParams, ShadowMap;

        public readonly string Name, VertexSource, FragmentSource;

        /// <summary>The same program reading the sun's shadow map, made on first use (see <see cref="ShadowTwin(LitProgram)"/>).</summary>
        public LitProgram? Shadowed;

        public LitProgram(string name, string vs, string fs)
        {
            Name = name;
            VertexSource = vs;
            FragmentSource = fs;
            Shader = LoadShader(name, vs, fs);
            ShadowMatrix = RL.GetShaderLocation(Shader, "shadowMatrix");
            ShadowParams = RL.GetShaderLocation(Shader, "shadowParams");
            ShadowMap = RL.GetShaderLocation(Shader, "shadowMap");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
            Tint = RL.GetShaderLocation(Shader, "tint");
            UvMain = RL.GetShaderLocation(Shader, "uvMain");
            UvCut = RL.GetShaderLocation(Shader, "uvCut");
            Params = RL.GetShaderLocation(Shader, "params");
            SunDir = RL.GetShaderLocation(Shader, "sunDir");
            SunColor = RL.GetShaderLocation(Shader, "sunColor");
            Ambient = RL.GetShaderLocation(Shader, "ambient");
            ViewPos = RL.GetShaderLocation(Shader, "viewPos");
            Fog = RL.GetShaderLocation(Shader, "fog");
        }

        public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 viewPos, Vector4 fog)
        {
            SetVec3(Shader, SunDir, sunDir);
            SetVec3(Shader, SunColor, sunColor);
            SetVec3(Shader, Ambient, ambient);
            SetVec3(Shader, ViewPos, viewPos);
            SetVec4(Shader, Fog, fog);
        }
    }


    /// <summary>
    /// Compiles a program, or says which one failed. A program that does not compile (the driver ran out of memory
    /// under load, or there is no drawing context) comes back from raylib without its table of locations, and
    /// writing a location into it would fail far from the cause with a null reference.
    /// </summary>
    internal static Shader LoadShader(string name, string vs, string fs)
    {
        Shader shader = RL.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} program did not compile or link on this display's driver (see the log above)");
        }
        return shader;
    }

    private void DrawMesh(EngineMesh engineMesh, EngineMaterial m, bool twoSided, in Matrix4x4 world, float opacity = 1f)
    {
        Raylib_cs.Mesh mesh = _cache.Get(engineMesh);
        bool shiny = m.MainTexture?.Name == "metal";
        // Shiny metal keeps its highlight per pixel; anything a point or spot light reaches gets the light's pool.
        bool cut = m.CutTexture is not null;
        bool local = !m.Unlit && (shiny || LitByLocalLights(engineMesh, world));
        // Under the sun's shadow map, shiny metal no lamp reaches takes the programs that read the map (with its
        // highlight per vertex): the program with the lamps has no twin that reads it.
        if (local && _shadowMapOn && !LitByLocalLights(engineMesh, world) && ReceivesShadow(engineMesh, world))
        {
            local = false;
        }
        LitProgram prog = local ? _litLocal : Cuts(m, cut) ? _litCut : twoSided ? _litTwoSided : _lit;
        if ((prog == _lit || prog == _litTwoSided) && FogPerVertex(engineMesh, world))
        {
            prog = prog == _lit ? _litFar : _litTwoSidedFar;
            VertexFogLastFrame++;
        }
        if (_shadowMapOn && !m.Unlit && prog != _litLocal && (_preparing || ReceivesShadow(engineMesh, world)))
        {
            prog = ShadowTwin(prog);
        }
        else if (FoldedLight && (prog == _lit || prog == _litFar))
        {
            // Under the sun's shadow map the sun's share is shaded per pixel, so nothing is folded there.
            prog = prog == _lit ? _litFolded : _litFoldedFar;
            FoldedLastFrame++;
        }
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _cache.Get(m.MainTexture);
        prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(m.Color);
        prog.Material.Maps[(int)MaterialMapIndex.Specular].Texture = cut ? _cache.Get(m.CutTexture) : default;
        SetVec4(prog.Shader, prog.Tint, new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A * opacity));
        SetVec4(prog.Shader, prog.UvMain, new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y));
        SetVec2(prog.Shader, prog.UvCut, m.CutTextureOffset);
        var look = new Vector4(m.Unlit ? 1f : 0f, Math.Clamp(m.Glow, 0f, 1f), cut ? 1f : 0f, shiny ? 0.5f : 0.15f);
        SetVec4(prog.Shader, prog.Params, look);
        if (prog == _litLocal)
        {
            SetDrawLights(engineMesh, world);
        }
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        if (m.Additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
        }
        Submit(mesh, prog.Material, Matrix4x4.Transpose(world), _viewProjection);
        if (m.Additive)
        {
            RL.EndBlendMode();
        }
        Record?.Add(new RecordedDraw(mesh, prog.Material, Matrix4x4.Transpose(world), prog.Material.Maps[0].Texture, prog.Material.Maps[1].Texture,
            new Vector4(m.Tint.R, m.Tint.G, m.Tint.B, m.Tint.A * opacity), new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y),
            look, ToRl(m.Color), twoSided, !_transparentPass, engineMesh.Name, Lights: prog == _litLocal ? RecordLights() : null));
        if (twoSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        DrawnLastFrame++;
        TrianglesLastFrame += engineMesh.TriangleCount;
    }


    /// <summary>
    /// Whether draws of small triangles far enough away take their fog per vertex (on by default; the tests and the
    /// render benchmark compare the picture and the cost with it off).
    /// </summary>
    internal bool VertexFog { get; set; } = true;

    /// <summary>
    /// Whether one-sided lit draws take the program with the colours and the light folded in at the vertices (on by
    /// default; the tests and the render benchmark compare the picture and the cost with it off).
    /// </summary>
    internal bool FoldedLight { get; set; } = true;

    /// <summary>Whether the sky's gradient takes square roots instead of a power (on by default; see <see cref="Shaders.SkyFragment"/>).</summary>
    internal bool CheapSky { get; set; } = true;

    /// <summary>Every cheaper path of the renderer at once (lone terrain layers, fog per vertex, folded light, the sky's roots): off, the frame is drawn as it was before them.</summary>
    internal bool CheaperPaths
    {
        get => LoneLayers && VertexFog && FoldedLight && CheapSky;
        set
        {
            LoneLayers = value;
            VertexFog = value;
            FoldedLight = value;
            CheapSky = value;
        }
    }

    /// <summary>Draws of the last frame that took the folded light, for the tests.</summary>
    public int FoldedLastFrame { get; private set; }

    /// <summary>Draws of the last frame that took their fog per vertex, for the benchmark.</summary>
    public int VertexFogLastFrame { get; private set; }

    /// <summary>A triangle's side at most this share of its distance from the eye takes its fog per vertex.</summary>
    private const float FogVertexShare = 0.2f;

    /// <summary>Whether the draw can take its fog at its vertices and look the same: every triangle of it small against its nearest distance from the eye (the fog's depth along a triangle then bends away from the straight line between its corners by a small part of a colour step).</summary>
    private bool FogPerVertex(EngineMesh mesh, in Matrix4x4 world)
    {
        if (!VertexFog || !(_fogDensity > 0f) || _preparing)
        {
            return false;
        }
        (Vector3 center, float radius) = Sphere(mesh, world);
        float near = Vector3.Distance(center, _viewPos) - radius;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return near > 0f && _cache.LongestEdge(mesh) * scale < FogVertexShare * near;
    }

    // Whether a draw has pixels to cut out: one with a cut mask (only that program reads it), or a solid one with
    // clear texels or a clear colour. Blended draws need no cutting otherwise: a clear pixel adds nothing to the
    // picture, and they do not write depth.
    private bool Cuts(EngineMaterial m, bool cut) =>
        cut || (!_transparentPass && !m.Additive && (m.Color.A * m.Tint.A < 0.02f || _cache.HasClearTexels(m.MainTexture)));

    /// <summary>
    /// Draws a mesh as raylib's DrawMesh does (the material's colour, the model, normal and combined matrices, its
    /// texture maps, its vertex array), but leaves the program and the textures bound. DrawMesh unbinds them all
    /// after every draw, and Mesa then sets the shaders up again for the next one, on the thread that issues the
    /// draws (which a busy frame waits for). <paramref name="model"/> and <paramref name="viewProjection"/> are in
    /// raylib's layout (the transposes of ours); call <see cref="Unbind"/> before anything else draws.
    /// </summary>
    internal static void Submit(Raylib_cs.Mesh mesh, Raylib_cs.Material material, in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        if (mesh.VaoId == 0)
        {
            RL.DrawMesh(mesh, material, model);
            return;
        }
        Shader shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        int colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc != -1)
        {
            Raylib_cs.Color c = material.Maps[(int)MaterialMapIndex.Diffuse].Color;
            var color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        int modelLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc != -1)
        {
            Rlgl.SetUniformMatrix(modelLoc, model);
        }
        int normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc != -1)
        {
            Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Invert(model, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity);
        }
        for (int i = 0; i < MaterialMaps; i++)
        {
            uint id = material.Maps[i].Texture.Id;
            if (id > 0)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.EnableTexture(id);
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo + i], &i, (int)ShaderUniformDataType.Int, 1);
            }
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection * model);
        // Uploaded meshes keep no copy in main memory: an index buffer on the device says the mesh is indexed.
        if (mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices] != 0)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>The texture maps a lit or terrain draw binds (diffuse, the cut mask or second layer, and two more layers).</summary>
    private const int MaterialMaps = 4;

    /// <summary>Leaves the device as raylib's own draws expect it after <see cref="Submit"/>.</summary>
    internal static void Unbind()
    {
        for (int i = MaterialMaps - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    // Hands what is queued to the device. llvmpipe fills pixels only once its queue is flushed, and sets up the
    // geometry on this thread, so a frame flushed only at its end keeps its pixel threads idle while this one works
    // through the draws, and then this one idle while they fill. Flushed around the ground (the largest part of
    // both), the objects' pixels are filled while the ground is set up, and the ground's while the rest is.
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        if (Record is { Count: > 0 } record)
        {
            record[^1] = record[^1] with { FlushAfter = true };
        }
    }

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(EngineColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static void SetVec2(Shader s, int loc, Vector2 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int loc, Vector4 v) => RL.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
}
