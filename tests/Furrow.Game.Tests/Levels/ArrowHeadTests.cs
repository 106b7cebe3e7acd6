using Furrow.Engine.Rendering;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// The guidance arrow reads from every camera: on both tractors of the real level scene its head is drawn in another
/// colour than its shaft (from the high chase camera a head and a tail of one colour looked alike, left like back).
/// </summary>
public sealed class ArrowHeadTests
{
    [Theory]
    [InlineData("TractorRed")]
    [InlineData("TractorGreen")]
    public void The_arrows_head_stands_out_from_its_shaft(string tractor)
    {
        using var g = TestHost.Level();
        g.WriteInt("Level", 0);
        g.LoadScene("Gameplay");
        Furrow.Engine.Core.Color head = g.Comp<MeshRenderer>(tractor + "/Arrow/Head").Material.Color;
        Furrow.Engine.Core.Color shaft = g.Comp<MeshRenderer>(tractor + "/Arrow/Shaft").Material.Color;
        float apart = MathF.Abs(head.R - shaft.R) + MathF.Abs(head.G - shaft.G) + MathF.Abs(head.B - shaft.B);
        Assert.True(apart > 0.6f, $"head {head} and shaft {shaft} look alike");
    }
}
