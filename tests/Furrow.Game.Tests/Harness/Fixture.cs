using Furrow.Testing;

namespace Furrow.Game.Tests.Harness;

/// <summary>A small scene written in a test, loaded into the whole game's runtime (its components and its templates).</summary>
internal static class Fixture
{
    public static TestHost Open(string json, float frameSeconds = TestHost.FrameTime)
    {
        TestHost host = TestHost.Game();
        host.FrameSeconds = frameSeconds;
        host.Load(json);
        return host;
    }
}
