using Furrow.Engine.Tests.Robustness;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Regression.Data;

/// <summary>
/// A template copy placed switched off ("active": false) and switched on in play: its parts come into the scene with
/// it. Their tree state was left on when the copy's root was switched off after its parts were built, so switching
/// the root on never reached them (a ghost's model stayed undrawn, its renderers never live).
/// </summary>
public class InactiveTemplateTests
{
    [Fact]
    public void The_parts_of_a_template_copy_placed_switched_off_go_live_when_it_is_switched_on_and_off_again_with_it()
    {
        string root = TestHost.AssetFolder(("templates/model.json", """
            { "name": "Model", "children": [ { "name": "Body", "components": [ { "type": "Target", "Count": 1 } ],
              "children": [ { "name": "Wheel", "components": [ { "type": "Target", "Count": 2 } ] } ] } ] }
            """));
        using var t = TestHost.Engine(assetRoot: root);
        t.Load("""{ "objects": [ { "name": "Holder", "children": [ { "template": "model", "name": "Copy", "active": false } ] } ] }""");
        Target body = t.Comp<Target>("Holder/Copy/Body");
        Target wheel = t.Comp<Target>("Holder/Copy/Body/Wheel");
        t.Frames(1);
        Assert.False(t.Obj("Holder/Copy/Body").ActiveInTree);
        Assert.False(body.IsLive);

        t.Obj("Holder/Copy").SetActive(true);
        t.Frames(1);
        Assert.True(body.IsLive);
        Assert.True(wheel.IsLive);

        t.Obj("Holder/Copy").SetActive(false);
        Assert.False(body.IsLive);
        Assert.False(wheel.IsLive);
    }
}
