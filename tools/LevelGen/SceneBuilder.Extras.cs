using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// What makes the farm feel alive: the wood that darkens the sky on the lane west of the farm, the farm's timed
// effects (chimney smoke, dust, a splash at the pond), and the chimney they come from.
internal sealed partial class SceneBuilder
{
    // The wood stands on the east-west lane (z = -60) between x = -62 and -38, on the routes of levels 2, 3 and 6.
    private const double WoodX = -50, WoodZ = -60, WoodLength = 26;

    private JsonObject Wood()
    {
        JsonObject wood = Obj("Wood").At(WoodX, 0, WoodZ);
        JsonObject shade = Obj("Shade").At(0, 3, 0);
        if (Physics)
        {
            shade.With(Box(WoodLength, 6, 16, 0, trigger: true));
        }
        // The lane's own light when bright (so entering the game changes nothing), a dim green dusk when dark.
        shade.With(C("AtmoXfade",
            ("skyMat", "Environment#SceneEnvironment.Sky"), ("skyBright", "#ffffff"), ("skyDark", "#4a5a66"),
            ("dirLight", "Environment/Sun"), ("lightBright", "#fff7e6"), ("lightDark", "#5a6650"),
            ("minLightIntensity", 0.35), ("maxLightIntensity", 1.1),
            ("fogBright", "#c9d8e4"), ("fogDark", "#2e3b33"), ("minFog", 0.0035), ("maxFog", 0.03),
            ("fadeTime", 25)));
        wood.Kids(shade);
        var trees = new Random(11);
        int n = 0;
        for (double x = -WoodLength / 2; x <= WoodLength / 2; x += 3.4)
        {
            foreach (int side in new[] { -1, 1 })
            {
                for (int row = 0; row < 2; row++)
                {
                    double off = side * (8 + row * 4 + trees.NextDouble() * 1.5);
                    double s = 1.1 + trees.NextDouble() * 0.4;
                    JsonObject tree = Obj("Tree" + n++).At(x + row * 1.7 + trees.NextDouble() * 1.2 - 0.6, 0, off).Turn(0, trees.NextDouble() * 360, 0);
                    tree.Kids(Model("model_tree").Scaled(s, s * 1.25, s));
                    // Only the row along the lane can be reached; the one behind it needs no collider.
                    wood.Kids(row == 0 ? Static(tree, 0.8, 4, 0.8, 2) : tree);
                }
            }
        }
        return wood;
    }

    private static JsonObject Effect(double delay, string template, double x, double y, double z, int order, double scale = 1) => new()
    {
        ["m_fTimeSec"] = delay,
        ["m_goEffect"] = template,
        ["m_goPos"] = V(x, y, z),
        ["m_goScale"] = V(scale, scale, scale),
        ["m_SortingLayerID"] = 1,
        ["m_SortingOrder"] = order,
    };

    private JsonObject FarmEffects()
    {
        JsonObject chimney = Shape("Chimney", "box", "#8d5a44", 50.5, 5.6, -14.5, 0.9, 2.6, 0.9, "brick");
        JsonObject spawner = Obj("FarmEffects", C("EffectController", ("m_kEffectGenList", new JsonArray
        {
            Effect(0, "Smoke", 50.5, 6.95, -14.5, 1),
            Effect(1.5, "Dust", -14, 0.05, 8, 2, 1.2),
            Effect(3, "Splash", -84, -0.65, 56, 3),
            Effect(4.5, "Sparkles", 30, 0.05, 18, 4),
        })));
        return Obj("FarmLife").Kids(chimney, spawner);
    }
}
