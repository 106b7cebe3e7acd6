using Furrow.Engine.Core;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>
/// The templates a scene names for spawning later, and the copies of them a renderer builds ahead of time: which
/// templates count, that the copies stay out of the scene, and what a broken one or a new scene does.
/// </summary>
public class TemplatePreviewTests
{
    [Fact]
    public void A_scene_names_the_templates_it_spawns_and_their_previews_stay_out_of_the_scene()
    {
        string root = TestHost.AssetFolder(
            ("templates/spark.json", """{ "name": "Spark", "components": [ { "type": "Target", "Count": 7, "Spawn": "ember" } ] }"""),
            ("templates/ember.json", """{ "name": "Ember", "components": [ { "type": "Target" } ] }"""),
            ("templates/puff.json", """{ "name": "Puff", "children": [ { "name": "Cloud", "active": false, "components": [ { "type": "Target" } ] } ] }"""),
            ("templates/placed.json", """{ "name": "Placed", "components": [ { "type": "Target" } ] }"""),
            ("templates/broken.json", """{ "name": "Broken", "components": [ { "type": "NoSuchThing" } ] }"""));
        using var t = TestHost.Engine(assetRoot: root);
        t.Load("""
            { "objects": [
              { "name": "Launcher", "components": [ { "type": "Target", "Spawn": "spark", "Tuning": { "Effect": "puff" } } ] },
              { "name": "Odd", "components": [ { "type": "Target", "Spawn": "broken" } ] },
              { "template": "placed", "name": "AlreadyHere" }
            ] }
            """);

        // Named in fields, nested records included; a template placed in the scene is in it already.
        Assert.Equal(["broken", "puff", "spark"], t.Runtime.Scenes.SpawnTemplates.Order(StringComparer.Ordinal));

        int roots = t.Runtime.Roots.Count;
        IReadOnlyList<SceneObject> previews = t.Runtime.BuildTemplatePreviews();

        // The spark's own ember comes along; the broken one is left out with a line in the log.
        Assert.Equal(["ember", "puff", "spark"], previews.Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Contains(t.Runtime.Log.Lines, l => l.Contains("cannot prepare template 'broken'", StringComparison.Ordinal));
        Assert.Equal(7, previews.Single(p => p.Name == "spark").Get<Target>()!.Count);
        Assert.Equal(roots, t.Runtime.Roots.Count);
        Assert.All(previews, p => Assert.False(p.InScene));
        Assert.Null(t.Runtime.Find("spark"));
        Assert.Contains("ember", t.Runtime.Scenes.SpawnTemplates);

        // A copy the game spawns is still built into the scene as before.
        t.Runtime.CreateCopy("spark", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Equal(7, t.Runtime.Find("spark")!.Get<Target>()!.Count);

        // A new scene starts the list again.
        t.Load("""{ "objects": [ { "name": "Quiet", "components": [ { "type": "Target" } ] } ] }""");
        Assert.Empty(t.Runtime.Scenes.SpawnTemplates);
        Assert.Empty(t.Runtime.BuildTemplatePreviews());
    }
}
