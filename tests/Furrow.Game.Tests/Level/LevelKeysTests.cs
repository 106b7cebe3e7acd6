using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Testing;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public sealed class LevelKeysTests
{
    // The pause panel carries a back button bound to resume, as the level scene's does, so that a key answered by the
    // panel is seen not to be answered twice.
    private const string Extra = """
        {"name":"Ads","components":[{"type":"AdsScript","isTest":true}]},
        {"name":"Canvas","components":[{"type":"Canvas"}],"children":[
          {"name":"PausePanel","active":false,"children":[
            {"name":"Back","components":[{"type":"Button","IsBack":true,"OnPress":[{"target":"/PauseMenu","operation":"RGame"}]}]}]},
          {"name":"Help","active":false,"children":[
            {"name":"Close","components":[{"type":"Button","IsBack":true,"OnPress":[{"target":"/Keys","operation":"HideHelp"}]}]}]}
        ]},
        {"name":"Third","active":false},
        {"name":"PauseMenu","components":[{"type":"PauseGame","Paused":"Canvas/PausePanel","ThirdCanvas":"Third"}]},
        {"name":"Keys","components":[{"type":"LevelKeys","Pause":"PauseMenu","Tractors":["Tractor"],"Help":"Canvas/Help"}]}
        """;

    /// <summary>
    /// The sound setting is written before the scene loads, and its value of 1 is also the listener
    /// volume expected after a resume. Frames run on both sides of InstExit, so the scene has been
    /// running before the call and its effects are in place after it.
    /// </summary>
    private static TestHost Start()
    {
        var g = TestHost.Level();
        g.Runtime.Settings.WriteFloat("Sound", 1f);
        g.Load(LevelFixture.Scene("GamePlay", extra: Extra));
        g.Frames(2);
        g.Comp<LevelController>("Tractor").InstExit();
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// Names other than "Start" must match a member of the Key enum, including case, or Enum.Parse
    /// throws.
    /// </summary>
    private static void Press(TestHost g, string key)
    {
        if (key == "Start")
        {
            g.Tap(PadButton.Start);
        }
        else
        {
            g.Tap(Enum.Parse<Key>(key));
        }
        // An advert that the pause shows is closed as the player would.
        if (g.Runtime.Ads.Overlay is not null)
        {
            // Left open, the overlay would take the next Escape for itself, and a test that
            // presses twice would not see the game resume.
            g.Runtime.Ads.Close();
            g.Frames(2);
        }
    }

    /// <summary>
    /// Pausing slows time to 0.0001 instead of stopping it and mutes the listener, and the second
    /// press must undo both. The panel's back button answers Escape too, so if both answered one
    /// press the game would resume and pause again, leaving the panel open.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("Start")]
    public void A_key_pauses_and_the_same_key_resumes(string key)
    {
        using TestHost g = Start();
        Press(g, key);
        Assert.True(g.Active("Canvas/PausePanel"));
        Assert.Equal(0.0001f, g.Runtime.Time.Scale);
        Assert.Equal(0f, g.Runtime.Audio.ListenerVolume);
        Press(g, key);
        Assert.False(g.Active("Canvas/PausePanel"));
        Assert.Equal(1f, g.Runtime.Time.Scale);
        Assert.Equal(1f, g.Runtime.Audio.ListenerVolume);
        // And again: nothing is left over from the first round.
        Press(g, key);
        Assert.True(g.Active("Canvas/PausePanel"));
    }

    /// <summary>
    /// The cycle runs DriveCam, Cam1, Cam2 and back to DriveCam. The last step is made with the
    /// pad's North button, which shows that key and pad move the same cycle.
    /// </summary>
    [Fact]
    public void R_restarts_and_C_cycles_the_three_cameras()
    {
        using TestHost g = Start();
        g.Tap(Key.C);
        Assert.False(g.Obj("DriveCam").ActiveSelf);
        Assert.True(g.Obj("Cam1").ActiveSelf);
        g.Tap(Key.C);
        Assert.True(g.Obj("Cam2").ActiveSelf);
        g.Tap(PadButton.North);
        Assert.True(g.Obj("DriveCam").ActiveSelf);
        Assert.False(g.Obj("Cam2").ActiveSelf);
        g.Tap(Key.R);
        Assert.Equal("Gameplay", g.Runtime.Scenes.CurrentName);
    }

    /// <summary>
    /// Both panels have a back button, so one Escape must reach just the help, which leaves the
    /// game paused, and the next one resumes.
    /// </summary>
    [Fact]
    public void F1_shows_the_help_over_the_pause_panel_and_Escape_closes_one_then_the_other()
    {
        using TestHost g = Start();
        Press(g, "F1");
        Assert.True(g.Active("Canvas/Help"));
        Assert.True(g.Active("Canvas/PausePanel"));
        Assert.Equal(0.0001f, g.Runtime.Time.Scale);
        Press(g, "Escape");
        Assert.False(g.Active("Canvas/Help"));
        Assert.True(g.Active("Canvas/PausePanel"));
        Press(g, "Escape");
        Assert.False(g.Active("Canvas/PausePanel"));
        Assert.Equal(1f, g.Runtime.Time.Scale);
        // From the pause panel's own help button, and F1 closes it again.
        Press(g, "P");
        g.Comp<LevelKeys>("Keys").ShowHelp();
        g.Frames(1);
        Assert.True(g.Active("Canvas/Help"));
        Press(g, "F1");
        Assert.False(g.Active("Canvas/Help"));
        Assert.True(g.Active("Canvas/PausePanel"));
    }

    [Fact]
    public void Keys_do_not_pause_or_change_cameras_once_the_level_has_ended()
    {
        using TestHost g = Start();
        g.Comp<LevelController>("Tractor").OnGameOver();
        // The loss sequence ends by dropping the time scale to 0.0001, so a scale below 0.01 marks
        // its end. The scale no longer tells a pause from an ended level, which is why the pause
        // panel itself is checked.
        g.Until(() => g.Runtime.Time.Scale < 0.01f, 10, "the end of the loss sequence");
        Press(g, "Escape");
        Press(g, "C");
        Assert.False(g.Active("Canvas/PausePanel"));
        Assert.True(g.Obj("DriveCam").ActiveSelf);
        // Restart still works from the outcome panel.
        g.Tap(Key.R);
        Assert.Equal("Gameplay", g.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Escape_that_closes_an_advert_does_not_pause_too()
    {
        using TestHost g = Start();
        Furrow.Engine.Ads.InterstitialAd ad = g.Runtime.Ads.CreateInterstitial("test-unit");
        ad.Load(Furrow.Engine.Ads.AdRequest.Plain());
        g.Until(ad.IsLoaded, 5, "the interstitial to load");
        ad.Show();
        g.Frames(1);
        Assert.NotNull(g.Runtime.Ads.Overlay);
        // Tap is used directly because Press would close a remaining overlay itself and hide a
        // failure.
        g.Tap(Key.Escape);
        Assert.Null(g.Runtime.Ads.Overlay);
        Assert.False(g.Active("Canvas/PausePanel"));
        Assert.Equal(1f, g.Runtime.Time.Scale);
        // The next Escape is the player's.
        g.Tap(Key.Escape);
        Assert.True(g.Active("Canvas/PausePanel"));
    }

    /// <summary>
    /// The Third object starts inactive, so the test switches it on to enter this phase. Pausing
    /// must then hide it as well as show the pause panel.
    /// </summary>
    [Fact]
    public void The_third_person_phase_pauses_through_its_own_operation()
    {
        using TestHost g = Start();
        g.Obj("Third").SetActive(true);
        Press(g, "Escape");
        Assert.True(g.Active("Canvas/PausePanel"));
        Assert.False(g.Obj("Third").ActiveSelf);
    }
}
