namespace Furrow.Engine.Raylib;

/// <summary>The GLSL 330 programs: lit surfaces (with and without the local lights), the blended terrain and the sky dome. One sun, up to eight point and spot lights, ambient light, exponential fog.</summary>
internal static class Shaders
{
    // Objects are lit per vertex, like the terrain: on llvmpipe the pixel work is what the frame waits for, and the sun
    // and the sky light change little across one of their faces. Per pixel stay the textures, the cut mask, the fog
    // (a wide floor seen from near its middle would take the fog of its far corners) and, only in the second variant
    // for the draws a point or spot light reaches and for shiny metal, the lights' pools and the sun's highlight (per
    // vertex it would blur into a dull patch on a rounded cap).
    private const string LocalLightsDefine = "#define LOCAL_LIGHTS\n#define CUTOUT\n#define TWO_SIDED\n";

    // Only surfaces with clear texels (a cut mask, a texture with holes) discard pixels: a program that may discard
    // has to shade a pixel before it knows whether the depth test keeps it, so hidden pixels of solid surfaces (the
    // ground behind the tractor, trees behind trees) would all be shaded for nothing.
    private const string CutoutDefine = "#define CUTOUT\n#define TWO_SIDED\n";

    // A surface seen from both sides carries the light of its back face as well; a one-sided one (most of them: the
    // back faces are culled) does without, and without the cut mask's coordinates. Every value passed from the
    // vertices costs llvmpipe set-up work per triangle on the thread that issues the draws, which is what a busy
    // frame waits for.
    private const string TwoSidedDefine = "#define TWO_SIDED\n";

    // The highlight's power of 40 by squaring (the vertex stage runs on one thread under llvmpipe).
    private const string Pow40 = """
        float pow40(float x)
        {
            float x2 = x * x;
            float x4 = x2 * x2;
            float x8 = x4 * x4;
            float x16 = x8 * x8;
            return x16 * x16 * x8;
        }
        """;

