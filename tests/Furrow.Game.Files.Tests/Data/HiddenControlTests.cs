using Furrow.Engine.Core;
using Furrow.Engine.Data;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Game.Files.Tests.Data;

/// <summary>
/// No panel of any scene hides a control that fills it unseen: a button without a rectangle of its own (such as a back
/// control that only answers Escape) would lie over every button of its panel, so it must take no pointer.
/// </summary>
public class HiddenControlTests
{
    [Theory]
    [MemberData(nameof(AllScenesTests.SceneFiles), MemberType = typeof(AllScenesTests))]
    public void Buttons_without_a_rectangle_of_their_own_take_no_pointer(string file)
    {
        using var g = TestHost.Game();
        var found = new List<string>();
        foreach (SceneObject root in new SceneLoader(g.Runtime).LoadScene(file))
        {
            Walk(root, root.Name, found);
        }
        Assert.Empty(found);
    }

    private static void Walk(SceneObject o, string path, List<string> found)
    {
        if (o.Get<Button>() is { } b && o.Get<Canvas>() is null && o.Get<UiRect>() is null && b.TakesPointer)
        {
            found.Add(path);
        }
        foreach (SceneObject child in o.Children)
        {
            Walk(child, path + "/" + child.Name, found);
        }
    }
}
