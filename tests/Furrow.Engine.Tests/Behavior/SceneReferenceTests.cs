/*
 * Checks how scene JSON refers to things defined elsewhere, and who shares a material as a result.
 * Strings of the form object#Component.Member must yield the very object the other component
 * holds, or fail the load with a message naming the field. Template names resolve to assets whose
 * parts a scene can extend, and a renderer's own material must be split off from the shared one.
 */
using Furrow.Testing;
using Furrow.Engine.Core;
using Furrow.Engine.Data;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Behavior;

public class SceneReferenceTests
{
    [Fact]
    public void A_member_reference_shares_the_object_a_component_holds()
    {
        using var t = TestHost.Engine();
        // B gives a string where A gives an inline material, and the string is resolved to A's
        // instance. The path may also start with a slash, as in /Env.
        t.Load("""
            {"objects":[
              {"name":"Env","components":[{"type":"SceneEnvironment"}]},
              {"name":"A","components":[{"type":"MeshRenderer","Material":{"Color":"#ff0000"}}]},
              {"name":"B","components":[{"type":"MeshRenderer","Material":"A#MeshRenderer.Material"}]},
              {"name":"Sky","components":[{"type":"MeshRenderer","Material":"/Env#SceneEnvironment.Sky"}]}
            ]}
            """);
        Assert.Same(t.Runtime.FindPath("A")!.Get<MeshRenderer>()!.Material, t.Runtime.FindPath("B")!.Get<MeshRenderer>()!.Material);
        Assert.Same(t.Runtime.FindPath("Env")!.Get<SceneEnvironment>()!.Sky, t.Runtime.FindPath("Sky")!.Get<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// Each row breaks the reference at another point: a missing member, a component A does not
    /// have, a member that is unset, a member of the wrong type and a missing object.
    /// </summary>
    [Theory]
    [InlineData("A#MeshRenderer.Nothing", "no member 'Nothing'")]
    [InlineData("A#Camera.Background", "has no Camera")]
    [InlineData("A#MeshRenderer.Mesh", "holding a value")]
    [InlineData("A#MeshRenderer.Layer", "is not")]
    [InlineData("Z#MeshRenderer.Material", "names no object")]
    public void A_member_reference_that_leads_nowhere_is_a_load_error_naming_the_field(string reference, string message)
    {
        using var t = TestHost.Engine();
        // In a raw string with two dollar signs single braces are plain JSON, and only the doubled
        // ones insert the reference.
        string json = $$"""
            {"objects":[
              {"name":"A","components":[{"type":"MeshRenderer"}]},
              {"name":"B","components":[{"type":"MeshRenderer","Material":"{{reference}}"}]}
            ]}
            """;
        var e = Assert.Throws<SceneDataException>(() => { new SceneLoader(t.Runtime).LoadSceneText(json, "refs.json"); });
        Assert.Contains(message, e.Message);
        Assert.Contains("MeshRenderer.Material", e.Message);
    }

    [Fact]
    public void Overrides_can_add_components_to_parts_of_a_template_and_templates_are_named_assets()
    {
        // The asset is named post, without folder or extension. The scene renames its root to P,
        // and the override path Top counts from that root, so the Recorder ends up on P/Top.
        string root = TestHost.AssetFolder(("templates/post.json", """{"name":"Post","children":[{"name":"Top"}]}"""));
        using var t = TestHost.Engine(assetRoot: root);
        t.Load("""
            {"objects":[
              {"name":"Target"},
              {"template":"post","name":"P","overrides":[{"path":"Top","components":[{"type":"Recorder"}]}]}
            ]}
            """);
        Assert.NotNull(t.Runtime.FindPath("P/Top")!.Get<Recorder>());
        Assert.Equal("post", t.Runtime.Assets.Resolve<Template>("post")!.Name);
        Assert.Null(t.Runtime.Assets.Resolve<Template>("missing"));
        // A name that climbs out of the folder gives null, just like a missing one.
        Assert.Null(t.Runtime.Assets.Resolve<Template>("../scenes/x"));
    }

    [Fact]
    public void A_renderer_s_own_material_is_a_copy_made_once_and_again_when_the_first_material_is_replaced()
    {
        var shared = new Material { Color = Furrow.Engine.Core.Color.Red };
        var r = new MeshRenderer { Material = shared };
        // The first read copies the shared material and puts the copy in Material, so later reads
        // of either property return that same copy.
        Material own = r.OwnMaterial;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.OwnMaterial);
        Assert.Same(own, r.Material);
        own.MainTextureOffset = new System.Numerics.Vector2(1, 0);
        Assert.Equal(System.Numerics.Vector2.Zero, shared.MainTextureOffset);
        var other = new Material();
        // Assigning a material ends the use of the earlier copy, and the next read of OwnMaterial
        // copies the new one.
        r.Material = other;
        Assert.NotSame(other, r.OwnMaterial);
        r.MoreMaterials.Add(shared);
        // Index 0 is the renderer's first material and MoreMaterials follow from 1, so shared is
        // found at 1 and index 2 is past the end, which gives null.
        Assert.Equal(2, r.MaterialCount);
        Assert.Same(shared, r.GetMaterial(1));
        Assert.Null(r.GetMaterial(2));
    }
}
