using Furrow.Engine.Raylib;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// A drawing program that does not compile is reported by name when the renderer is made, instead of surfacing as a
/// null reference while the renderer writes into the program's (missing) table of locations.
/// </summary>
public class ShaderFailureTests
{
    [WindowFact]
    public void A_program_that_does_not_compile_is_named_instead_of_failing_with_a_null_reference()
    {
        using var window = new RaylibBackend(new WindowSettings { Width = 640, Height = 360, Hidden = true, LimitFrameRate = false });
        var e = Assert.Throws<InvalidOperationException>(() => SceneRenderer.LoadShader("broken", "#version 330\nnot a shader", "#version 330\nnor this"));
        Assert.Contains("broken", e.Message, StringComparison.Ordinal);
        // The real programs compile on this display.
        Assert.True(window.Scene is not null);
    }
}
