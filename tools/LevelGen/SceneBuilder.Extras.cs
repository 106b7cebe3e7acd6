using System.Text.Json.Nodes;
using static LevelGen.J;

namespace LevelGen;

// The repetition of the extras: the trees of the wood on the lane west of the farm (its shade volume is a single
// object in data/level/objects.json), and the water's flow.
internal sealed partial class SceneBuilder
{
    // The wood stands on the east-west lane (z = -60) between x = -63 and -37, on the routes of levels 2, 3 and 6.
    private const double WoodX = -50, WoodZ = -60, WoodLength = 26;

    private static JsonObject Wood()
    {
        JsonObject wood = Obj("Wood").At(WoodX, 0, WoodZ);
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

    // Water that drifts (the pond) or runs south (the stream, about 1.6 m/s), its ripples repeated at their own size.
    private static JsonObject Flowing(JsonObject surface, double repeatU, double repeatV, double u, double v)
    {
        if (surface["components"] is JsonArray { Count: > 0 } list && list[0]?["Material"] is JsonObject material)
        {
            material["MainTextureScale"] = V2(repeatU, repeatV);
        }
        return surface.With(C("Animationtexture", ("Animationspeed", V2(u, v))));
    }
}