    private const string LitVertexSource = $$"""
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvMain;
        uniform vec2 uvCut;
        uniform vec4 params;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fog;
        #ifdef CUTOUT
        out vec4 fragTexCoord;
        #else
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        // The sun and sky light on the front face and on the back face, with the highlight in alpha.
        out vec4 fragLight;
        #ifdef TWO_SIDED
        out vec4 fragBack;
        #endif
        #ifdef FOG_PER_VERTEX
        out float fragFog;
        #else
        out vec3 fragView;
        #endif
        #ifdef LOCAL_LIGHTS
        out vec3 fragNormal;
        #endif
        #ifdef SHADOW_MAP
        // Where the point lies in the sun's shadow map, and how squarely the sun meets the front face.
        uniform mat4 shadowMatrix;
        out vec4 fragShadow;
        #endif
        {{Pow40}}
        // A wrapped sun term (soft terminator) and a sky/ground ambient; the little specular apart, as it is added.
        vec3 sunLight(vec3 n, vec3 v, out float spec)
        {
            vec3 l = -sunDir;
            float ndl = dot(n, l);
            float wrap = max((ndl + 0.25) / 1.25, 0.0);
            vec3 h = normalize(l + v);
            spec = pow40(max(dot(n, h), 0.0)) * params.w * step(0.0, ndl);
            return ambient * (0.75 + 0.35 * n.y) + sunColor * wrap;
        }
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 v = normalize(viewPos - p);
            float specFront;
            fragLight = vec4(sunLight(n, v, specFront), specFront);
            #ifdef TWO_SIDED
            // A two-sided surface seen from behind is lit as if its normal faced the viewer.
            float specBack;
            fragBack = vec4(sunLight(-n, v, specBack), specBack);
            #endif
            #ifdef FOG_PER_VERTEX
            fragFog = fog.a > 0.0 ? clamp(1.0 - exp(-length(viewPos - p) * fog.a), 0.0, 1.0) : 0.0;
            #else
            // From the surface to the eye: it interpolates exactly, so the fog's distance can be taken per pixel.
            fragView = viewPos - p;
            #endif
            #ifdef CUTOUT
            fragTexCoord = vec4(vertexTexCoord * uvMain.zw + uvMain.xy, vertexTexCoord + uvCut);
            #else
            fragTexCoord = vertexTexCoord * uvMain.zw + uvMain.xy;
            #endif
            fragColor = vertexColor;
            #ifdef LOCAL_LIGHTS
            fragNormal = n;
            #endif
            #ifdef SHADOW_MAP
            fragShadow = vec4((shadowMatrix * vec4(p, 1.0)).xyz, dot(n, -sunDir));
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #ifdef CUTOUT
        in vec4 fragTexCoord;
        #else
        in vec2 fragTexCoord;
        #endif
        in vec4 fragColor;
        in vec4 fragLight;
        #ifdef TWO_SIDED
        in vec4 fragBack;
        #endif
        #ifdef FOG_PER_VERTEX
        in float fragFog;
        #else
        in vec3 fragView;
        #endif
        #ifdef LOCAL_LIGHTS
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec4 params;
        uniform vec3 sunColor;
        uniform vec4 fog;
        #ifdef LOCAL_LIGHTS
        uniform vec3 sunDir;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightSpot[8];
        // Point and spot lights: position and range, colour times intensity, spot direction and the cosine of its
        // half-angle (below -1 for a point light). Each fades to nothing at its range.
        vec3 localLights(vec3 albedo, vec3 n)
        {
            vec3 sum = vec3(0.0);
            vec3 fragPosition = viewPos - fragView;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                if (dist >= lightPos[i].w) continue;
                vec3 l = d / max(dist, 0.0001);
                float fall = 1.0 - dist / lightPos[i].w;
                float cone = lightSpot[i].w < -1.0 ? 1.0 : smoothstep(lightSpot[i].w, lightSpot[i].w + 0.08, dot(-l, lightSpot[i].xyz));
                sum += lightColor[i].rgb * (fall * fall * cone * (max(dot(n, l), 0.0) * 0.85 + 0.15));
            }
            return albedo * sum;
        }
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord.xy) * colDiffuse * tint * fragColor;
            #ifdef CUTOUT
            if (params.z > 0.5) base *= texture(texture1, fragTexCoord.zw);
            if (base.a < 0.01) discard;
            #endif
            vec3 c = base.rgb;
            if (params.x <= 0.5)
            {
                #ifdef TWO_SIDED
                vec4 sun = gl_FrontFacing ? fragLight : fragBack;
                #else
                vec4 sun = fragLight;
                #endif
                #ifdef SHADOW_MAP
                // In the shadow the sun's share of the light (and its highlight) goes; the sky's stays.
                float lit = sunShare();
                float ndl = gl_FrontFacing ? fragShadow.w : -fragShadow.w;
                sun = vec4(sun.rgb - sunColor * (max((ndl + 0.25) / 1.25, 0.0) * (1.0 - lit)), sun.a * lit);
                #endif
                #ifdef LOCAL_LIGHTS
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -sunDir;
                vec3 h = normalize(l + normalize(fragView));
                // The highlight's power of 40 by squaring: pow is a long polynomial a pixel on llvmpipe.
                float x = max(dot(n, h), 0.0);
                float x2 = x * x;
                float x4 = x2 * x2;
                float x8 = x4 * x4;
                float x16 = x8 * x8;
                float spec = x16 * x16 * x8 * params.w * step(0.0, dot(n, l));
                #ifdef SHADOW_MAP
                spec *= lit;
                #endif
                c = base.rgb * sun.rgb + sunColor * spec + localLights(base.rgb, n);
                #else
                c = base.rgb * sun.rgb + sunColor * sun.a;
                #endif
                c = mix(c, base.rgb, params.y);
                #ifdef FOG_PER_VERTEX
                if (fog.a > 0.0) c = mix(c, fog.rgb, fragFog);
                #else
                if (fog.a > 0.0) c = mix(c, fog.rgb, clamp(1.0 - exp(-length(fragView) * fog.a), 0.0, 1.0));
                #endif
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>The lit program for one-sided draws no point or spot light reaches (and not shiny), with nothing to cut out.</summary>
    public const string LitVertex = "#version 330\n" + LitVertexSource;

    public const string LitFragment = "#version 330\n" + LitFragmentSource;

    // The one-sided lit program with everything but the texture folded in at the vertices: the colours (material,
    // tint, vertex), the light, the glow and, per vertex, the fog become one factor and one term, so a pixel is a
    // texture read and a multiply-add. The colours are the same at a triangle's three corners (a merged model keeps
    // one colour per part) and the light and the fog are interpolated as before, so the picture is the same; what
    // is saved is the pixel work and the values llvmpipe sets up per triangle (9 instead of 11 with the fog per
    // vertex, 12 instead of 13 without).
    private const string LitFoldedVertexSource = $$"""
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec4 uvMain;
        uniform vec4 params;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fog;
        out vec2 fragTexCoord;
        // What the texture is multiplied by (alpha: the colours' alpha), and what is added after.
        out vec4 fragLight;
        out vec3 fragAdd;
        #ifndef FOG_PER_VERTEX
        out vec3 fragView;
        #endif
        {{Pow40}}
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 col = colDiffuse * tint * vertexColor;
            vec3 factor = col.rgb;
            vec3 add = vec3(0.0);
            if (params.x <= 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                vec3 v = normalize(viewPos - p);
                vec3 l = -sunDir;
                float ndl = dot(n, l);
                float wrap = max((ndl + 0.25) / 1.25, 0.0);
                vec3 h = normalize(l + v);
                float spec = pow40(max(dot(n, h), 0.0)) * params.w * step(0.0, ndl);
                vec3 light = ambient * (0.75 + 0.35 * n.y) + sunColor * wrap;
                // mix(base * light + sun * spec, base, glow)
                factor = col.rgb * (light * (1.0 - params.y) + params.y);
                add = sunColor * spec * (1.0 - params.y);
                #ifdef FOG_PER_VERTEX
                float f = fog.a > 0.0 ? clamp(1.0 - exp(-length(viewPos - p) * fog.a), 0.0, 1.0) : 0.0;
                factor *= 1.0 - f;
                add = add * (1.0 - f) + fog.rgb * f;
                #endif
            }
            fragLight = vec4(factor, col.a);
            fragAdd = add;
            #ifndef FOG_PER_VERTEX
            fragView = viewPos - p;
            #endif
            fragTexCoord = vertexTexCoord * uvMain.zw + uvMain.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFoldedFragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragLight;
        in vec3 fragAdd;
        #ifndef FOG_PER_VERTEX
        in vec3 fragView;
        uniform vec4 params;
        uniform vec4 fog;
        #endif
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 c = t.rgb * fragLight.rgb + fragAdd;
            #ifndef FOG_PER_VERTEX
            if (params.x <= 0.5 && fog.a > 0.0) c = mix(c, fog.rgb, clamp(1.0 - exp(-length(fragView) * fog.a), 0.0, 1.0));
            #endif
            finalColor = vec4(c, t.a * fragLight.a);
        }
        """;

    /// <summary>The one-sided lit program with the colours and the light folded in at the vertices.</summary>
    public const string LitFoldedVertex = "#version 330\n" + LitFoldedVertexSource;

    public const string LitFoldedFragment = "#version 330\n" + LitFoldedFragmentSource;

    /// <summary>The same with the fog taken per vertex.</summary>
    public const string LitFoldedFarVertex = "#version 330\n" + FogPerVertexDefine + LitFoldedVertexSource;

    public const string LitFoldedFarFragment = "#version 330\n" + FogPerVertexDefine + LitFoldedFragmentSource;

    // The fog taken at the corners of the triangles: for surfaces whose triangles are small against their distance
    // (the fog's depth along one changes by a small part of a colour step from the straight line between its
    // corners), the same picture without a distance and an exponential per pixel.
    private const string FogPerVertexDefine = "#define FOG_PER_VERTEX\n";

    /// <summary>The lit program with the fog taken per vertex, for one-sided draws of small triangles far enough away.</summary>
    public const string LitFarVertex = "#version 330\n" + FogPerVertexDefine + LitVertexSource;

    public const string LitFarFragment = "#version 330\n" + FogPerVertexDefine + LitFragmentSource;

    /// <summary>The same for two-sided draws.</summary>
    public const string LitTwoSidedFarVertex = "#version 330\n" + FogPerVertexDefine + TwoSidedDefine + LitVertexSource;

    public const string LitTwoSidedFarFragment = "#version 330\n" + FogPerVertexDefine + TwoSidedDefine + LitFragmentSource;

    /// <summary>The same for two-sided draws.</summary>
    public const string LitTwoSidedVertex = "#version 330\n" + TwoSidedDefine + LitVertexSource;

    public const string LitTwoSidedFragment = "#version 330\n" + TwoSidedDefine + LitFragmentSource;

    /// <summary>The lit program for draws with a cut mask or clear texels, which it cuts out (either side).</summary>
    public const string LitCutVertex = "#version 330\n" + CutoutDefine + LitVertexSource;

    public const string LitCutFragment = "#version 330\n" + CutoutDefine + LitFragmentSource;

    /// <summary>The lit program with the point and spot lights and the sun's highlight evaluated per pixel.</summary>
    public const string LitLocalVertex = "#version 330\n" + LocalLightsDefine + LitVertexSource;

    public const string LitLocalFragment = "#version 330\n" + LocalLightsDefine + LitFragmentSource;

    // The terrain is lit per vertex: its normals and the fog change over metres, and on llvmpipe the pixel work of
    // the ground (which fills most of the screen) is what the frame waits for. Only the layer blend stays per pixel.
    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fog;
        uniform vec4 colDiffuse;
        uniform int layerCount;
        out vec2 fragTexCoord;
        // The layer weights; the light with the tint, the first layer's broad brightness and what the fog leaves of
        // the surface folded in; and what is added to it (highlight and fog colour). Few values per vertex: llvmpipe
        // sets each one up per triangle on the thread that issues the draws.
        out vec3 fragColor;
        out vec3 fragLight;
        out vec3 fragAdd;
        #ifdef SHADOW_MAP
        // Where the point lies in the sun's shadow map, and the sun's share of the light folded into fragLight.
        uniform mat4 shadowMatrix;
        out vec4 fragShadow;
        #endif
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = -sunDir;
            float ndl = dot(n, l);
            float wrap = max((ndl + 0.25) / 1.25, 0.0);
            vec3 v = normalize(viewPos - p);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.05 * step(0.0, ndl);
            float f = fog.a <= 0.0 ? 0.0 : clamp(1.0 - exp(-length(viewPos - p) * fog.a), 0.0, 1.0);
            // The alpha carries the first layer's broad brightness variation, which breaks up the visible repeat far away.
            float macro = layerCount > 0 ? mix(1.0, vertexColor.a * 2.0, 0.45) : 1.0;
            fragLight = (ambient * (0.75 + 0.35 * n.y) + sunColor * wrap) * colDiffuse.rgb * (macro * (1.0 - f));
            fragAdd = sunColor * spec * (1.0 - f) + fog.rgb * f;
            #ifdef SHADOW_MAP
            fragShadow = vec4((shadowMatrix * vec4(p, 1.0)).xyz, wrap * macro * (1.0 - f));
            #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The terrain's pixel program for a chunk on which the layers in <paramref name="extra"/> (bit 0: the second
    /// layer, bit 1: the third, bit 2: the fourth) show; the first is always read. Each texture read is the largest
    /// part of a ground pixel's cost on llvmpipe, and its branches do not skip them, so a chunk of plain grass reads one.
    /// </summary>
    public static string TerrainFragmentFor(int extra) => "#version 330\n"
        + ((extra & 1) != 0 ? "#define LAYER1\n" : "") + ((extra & 2) != 0 ? "#define LAYER2\n" : "") + ((extra & 4) != 0 ? "#define LAYER3\n" : "")
        + TerrainFragmentSource;

    private const string TerrainFragmentSource = """
        in vec2 fragTexCoord;
        in vec3 fragColor;
        in vec3 fragLight;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform vec4 tiling;
        uniform int layerCount;
        out vec4 finalColor;
        void main()
        {
            // The fourth weight is what the others leave.
            vec4 w = vec4(fragColor.rgb, max(1.0 - fragColor.r - fragColor.g - fragColor.b, 0.0));
            // Layers the terrain does not have give their share to the first one.
            if (layerCount < 4) { w.x += w.w; w.w = 0.0; }
            if (layerCount < 3) { w.x += w.z; w.z = 0.0; }
            if (layerCount < 2) { w.x += w.y; w.y = 0.0; }
            vec2 uv = fragTexCoord;
            vec3 albedo = vec3(0.36, 0.5, 0.22);
            if (layerCount > 0)
            {
                albedo = texture(texture0, uv * tiling.x).rgb * w.x;
                #ifdef LAYER1
                if (w.y > 0.001) albedo += texture(texture1, uv * tiling.y).rgb * w.y;
                #endif
                #ifdef LAYER2
                if (w.z > 0.001) albedo += texture(texture2, uv * tiling.z).rgb * w.z;
                #endif
                #ifdef LAYER3
                if (w.w > 0.001) albedo += texture(texture3, uv * tiling.w).rgb * w.w;
                #endif
            }
            vec3 light = fragLight;
            #ifdef SHADOW_MAP
            light -= sunColor * colDiffuse.rgb * (fragShadow.w * (1.0 - sunShare()));
            #endif
            finalColor = vec4(albedo * light + fragAdd, 1.0);
        }
        """;

    /// <summary>
    /// The terrain's pixel program for the triangles that show one layer alone: that layer's texture, bound first,
    /// read once, with its tiling first in <c>tiling</c>. The same colour as the blend gives where the other weights
    /// are nothing.
    /// </summary>
    public const string TerrainSingleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 tiling;
        out vec4 finalColor;
        void main()
        {
            vec3 light = fragLight;
            #ifdef SHADOW_MAP
            light -= sunColor * colDiffuse.rgb * (fragShadow.w * (1.0 - sunShare()));
            #endif
            finalColor = vec4(texture(texture0, fragTexCoord * tiling.x).rgb * light + fragAdd, 1.0);
        }
        """;

    // The lit share of the sun at a pixel: one read of the compared, filtered map (the lit share of the four nearest
    // texels, a soft edge for the price of one read), fading to fully lit towards the map's rim so its edge never
    // shows. shadowParams: the depth bias, how much of the sun the shadow takes, unused, unused.
    private const string ShadowLookup = """
        in vec4 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams;
        #ifdef TERRAIN_PIXELS
        uniform vec3 sunColor;
        uniform vec4 colDiffuse;
        #endif
        float sunShare()
        {
            vec3 s = fragShadow.xyz;
            vec2 e = abs(s.xy * 2.0 - 1.0);
            float rim = max(e.x, e.y);
            if (rim >= 1.0 || s.z >= 1.0) return 1.0;
            float lit = texture(shadowMap, vec3(s.xy, s.z - shadowParams.x));
            return 1.0 - (1.0 - lit) * shadowParams.y * (1.0 - smoothstep(0.8, 1.0, rim));
        }

        """;

    /// <summary>
    /// The same program reading the sun's shadow map: the define after the version line, and in a pixel program the
    /// map's lookup before its output (both terrain pixel programs declare the sun's colour and the tint it needs).
    /// </summary>
    public static string WithShadowMap(string source, bool pixels)
    {
        const string version = "#version 330\n";
        if (!source.StartsWith(version, StringComparison.Ordinal))
        {
            throw new ArgumentException("a program without its version line", nameof(source));
        }
        string body = source[version.Length..];
        if (pixels)
        {
            const string output = "out vec4 finalColor;";
            int at = body.IndexOf(output, StringComparison.Ordinal);
            if (at < 0)
            {
                throw new ArgumentException("a pixel program without its output", nameof(source));
            }
            bool terrain = !body.Contains("uniform vec3 sunColor;", StringComparison.Ordinal);
            body = body[..at] + (terrain ? "#define TERRAIN_PIXELS\n" : "") + ShadowLookup + body[at..];
        }
        return version + "#define SHADOW_MAP\n" + body;
    }

    /// <summary>The depth pass from the sun: positions only, nothing written but depth.</summary>
    public const string ShadowDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowDepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the solid surfaces, only the pixels they left uncovered get shaded.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    private const string SkyFragmentSource = """
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 fog;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            float up = max(d.y, 0.0);
            #ifdef GRADIENT_POW
            vec3 c = mix(skyHorizon, skyTop, pow(up, 0.55));
            #else
            // up to the 0.55th as up to the 9/16th, by square roots (pow is a long polynomial a pixel on llvmpipe;
            // the two curves part by less than a hundredth, under a level of 255 between the sky's two colours).
            float r1 = sqrt(up);
            float r16 = sqrt(sqrt(sqrt(r1)));
            vec3 c = mix(skyHorizon, skyTop, r1 * r16);
            #endif
            // Below the horizon the sky turns into the distant ground haze.
            if (d.y < 0.0) c = mix(skyHorizon, skyHorizon * 0.8, clamp(-d.y * 4.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            // The sun's disc and glow, s to the 900th and the 12th, by squaring (pow costs a lot per pixel on llvmpipe).
            float s2 = s * s;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float s32 = s16 * s16;
            float s64 = s32 * s32;
            float s128 = s64 * s64;
            float s256 = s128 * s128;
            float s512 = s256 * s256;
            c += sunColor * (s512 * s256 * s128 * s4 * 4.0 + s8 * s4 * 0.18);
            if (fog.a > 0.0) c = mix(c, fog.rgb, clamp(1.0 - up * 3.5, 0.0, 1.0) * clamp(fog.a * 120.0, 0.0, 0.85));
            finalColor = vec4(c * tint.rgb, 1.0);
        }
        """;

    /// <summary>The sky's pixels: the gradient from the horizon up, the haze below it, the sun's disc and glow, the fog.</summary>
    public const string SkyFragment = "#version 330\n" + SkyFragmentSource;

    /// <summary>The same with the gradient's power taken as such (the picture the cheaper one is compared with).</summary>
    public const string SkyPowFragment = "#version 330\n#define GRADIENT_POW\n" + SkyFragmentSource;
}
