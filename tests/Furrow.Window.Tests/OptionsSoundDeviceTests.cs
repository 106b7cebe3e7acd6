using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Testing;
using Furrow.Testing.Window;

namespace Furrow.Window.Tests;

/// <summary>
/// Each volume of the options screen, set through its widgets, reaches the sound device: the master volume the device
/// reads back, and the level it plays the engine note, an effect and an interface click at. A silent ALSA device
/// (a null sink named in the test's own home folder) stands in for a sound card.
/// </summary>
public sealed class OptionsSoundDeviceTests : IDisposable
{
    private readonly SilentSoundHome _sound = new();

    public void Dispose() => _sound.Dispose();

    [WindowFact]
    public void Every_volume_set_on_the_options_screen_reaches_the_sound_devices_level()
    {
        // Every frame goes through the window: the sound device plays only what the window's frames hand it.
        using WindowHost w = WindowHost.Game(GetType(), new WindowOptions { FastForward = false });
        TestHost g = w.Host;
        g.LoadScene("Loading");
        g.Frames(1);
        g.LoadScene("main");
        g.Frames(2);
        Skip.If(!w.Window.SoundReady, "the silent sound device did not start here: " + string.Join(" / ", w.Runtime.Log.Lines.Where(l => l.Contains("sound", StringComparison.Ordinal))));

        // Master and interface, over the menu.
        Assert.True(g.Click("Canvas/Main/Options"));
        for (int i = 0; i < 2; i++)
        {
            Assert.True(g.Click("Canvas/Options/Box/Pages/Sound/Master/Less"));
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.True(g.Click("Canvas/Options/Box/Pages/Sound/Interface/Less"));
        }
        g.Frames(1);
        Assert.Equal(0.8f, w.Window.DeviceMasterVolume, 3);
        SoundSource click = g.Comp<SoundSource>("Canvas/Options");
        Assert.Equal(0.7f * click.Volume, w.Window.SoundLevel(click) ?? -1f, 3);
        Assert.True(g.Click("Canvas/Options/Box/Back"));

        // Engine and effects, over the paused level.
        w.Runtime.Settings.WriteInt("Level", 0);
        g.LoadScene("Gameplay");
        g.Frames(2);
        g.Comp<LevelRelay>("Relay").InstExit();
        g.GameSeconds(1.2);
        g.Tap(Key.Escape);
        if (w.Runtime.Ads.Overlay is not null)
        {
            w.Runtime.Ads.Close();
            g.Frames(2);
        }
        Assert.True(g.Click("Canvas/PausePanel/Options"));
        for (int i = 0; i < 5; i++)
        {
            Assert.True(g.Click("Canvas/Options/Box/Pages/Sound/Engine/Less"));
        }
        for (int i = 0; i < 4; i++)
        {
            Assert.True(g.Click("Canvas/Options/Box/Pages/Sound/Effects/Less"));
        }
        Assert.True(g.Click("Canvas/Options/Box/Back"));
        Assert.True(g.Click("Canvas/PausePanel/Resume"));
        g.Comp<VehicleDriver>("TractorRed").ExternalInput = new VehicleInput { Throttle = 1f };
        g.GameSeconds(1.0);
        g.Frames(1);
        SoundSource engine = g.Comp<SoundSource>("TractorRed");
        Assert.Equal(SoundGroup.Engine, engine.Group);
        Assert.Equal(0.5f * engine.Volume, w.Window.SoundLevel(engine) ?? -1f, 3);
        SoundSource effect = g.Comp<SoundSource>("CheckpointSound");
        effect.PlayOnce(w.Runtime.Audio.Clips.Values.First());
        g.Frames(1);
        Assert.Equal(0.6f * effect.Volume, w.Window.SoundLevel(effect) ?? -1f, 3);
        // The master volume is the stored "Sound" again once the level plays (it was muted while paused).
        Assert.Equal(0.8f, w.Window.DeviceMasterVolume, 3);
    }
}
