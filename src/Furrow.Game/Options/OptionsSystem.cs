using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Game.Progress;

namespace Furrow.Game.Options;

/// <summary>
/// Hands the stored options to the engine at the start of every frame, before the devices are read: the volumes of
/// the sound groups, the key and pad bindings, the steering and stick tuning, and the display choices. The options
/// are read from the store each time, so a change on the options screen (or in another scene) shows at once.
/// </summary>
public sealed class OptionsSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;

    private OptionsSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Before the input layer derives its axes (order 0).</summary>
    public int Order => -10;

    public static void Install(Runtime runtime)
    {
        if (runtime.FindService<OptionsSystem>() is not null)
        {
            return;
        }
        var system = new OptionsSystem(runtime);
        runtime.AddService(system);
        runtime.AddSystem(system);
    }

    public void BeginFrame(Clock time) => Apply(_runtime);

    /// <summary>Applies every option now (also for tests that change one and look at once).</summary>
    public static void Apply(Runtime runtime)
    {
        AudioState audio = runtime.Audio;
        audio.SetGroupVolume(SoundGroup.Engine, SettingKeys.EngineVolume.Read(runtime) / 100f);
        audio.SetGroupVolume(SoundGroup.Effects, SettingKeys.EffectsVolume.Read(runtime) / 100f);
        audio.SetGroupVolume(SoundGroup.Interface, SettingKeys.InterfaceVolume.Read(runtime) / 100f);

        InputState input = runtime.Input;
        IReadOnlyList<ControlSetting> controls = SettingKeys.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            ControlSetting c = controls[i];
            input.BindingOf(c.Action).Set((Key)c.Key1.Read(runtime), (Key)c.Key2.Read(runtime), (PadControl)c.Pad.Read(runtime));
        }
        input.KeySensitivity = 3f * SettingKeys.SteerSensitivity.Read(runtime) / 100f;
        input.KeyGravity = 3f * SettingKeys.SteerCentring.Read(runtime) / 100f;
        input.StickDeadZone = SettingKeys.StickDeadZone.Read(runtime) / 100f;
        Furrow.Engine.Vehicles.VehicleSettings.Shared.ScreenPads = SettingKeys.OnScreenPads.Read(runtime);

        runtime.Interface.TextScale = SettingKeys.TextSize.Read(runtime) / 100f;

        DisplaySettings display = runtime.Display;
        display.FrameCap = SettingKeys.FrameCap.Read(runtime);
        display.Multisample = SettingKeys.SmoothEdges.IsOn(runtime);
        display.HorizontalFieldOfView = SettingKeys.FieldOfView.Read(runtime);
        display.DetailDistance = SettingKeys.DetailDistance.Read(runtime) / 100f;
    }
}
