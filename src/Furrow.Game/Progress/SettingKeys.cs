using Furrow.Engine.Input;

namespace Furrow.Game.Progress;

/// <summary>
/// Every key the game keeps in its settings file, with its type, default and range: a new setting is one entry here
/// (in <see cref="All"/> too) and a row on its options page. Values are read from the store at every use.
/// </summary>
/// <remarks>
/// The first seven are the game's progress and choices; their names, types and "absent reads 0" are fixed, because
/// settings files of every earlier version must read the same. Best times live in their own file
/// (<see cref="BestTimes"/>), the window's size in window.json.
/// </remarks>
public static class SettingKeys
{
    /// <summary>The level chosen in the menu (index into the level scene's per-level lists; the last is data/levels.json's last).</summary>
    public static readonly IntSetting Level = IntSetting.Progress("Level", 0, 13);

    /// <summary>The highest level that may be chosen; it only grows (14 or 15 once every level is won).</summary>
    public static readonly IntSetting MissionCheck = IntSetting.Progress("MissionCheck", 0, 15);

    /// <summary>The tractor chosen in the menu: 0 the first, 1 the second.</summary>
    public static readonly IntSetting CarNo = IntSetting.Progress("CarNo", 0, 1);

    /// <summary>The master volume, 0 (off) to 1; the menu's SOUND switch and slider write it.</summary>
    public static readonly FloatSetting Sound = FloatSetting.Progress("Sound", 0f, 1f);

    /// <summary>1 once the menu has written the first "Sound".</summary>
    public static readonly IntSetting S1 = IntSetting.Progress("S1", 0, 1);

    /// <summary>1: no advert is shown (nothing in the game writes it).</summary>
    public static readonly IntSetting RemoveAds = IntSetting.Progress("RemoveAds", 0, 1);

    /// <summary>0: the interstitial is disposed of when it closes (nothing in the game writes it).</summary>
    public static readonly IntSetting RemoveAD = IntSetting.Progress("RemoveAD", 0, 1);

    // SOUND (the master volume is "Sound" above, shown as 0 to 100).
    public static readonly IntSetting EngineVolume = IntSetting.Option("EngineVolume", 100, 0, 100);
    public static readonly IntSetting EffectsVolume = IntSetting.Option("EffectsVolume", 100, 0, 100);
    public static readonly IntSetting InterfaceVolume = IntSetting.Option("InterfaceVolume", 100, 0, 100);

    // DRIVING
    /// <summary>How fast the keys steer, in per cent of the usual rate.</summary>
    public static readonly IntSetting SteerSensitivity = IntSetting.Option("SteerSensitivity", 100, 50, 200);

    /// <summary>How fast the steering comes back to straight once the keys are let go, in per cent of the usual rate.</summary>
    public static readonly IntSetting SteerCentring = IntSetting.Option("SteerCentring", 100, 50, 200);

    /// <summary>The gamepad stick's dead zone, in per cent of its travel.</summary>
    public static readonly IntSetting StickDeadZone = IntSetting.Option("StickDeadZone", 15, 0, 50);

    /// <summary>The level's first camera, in the order of the camera key's cycle: 0 chase, 1 cab, 2 from above.</summary>
    public static readonly IntSetting DefaultCamera = IntSetting.Choice("DefaultCamera", 0, 0, 1, 2);

    /// <summary>The on-screen pads: 0 shown, 1 hidden, 2 only while the pointer moves.</summary>
    public static readonly IntSetting OnScreenPads = IntSetting.Choice("OnScreenPads", 2, 0, 1, 2);

    // PICTURE (full screen stays in window.json, with the window's size)
    /// <summary>Frames a second at most: 30, 60, -1 the display's refresh, 0 no cap.</summary>
    public static readonly IntSetting FrameCap = IntSetting.Choice("FrameCap", 60, 30, 60, -1, 0);

    /// <summary>Smooth edges (multisampling), from the next start.</summary>
    public static readonly IntSetting SmoothEdges = IntSetting.Switch("SmoothEdges", false);

    /// <summary>How far out models keep their full detail, in per cent.</summary>
    public static readonly IntSetting DetailDistance = IntSetting.Choice("DetailDistance", 100, 50, 100, 150, 200);

