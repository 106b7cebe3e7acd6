/*
 * Runs the game on a TestHost and checks how stored options reach it, from a raw settings.json or
 * through the SettingKeys entries. The first test puts a damaged file in place before the host
 * starts, loads two scenes, then compares the log, the audio, display and input state and the
 * options screen with the defaults. The second stores its options before the level loads and reads
 * their effect from live objects. The third needs no host and checks the field of view sum alone.
 */
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Engine.Vehicles;
using Furrow.Game.Level;
using Furrow.Game.Progress;
using Furrow.Testing;

namespace Furrow.Game.Tests.Options;

/// <summary>Options as they are stored: a bad value in the file, and each option reaching the game it changes.</summary>
public sealed class StoredOptionsTests
{
    /// <summary>A settings file as another version or a hand edit may leave it: one bad option of each kind.</summary>
    private const string BadFile = """
        {
          "format": 1,
          "ints": { "MissionCheck": 3, "EngineVolume": 250, "FrameCap": 45, "Accelerate.Key1": 9999 },
          "floats": { "Sound": "1", "TextSize": "125", "EffectsVolume": "NaN", "FieldOfView": "Infinity" }
        }
        """;

    [Fact]
    public void A_bad_stored_option_of_each_kind_plays_as_its_default_with_one_log_line_and_the_game_goes_on()
    {
        // The file must exist before the host is built on this folder, so that the game meets the
        // bad values from its start.
        string dir = Directory.CreateTempSubdirectory("furrow-badopts-").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), BadFile);
        using TestHost g = TestHost.Game(dir);
        g.LoadScene("Loading");
        g.Frames(1);
        g.LoadScene("main");
        g.Frames(30);
        string[] lines = g.Runtime.Log.Lines.Where(l => l.StartsWith("stored ", StringComparison.Ordinal)).ToArray();
        // The match is exact in number and order, so a line logged again by the second scene load
        // would fail it. The order is not that of the file. TextSize 125 is refused as not whole,
        // being held under "floats", while MissionCheck 3 and Sound "1" give no line at all.
        Assert.Equal(
            [
                "stored \"EngineVolume\" 250 is out of range (0 to 100); using the default 100",
                "stored \"EffectsVolume\" NaN is not a whole number; using the default 100",
                "stored \"Accelerate.Key1\" 9999 is not one of its choices; using the default " + (int)Furrow.Engine.Input.Key.Up,
                "stored \"TextSize\" 125 is not a whole number; using the default 100",
                "stored \"FrameCap\" 45 is not one of its choices; using the default 60",
                "stored \"FieldOfView\" Infinity is not a whole number; using the default 90",
            ],
            lines);
        // A default of 100 reaches the engine as the factor 1, both for the volumes and for the
        // text scale.
        Assert.Equal((1f, 1f, 1f), (g.Runtime.Audio.GroupVolume(Furrow.Engine.Audio.SoundGroup.Engine), g.Runtime.Audio.GroupVolume(Furrow.Engine.Audio.SoundGroup.Effects), g.Runtime.Interface.TextScale));
        Assert.Equal((60, 90f), (g.Runtime.Display.FrameCap, g.Runtime.Display.HorizontalFieldOfView));
        Assert.Equal(Furrow.Engine.Input.Key.Up, g.Runtime.Input.BindingOf(SettingKeys.Accelerate.Action).First);
        // The options screen shows the values in play, and the file keeps what it held (another version may know it).
        Assert.True(g.Click("Canvas/Main/Options"));
        Assert.Equal("100", g.Comp<TextLabel>("Canvas/Options/Box/Pages/Sound/Engine/Value").Text);
        Assert.Equal(250, g.ReadInt("EngineVolume"));
        Assert.Equal(3, g.ReadInt("MissionCheck"));
    }

    [Fact]
    public void The_first_camera_the_pads_and_the_speed_unit_take_effect_in_the_real_level()
    {
        using TestHost g = TestHost.Game();
        g.LoadScene("Loading");
        g.Frames(1);
        // These are stored while the level is not yet loaded, so it has to pick them up from the
        // store as it starts.
        SettingKeys.DefaultCamera.Write(g.Runtime, 1);
        SettingKeys.OnScreenPads.Write(g.Runtime, 1);
        SettingKeys.SpeedUnit.Write(g.Runtime, 1);
        g.WriteInt("Level", 0);
        g.LoadScene("Gameplay");
        g.Frames(2);
        g.Comp<LevelRelay>("Relay").InstExit();
        Assert.True(g.Obj("TractorRed/Camera1").ActiveSelf, "the cab camera is the first one");
        Assert.False(g.Obj("RedCamera").ActiveSelf);
        g.Comp<VehicleDriver>("TractorRed").ExternalInput = new VehicleInput { Throttle = 1f };
        g.GameSeconds(4);
        float kmh = g.Comp<VehicleDriver>("TractorRed").SpeedKmh;
        // The expected text is worked out from the speed at this moment, so the label must be up
        // to date after the drive: 20 km/h × 0.621371 = 12.4 would read "12 mph".
        Assert.Equal($"{MathF.Round(kmh * 0.621371f)} mph", g.Comp<TextLabel>("Canvas/Hud/Speed/Text").Text);
        // Hidden pads stay hidden when the pointer moves and take no press.
        g.Runtime.Input.PointerPosition = new System.Numerics.Vector2(300, 300);
        g.Frames(2);
        Assert.False(g.Comp<MobileControls>("RedControls").PadsShown);
    }

    /// <summary>
    /// The expected angle is 2·atan(tan(h / 2) / aspect). For 90 degrees at 16:9 that is 2·atan(1 /
    /// 1.7778) = 2 × 29.36 = 58.72.
    /// </summary>
    [Theory]
    [InlineData(90, 16f / 9f, 58.72f)]
    [InlineData(60, 16f / 9f, 35.98f)]
    [InlineData(100, 4f / 3f, 83.58f)]
    public void The_field_of_view_is_across_the_window_and_only_for_the_players_view(int degrees, float aspect, float vertical)
    {
        var display = new DisplaySettings { HorizontalFieldOfView = degrees };
        var chase = new Camera { FieldOfView = 60f, PlayerView = true };
        var cab = new Camera { FieldOfView = 70f };
        Assert.Equal(vertical, display.VerticalFieldOfView(chase, aspect), 1);
        // Without PlayerView the camera keeps its own 70 degrees, whereas the chase camera's own
        // 60 gives way to the option.
        Assert.Equal(70f, display.VerticalFieldOfView(cab, aspect));
    }
}
