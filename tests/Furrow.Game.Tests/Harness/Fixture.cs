using Furrow.Engine.Core;

namespace Furrow.Game.Tests.Harness;

/// <summary>A small scene written in a test, run in the real game's runtime (its components, its templates).</summary>
public sealed class Fixture : IDisposable
{
    public Fixture(string json, float frameSeconds = 1f / 60f)
    {
        Game = new GameHarness();
        Game.Backend.FrameSeconds = frameSeconds;
        Assert.True(Runtime.ReplaceSceneFromText("fixture", json), string.Join("\n", Runtime.Log.Lines));
    }

    public GameHarness Game { get; }

    public Runtime Runtime => Game.Runtime;

    public SceneObject Obj(string path) => Runtime.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Comp<T>(string path) where T : class => Obj(path).Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(double s) => Game.Seconds(s);

    public void Dispose() => Game.Dispose();
}