    /// <summary>The picture preset: 0 low, 1 medium, 2 high (how much the wheels throw up, how long tracks stay, which shadows).</summary>
    public static readonly IntSetting Quality = IntSetting.Choice("Quality", 1, 0, 1, 2);

    /// <summary>The chase camera's horizontal field of view in degrees (90 is its designed 60 degrees high at 16:9).</summary>
    public static readonly IntSetting FieldOfView = IntSetting.Option("FieldOfView", 90, 60, 100);

    // INTERFACE
    /// <summary>Text size in per cent.</summary>
    public static readonly IntSetting TextSize = IntSetting.Choice("TextSize", 100, 100, 125, 150);

    /// <summary>Speeds in 0 km/h or 1 mph.</summary>
    public static readonly IntSetting SpeedUnit = IntSetting.Choice("SpeedUnit", 0, 0, 1);

    /// <summary>Whether the ghost of the best run is drawn in a level (the ghost key toggles it).</summary>
    public static readonly IntSetting Ghost = IntSetting.Switch("Ghost", defaultOn: true);

    /// <summary>Whom a level is raced against: 0 the own best (the autopilot while there is none), 1 the autopilot, 2 no one.</summary>
    public static readonly IntSetting Rival = IntSetting.Choice("Rival", 0, 0, 1, 2);

    // CONTROLS: two keys and a gamepad control per action.
    public static readonly ControlSetting Accelerate = new(InputActions.Accelerate, Key.Up, Key.W, PadControl.RightTrigger);
    public static readonly ControlSetting Brake = new(InputActions.Brake, Key.Down, Key.S, PadControl.LeftTrigger);
    public static readonly ControlSetting SteerLeft = new(InputActions.SteerLeft, Key.Left, Key.A, PadControl.StickLeft);
    public static readonly ControlSetting SteerRight = new(InputActions.SteerRight, Key.Right, Key.D, PadControl.StickRight);
    public static readonly ControlSetting Handbrake = new(InputActions.Handbrake, Key.Space, Key.None, PadControl.South);
    public static readonly ControlSetting Pause = new("Pause", Key.Escape, Key.P, PadControl.Start);
    public static readonly ControlSetting Restart = new("Restart", Key.R, Key.None, PadControl.None);
    public static readonly ControlSetting Camera = new("Camera", Key.C, Key.None, PadControl.North);
    public static readonly ControlSetting Help = new("Help", Key.F1, Key.None, PadControl.Back);
    public static readonly ControlSetting Recover = new("Recover", Key.Backspace, Key.None, PadControl.West);
    public static readonly ControlSetting GhostToggle = new("GhostToggle", Key.G, Key.None, PadControl.LeftShoulder);
    public static readonly ControlSetting LookLeft = new("LookLeft", Key.Q, Key.None, PadControl.RightStickLeft);
    public static readonly ControlSetting LookRight = new("LookRight", Key.E, Key.None, PadControl.RightStickRight);

    /// <summary>Every bindable action, in the order of the CONTROLS page.</summary>
    public static readonly IReadOnlyList<ControlSetting> Controls =
    [
        Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Pause, Restart, Camera, Recover, GhostToggle, Help, LookLeft, LookRight,
    ];

    /// <summary>Every key, in the order the note and the tests list them.</summary>
    public static readonly IReadOnlyList<Setting> All = Collect();

    private static List<Setting> Collect()
    {
        List<Setting> all =
        [
            Level, MissionCheck, CarNo, Sound, S1, RemoveAds, RemoveAD,
            EngineVolume, EffectsVolume, InterfaceVolume,
            SteerSensitivity, SteerCentring, StickDeadZone, DefaultCamera, OnScreenPads,
            FrameCap, SmoothEdges, DetailDistance, FieldOfView, Quality,
            TextSize, SpeedUnit, Ghost, Rival,
        ];
        foreach (ControlSetting c in Controls)
        {
            all.Add(c.Key1);
            all.Add(c.Key2);
            all.Add(c.Pad);
        }
        return all;
    }

    private static Dictionary<string, Setting>? _byName;

    /// <summary>The setting stored under <paramref name="name"/>, or null.</summary>
    public static Setting? Find(string name)
    {
        _byName ??= All.ToDictionary(s => s.Name, StringComparer.Ordinal);
        return _byName.GetValueOrDefault(name);
    }
}
