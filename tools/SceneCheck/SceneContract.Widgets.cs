using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace SceneCheck;

// Widgets a player can reach: no control without a look of its own lies over the controls beside it.
public static partial class SceneContract
{
    private static void CheckWidgets(string file, List<SceneObject> all, List<string> breaches)
    {
        foreach (SceneObject o in all)
        {
            if (o.Get<Canvas>() is not Canvas canvas)
            {
                continue;
            }
            // Laid out at the canvas's own size, every panel as if shown: a panel that opens later counts too.
            var rects = new Dictionary<SceneObject, PixelRect>();
            Lay(o, new PixelRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y), isCanvasRoot: true, rects);
            CheckCovering(file, o, rects, breaches);
        }
    }

    private static void Lay(SceneObject o, PixelRect parent, bool isCanvasRoot, Dictionary<SceneObject, PixelRect> rects)
    {
        PixelRect rect = parent;
        if (!isCanvasRoot && o.Get<UiRect>() is UiRect r && r.Enabled)
        {
            rect = r.Layout(parent, 1f);
        }
        rects[o] = rect;
        foreach (SceneObject c in o.Children)
        {
            Lay(c, rect, isCanvasRoot: false, rects);
        }
    }

    // A control drawn after its siblings takes the pointer first where it lies over them; without a graphic of its
    // own nobody sees why the controls under it do nothing.
    private static void CheckCovering(string file, SceneObject parent, Dictionary<SceneObject, PixelRect> rects, List<string> breaches)
    {
        for (int j = 0; j < parent.Children.Count; j++)
        {
            SceneObject w = parent.Children[j];
            if (w.Get<Button>() is Button { TakesPointer: true } && !HasGraphic(w))
            {
                PixelRect area = rects[w];
                var covered = new List<string>();
                for (int k = 0; k < j; k++)
                {
                    SceneObject sibling = parent.Children[k];
                    if (ControlsIn(sibling).Any(b => area.Contains(rects[b].Center)))
                    {
                        covered.Add(sibling.Name);
                    }
                }
                if (covered.Count > 0)
                {
                    breaches.Add($"{file}: object '{w.Path}': an invisible control covers its siblings {string.Join(", ", covered.Select(n => $"'{n}'"))} (the pointer cannot reach them)");
                }
            }
            CheckCovering(file, w, rects, breaches);
        }
    }

    private static bool HasGraphic(SceneObject o) => o.Get<Graphic>() is not null || o.Children.Any(HasGraphic);

    private static IEnumerable<SceneObject> ControlsIn(SceneObject o)
    {
        if (o.Get<Button>() is not null || o.Get<Slider>() is not null)
        {
            yield return o;
        }
        foreach (SceneObject c in o.Children)
        {
            foreach (SceneObject b in ControlsIn(c))
            {
                yield return b;
            }
        }
    }
}
