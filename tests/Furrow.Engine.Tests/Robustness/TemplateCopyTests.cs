using Furrow.Engine.Core;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>
/// The templates a scene names for spawning later, and the copies of them built with the scene for their first
/// spawn: which templates count, that the copies stay out of the scene until spawned, and what a broken one or a new
/// scene does.
/// </summary>
public class TemplateCopyTests
{
    [Fact]
    public void A_scene_names_the_templates_it_spawns_and_their_first_copies_wait_out_of_the_scene()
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

        // Named in fields, nested records included, and by the templates so named (the spark's ember); a template
        // placed in the scene is in it already.
        Assert.Equal(["broken", "ember", "puff", "spark"], t.Runtime.Scenes.SpawnTemplates.Order(StringComparer.Ordinal));

        int roots = t.Runtime.Roots.Count;
        SceneObject[] ready = [.. t.Runtime.PrepareTemplateCopies()];

        // The spark's own ember comes along; the broken one is left out with one line in the log, and asking again
        // neither builds twice nor logs twice.
        Assert.Equal(["ember", "puff", "spark"], ready.Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(ready, t.Runtime.PrepareTemplateCopies());
        Assert.Single(t.Runtime.Log.Lines, l => l.Contains("cannot prepare template 'broken'", StringComparison.Ordinal));
        Assert.Equal(7, ready.Single(p => p.Name == "spark").Get<Target>()!.Count);
        Assert.Equal(roots, t.Runtime.Roots.Count);
        Assert.All(ready, p => Assert.False(p.InScene));
        Assert.Null(t.Runtime.Find("spark"));

        // The first spawn takes the waiting copy into the scene, where it starts; the next is built anew.
        SceneObject first = t.Runtime.CreateCopy("spark", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Same(ready.Single(p => p.Name == "spark"), first);
        SceneObject second = t.Runtime.CreateCopy("spark", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.NotSame(first, second);
        t.Frames(1);
        Assert.All(new[] { first, second }, o => Assert.True(o.InScene));
        Assert.All(new[] { first, second }, o => Assert.Equal(7, o.Get<Target>()!.Count));
        Assert.All(new[] { first, second }, o => Assert.True(o.Get<Target>()!.IsStarted));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.Placement.Position);
        Assert.DoesNotContain(first, t.Runtime.PrepareTemplateCopies());

        // A new scene starts the list again.
        t.Load("""{ "objects": [ { "name": "Quiet", "components": [ { "type": "Target" } ] } ] }""");
        Assert.Empty(t.Runtime.Scenes.SpawnTemplates);
        Assert.Empty(t.Runtime.PrepareTemplateCopies());
    }
}
