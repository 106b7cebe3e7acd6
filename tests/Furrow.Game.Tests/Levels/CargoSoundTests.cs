using Furrow.Engine.Core;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// A level restarted from the pause panel or the loss panel plays with the stored sound setting, cargo levels as
/// well as towing ones (the pause and the loss silence the listener, and the restarted level must bring it back).
/// </summary>
public sealed class CargoSoundTests
{
    [Theory]
    [InlineData(7, "pause", 1f)]
    [InlineData(6, "pause", 1f)]
    [InlineData(9, "loss", 1f)]
    [InlineData(7, "pause", 0f)]
    [InlineData(3, "loss", 1f)]
    public void A_level_restarted_from_a_panel_plays_with_the_stored_sound(int level, string from, float sound)
    {
        using var g = TestHost.Level();
        g.Runtime.Settings.WriteFloat("Sound", sound);
        g.Play(level, 0);
        g.Frames(10);
        Assert.Equal(sound, g.Runtime.Audio.ListenerVolume);
        string restart;
        if (from == "pause")
        {
            g.Click("Canvas/Hud/Controls/Pause");
            restart = "Canvas/PausePanel/Restart";
        }
        else
        {
            g.Comp<LevelRelay>("Relay").Live!.LevelTime = 0;
            g.Until(() => g.Obj("Canvas/LosePanel").ActiveSelf, 6);
            g.Frames(70);
            restart = "Canvas/LosePanel/Restart";
        }
        Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
        if (g.Runtime.Ads.Overlay is not null)
        {
            // The interstitial over the panel: closed with its own control, as a player would.
            g.Runtime.Input.PointerPosition = g.Runtime.Ads.CloseControl(g.Runtime.Input.ScreenSize.X).Center;
            g.Runtime.Input.SetMouseButton(0, true);
            g.Frames(1);
            g.Runtime.Input.SetMouseButton(0, false);
            g.Frames(1);
        }
        g.Click(restart);
        g.Frames(3);
        Assert.Equal("Gameplay", g.Runtime.Scenes.CurrentName);
        Assert.True(g.Obj("Canvas/InstructionPanel").ActiveSelf);
        Assert.Equal(sound, g.Runtime.Audio.ListenerVolume);
    }
}
