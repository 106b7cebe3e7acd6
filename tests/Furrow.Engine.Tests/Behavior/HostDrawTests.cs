/*
 * Checks the order in which GameHost.Frame calls its backend and the scene's components.
 * NotingBackend passes calls on to a HeadlessBackend and notes its part of the frame in
 * Recorder.Journal, the static list in which the scene's Recorder also notes its callbacks, so one
 * sequence shows how the two interleave.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.UI;
using Furrow.Testing;

namespace Furrow.Engine.Tests.Behavior;

/// <summary>The host's frame runs the immediate-mode pass between the backend's two drawing halves.</summary>
public class HostDrawTests
{
    // The headless backend with its drawing halves noted in the recorder's journal; SkipPass stands for a frame that
    // draws nothing (a loading frame in the window).
    private sealed class NotingBackend : IBackend
    {
        private readonly HeadlessBackend _inner = new(0.02f);

        public bool SkipPass { get; set; }

        public bool IsOpen => true;

        public float BeginFrame(Runtime runtime)
        {
            // Noted before the inner call, so the entry stands ahead of anything that call causes
            // to be noted.
            Recorder.Journal.Add("devices");
            return _inner.BeginFrame(runtime);
        }

        public ImmediateInterface? DrawBelowInterface(Runtime runtime)
        {
            Recorder.Journal.Add("3D and widgets");
            ImmediateInterface? ui = _inner.DrawBelowInterface(runtime);
            // The inner backend does its work in either case and only its result is withheld. The
            // null makes the host leave out the interface pass, so "A:interface" is missing from
            // the second case.
            return SkipPass ? null : ui;
        }

        public void EndFrame(Runtime runtime)
        {
            Recorder.Journal.Add("adverts");
            _inner.EndFrame(runtime);
        }

        public ImmediateInterface? BeginPicture(Runtime runtime) => _inner.BeginPicture(runtime);

        public void SavePicture(Runtime runtime, string path) => _inner.SavePicture(runtime, path);

        public void Dispose() => _inner.Dispose();
    }

    [Theory]
    [InlineData(false, new[] { "devices", "A:frame", "A:after", "3D and widgets", "A:interface", "adverts" })]
    [InlineData(true, new[] { "devices", "A:frame", "A:after", "3D and widgets", "adverts" })]
    public void The_pass_runs_once_between_the_widgets_and_the_adverts_unless_the_backend_draws_nothing(bool skip, string[] expected)
    {
        using var t = TestHost.Engine();
        t.Load("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "Label": "A" } ] } ] }""");
        // A first frame runs before the journal is cleared, which keeps entries from loading and
        // starting the object out of the comparison.
        t.Frames(1);
        var backend = new NotingBackend { SkipPass = skip };
        var host = new GameHost(t.Runtime, backend);
        Recorder.Journal.Clear();
        host.Frame();
        // Step entries are dropped so that the result does not depend on how many of them one
        // frame yields.
        Assert.Equal(expected, Recorder.Journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)));
    }
}
