/*
 * Tests the parts of CarController one at a time: a test sets fields by hand, calls one part's
 * Main with the controller, and reads the fields or scene objects that part writes. The parts pass
 * values through the shared controller, so the engine reads transmission.toEngineRpm and leaves
 * its result in transmission.fromEngineTorque. A few tests instead hold keys and run frames, to
 * see the whole controller work in order. The constructor loads the scene and runs one frame, so
 * the component has already started when a test body begins.
 */
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Testing;
using Furrow.Game.Vehicle;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// The drive-train's sums and rules on a component in a small scene (no wheels, so nothing moves): engine torque,
/// the torque split, neutral at full throttle, the feedback's pitch, volume, lights and smoke, the panel's texts.
/// </summary>
public sealed class DriveTrainRuleTests : IDisposable
{
    /// <summary>
    /// The sound, light and smoke references are paths to the child objects, which the feedback
    /// tests look up by the same paths. The single empty axle leaves the car without wheels.
    /// </summary>
    private const string Scene = """
        {"objects":[
          {"name":"Car","components":[
            {"type":"SoundSource","Clip":"engine","Loop":true},
            {"type":"CarController","axleInfos":[{}],
             "engine":{"hasTurbine":true,"turbine":{"sound":"Car/Whistle"}},
             "lights":{"rearLeft":"Car/L","rearRight":"Car/R"},"smoke":{"exhaust":"Car/Smoke"}}],
           "children":[
            {"name":"Whistle","components":[{"type":"SoundSource","Clip":"turbine"}]},
            {"name":"L","components":[{"type":"Light"}]},{"name":"R","components":[{"type":"Light"}]},
            {"name":"Smoke","components":[{"type":"ParticleEmitter"}]}]}
        ]}
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so fields changed in one case
    /// do not reach the next; Dispose then ends this host. The 0.02 is the time step that the pitch
    /// sum below relies on.
    /// </summary>
    private readonly TestHost _g = TestHost.Level(0.02f);

    public DriveTrainRuleTests()
    {
        _g.Load(Scene);
        _g.Frames(1);
    }

    private CarController Car => _g.Comp<CarController>("Car");

    public void Dispose() => _g.Dispose();

    [Fact]
    public void Defaults_are_those_of_a_new_vehicle()
    {
        CarController c = Car;
        Assert.Equal((7f, 42f, true, 30000f, true), (c.speedSensitiveSteering, c.maxSteeringAngle, c.awd, c.maxBrakeTorque, c.abs));
        // The gear number indexes this list: 0 is reverse (-6), 1 is neutral (0) and 2 is first
        // gear (7). The other tests use the same numbering.
        Assert.Equal([-6f, 0f, 7f, 5f, 3.7f, 3f, 2.6f], c.transmission.gearRatios);
        Assert.Equal([0f, 30f, 60f, 80f, 95f, 105f, 100f], new Furrow.Game.Vehicle.Engine().powerArray);
        Assert.Equal((2700, 1400, 3.7f, 0.4f, 0.7f), (c.transmission.shiftUpRpm, c.transmission.shiftDownRpm, c.transmission.finalGearRatio, c.transmission.shiftDuration, c.transmission.shiftDisableDuration));
        var t = new Turbine();
        Assert.Equal((0.5f, 100000f, 0f, 0.3f), (t.spinupSpeedMod, t.maxRpm, t.startRpm, t.powerModifier));
        Assert.Equal(Color.White, c.whiteText.TextColor);
        Assert.Equal(Color.Black, c.blackText.TextColor);
    }

    /// <summary>
    /// The curve has a sample per 1000 rpm with straight lines between: at 4200 it gives 95 + 0.2 ×
    /// (105 - 95) = 97. The expected torques fit 9549 × power / (rpm + 1), here 9549 × 97 / 4201 =
    /// 220.5.
    /// </summary>
    [Theory]
    [InlineData(4200f, 97f, 220.5f)]
    [InlineData(700f, 21f, 286.1f)]
    [InlineData(2500f, 70f, 267.3f)]
    public void Engine_torque_comes_from_the_power_curve(float rpm, float power, float torque)
    {
        CarController c = Car;
        // The turbine is switched off so that its power modifier stays out of the sum.
        c.engine.hasTurbine = false;
        Assert.Equal(power, c.engine.getPowerAtRpm(c.engine.powerArray, rpm), 2);
        c.transmission.toEngineRpm = rpm;
        c.engine.Main(c);
        Assert.Equal(torque, c.transmission.fromEngineTorque, 1);
    }

    /// <summary>
    /// Seven samples put the last one, 100, at 6000 rpm. A reading there has no next sample to
    /// blend with, so it must not run past the array.
    /// </summary>
    [Fact]
    public void The_power_curve_holds_its_last_sample_at_and_beyond_its_end()
    {
        var e = new Furrow.Game.Vehicle.Engine();
        Assert.Equal(100f, e.getPowerAtRpm(e.powerArray, 6000f));
        Assert.Equal(100f, e.getPowerAtRpm(e.powerArray, 9000f));
    }

    /// <summary>
    /// Among the enabled wheels a share is (1 - |rpm| / total) / (count - 1). For 100, 100 and 200
    /// the total is 400, so the shares are 0.375, 0.375 and 0.25 of 300. A sign does not matter, as
    /// -100 splits like 100. The row with 0.5 rpm expects an even split, and a lone enabled wheel
    /// takes everything.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, new[] { 100f, 300f }, 400f, new[] { 300f, 100f })]
    [InlineData(new[] { true, true }, new[] { 0.5f, 300f }, 400f, new[] { 200f, 200f })]
    [InlineData(new[] { true, false }, new[] { 100f, 300f }, 400f, new[] { 400f, 0f })]
    [InlineData(new[] { false, false }, new[] { 100f, 300f }, 400f, new[] { 0f, 0f })]
    [InlineData(new[] { true, true }, new[] { -100f, 300f }, 400f, new[] { 300f, 100f })]
    [InlineData(new[] { true, true, true }, new[] { 100f, 100f, 200f }, 300f, new[] { 112.5f, 112.5f, 75f })]
    public void TorqueSplit_gives_the_slower_side_more(bool[] enabled, float[] rpms, float available, float[] expected)
    {
        var input = new List<float>(rpms);
        List<float> a = Car.TorqueSplit([.. enabled], input, available);
        List<float> b = Car.TorqueSplit([.. enabled], [.. rpms], available);
        // Two calls must hand out separate lists, so a caller may keep one result while asking for
        // another.
        Assert.NotSame(a, b);
        Assert.Equal(expected.Length, a.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], a[i], 2);
        }
    }

    [Fact]
    public void Neutral_at_full_throttle_revs_to_1300_without_accumulating_and_passes_no_torque()
    {
        CarController c = Car;
        c.engine.hasTurbine = false;
        c.transmission.gear = 1;
        c.inputs.yAxis = 1f;
        c.inputs.direction = 1f;
        // Three passes from the same input must give the same 1300; revs added on top of the
        // previous pass would climb.
        for (int step = 0; step < 3; step++)
        {
            c.transmission.toEngineRpm = 0f;
            c.engine.Main(c);
            Assert.Equal(1300f, c.engine.currentRpm, 2);
        }
        c.inputs.yAxis = -1f;
        c.inputs.direction = -1f;
        c.engine.Main(c);
        Assert.Equal(0f, c.engine.load);
        Assert.Equal(700f, c.engine.currentRpm);
        // The incoming torque is set to 500 and isShifting is cleared, so the zero at the wheels
        // cannot come from a zero input or a running shift.
        c.transmission.fromEngineTorque = 500f;
        c.transmission.isShifting = false;
        c.transmission.isDisabled = true;
        c.inputs.direction = 0f;
        c.transmission.Main(c);
        Assert.Equal(0f, c.transmission.toWheelTorque);
    }

    [Fact]
    public void A_new_vehicle_goes_to_neutral_with_the_shift_window_open_then_first_gear_after_the_no_shift_window()
    {
        // This transmission is never driven. Its gear is still 0 at the end, which shows that the
        // move to neutral comes from running and not from construction.
        var t = new Transmission();
        var g = TestHost.Level(0.02f);
        try
        {
            g.Load(Scene);
            CarController c = g.Comp<CarController>("Car");
            g.Frames(1);
            Assert.Equal(1, c.transmission.gear);
            Assert.True(c.transmission.isShifting);
            g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Up, true);
            double start = g.Runtime.Time.Now;
            g.Until(() => c.transmission.gear == 2, 3);
            double took = g.Runtime.Time.Now - start;
            Assert.Equal(2, c.transmission.gear);
            // The lower bound is the default shiftDisableDuration of 0.7 s; the extra 0.1 s leaves
            // room for a few steps of 0.02 s.
            Assert.InRange(took, 0.7, 0.8);
        }
        finally
        {
            g.Dispose();
        }
        Assert.Equal(0, t.gear);
    }

    [Fact]
    public void Holding_Q_or_E_flips_the_rule_once_per_step_and_Space_brakes()
    {
        CarController c = Car;
        bool awd = c.awd;
        bool abs = c.abs;
        _g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Q, true);
        // A held key flips the flag again in each frame, so three frames leave it changed and the
        // fourth restores it.
        _g.Frames(3);
        Assert.Equal(!awd, c.awd);
        _g.Frames(1);
        Assert.Equal(awd, c.awd);
        _g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Q, false);
        _g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.E, true);
        _g.Frames(1);
        Assert.Equal(!abs, c.abs);
        _g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.E, false);
        _g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Space, true);
        _g.Frames(1);
        Assert.True(c.brake);
        Assert.Equal(c.maxBrakeTorque, c.brakeTorque);
        _g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Space, false);
        _g.Frames(1);
        Assert.False(c.brake);
        Assert.Equal(0f, c.brakeTorque);
    }

    [Fact]
    public void On_Android_the_device_tilt_steers_and_drives()
    {
        CarController c = Car;
        _g.Runtime.Input.Platform = "Android";
        // The -2 lies beyond the axis range and must come out as -1, while 0.4 passes unchanged.
        _g.Runtime.Input.Acceleration = new System.Numerics.Vector3(0.4f, -2f, 0f);
        c.inputs.Main(c);
        Assert.Equal((0.4f, -1f, -1f), (c.inputs.xAxis, c.inputs.yAxis, c.inputs.direction));
        _g.Runtime.Input.Platform = "Linux";
        c.inputs.Main(c);
        Assert.Equal((0f, 0f, 0f), (c.inputs.xAxis, c.inputs.yAxis, c.inputs.direction));
    }

    /// <summary>
    /// The share scales the target and the rate sets the speed of approach: 16 when rising, 12 when
    /// falling, 20 at half time scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 4200f, 1f, 16f)]
    [InlineData(1f, 700f, 1f, 12f)]
    [InlineData(0.5f, 4200f, 0.5f, 20f)]
    public void Engine_pitch_moves_towards_its_target_rising_fast_falling_slower_and_slowed_in_slow_motion(float scale, float rpm, float share, float rate)
    {
        CarController c = Car;
        SoundSource audio = _g.Comp<SoundSource>("Car");
        _g.Runtime.Time.Scale = scale;
        // The starting pitch lies below the target for 4200 rpm and above it for 700 rpm, which
        // selects the rising or the falling rate.
        audio.Pitch = rpm > 1000f ? 1f : 2.5f;
        float old = audio.Pitch;
        c.engine.currentRpm = rpm;
        c.inputs.yAxis = -0.5f;
        c.sound.Main(c);
        float target = ((rpm - 700f) / 4200f * 2.4f + 1f) * share;
        // The target may stray up to 0.1 × share from the formula, so it is checked as a range.
        // The next check uses the target actually chosen and can be exact: from 1 towards 3 at
        // rate 16 gives 1 + 2 × 0.32 = 1.64.
        Assert.InRange(c.sound.targetPitch, target - 0.1f * share - 1e-4f, target + 0.1f * share + 1e-4f);
        Assert.Equal(old + (c.sound.targetPitch - old) * 0.02f * rate, audio.Pitch, 4);
        // The throttle counts by its size, so -0.5 adds 0.05. At 4200 rpm the volume is 0.05 + 0.3
        // + 0.125 = 0.475.
        Assert.Equal(0.5f * 0.1f + 0.3f + (rpm - 700f) / 4200f * 0.15f, audio.Volume, 4);
    }

    [Fact]
    public void Engine_pitch_is_held_at_10_and_the_turbine_whistle_follows_the_turbine()
    {
        CarController c = Car;
        // By the pitch formula this speed would give about 57.7, far above the limit of 10.
        c.engine.currentRpm = 100000f;
        c.sound.Main(c);
        Assert.Equal(10f, c.sound.targetPitch);
        c.engine.turbine.rpm = 50000f;
        c.sound.Main(c);
        SoundSource whistle = _g.Comp<SoundSource>("Car/Whistle");
        Assert.Equal((0.05f, 0.35f), (whistle.Volume, whistle.Pitch));
    }

    /// <summary>
    /// Reverse (gear 0) or the brake gives 8; neutral and the forward gear tried here give 4
    /// without the brake.
    /// </summary>
    [Theory]
    [InlineData(0, false, 8f)]
    [InlineData(1, false, 4f)]
    [InlineData(1, true, 8f)]
    [InlineData(4, false, 4f)]
    public void Rear_lights_are_bright_in_reverse_and_while_braking(int gear, bool brake, float intensity)
    {
        CarController c = Car;
        c.transmission.gear = gear;
        c.brake = brake;
        c.lights.Main(c);
        Assert.Equal(intensity, _g.Comp<Light>("Car/L").Intensity);
        Assert.Equal(intensity, _g.Comp<Light>("Car/R").Intensity);
    }

    /// <summary>
    /// Speed, grey and rate run linearly with rpm / 4200. At 2100 that is one half: 1 + 4 × 0.5 =
    /// 3, 0.6 - 0.3333 × 0.5 = 0.4333 and 40 × 0.5 = 20. Opacity is 1 minus the grey.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.6f, 0f)]
    [InlineData(4200f, 5f, 0.2667f, 40f)]
    [InlineData(2100f, 3f, 0.4333f, 20f)]
    public void Smoke_speeds_up_darkens_and_thickens_with_engine_speed(float rpm, float speed, float grey, float rate)
    {
        CarController c = Car;
        c.engine.currentRpm = rpm;
        c.smoke.Main(c);
        ParticleEmitter e = _g.Comp<ParticleEmitter>("Car/Smoke");
        Assert.Equal(speed, e.StartSpeed, 3);
        Assert.Equal(grey, e.StartColor.R, 3);
        Assert.Equal(1f - grey, e.StartColor.A, 3);
        Assert.Equal(rate, e.EmissionRate, 3);
    }

    [Fact]
    public void Missing_feedback_objects_are_skipped()
    {
        CarController c = Car;
        c.lights.rearLeft = null;
        c.smoke.exhaust = null;
        // The value 1 is neither of the two working intensities, so it reveals any write. With the
        // left light missing, the right one is left alone too, even while braking.
        _g.Comp<Light>("Car/R").Intensity = 1f;
        c.brake = true;
        c.lights.Main(c);
        c.smoke.Main(c);
        Assert.Equal(1f, _g.Comp<Light>("Car/R").Intensity);
    }

    /// <summary>
    /// Forward gears read one less than their number, since 0 and 1 are taken by reverse and
    /// neutral.
    /// </summary>
    [Theory]
    [InlineData(2, "1")]
    [InlineData(6, "5")]
    [InlineData(1, "N")]
    [InlineData(0, "R")]
    public void Gear_texts(int gear, string text) => Assert.Equal(text, CarController.GearText(gear));

    /// <summary>
    /// The speed is in metres per second and is multiplied by 3.6: 0.25 gives 0.9 and reads 1,
    /// 0.125 gives 0.45 and reads 0. The last row lands at about 2.5 and must go to the even 2.
    /// </summary>
    [Theory]
    [InlineData(10f, "SPEED:\t36km/h")]
    [InlineData(0.25f, "SPEED:\t1km/h")]
    [InlineData(0.125f, "SPEED:\t0km/h")]
    [InlineData(0.6944444f, "SPEED:\t2km/h")]
    public void Speed_text_is_rounded_half_to_even_into_kmh(float speed, string text) => Assert.Equal(text, Car.SpeedText(speed));

    /// <summary>
    /// NaN must read as 0, so an undefined engine speed never reaches the panel as text.
    /// </summary>
    [Theory]
    // A reading in whole revolutions, not a figure with three decimals ("RPM: 2805.684").
    [InlineData(1300f, "RPM:\t1300")]
    [InlineData(1234.567f, "RPM:\t1235")]
    [InlineData(2805.684f, "RPM:\t2806")]
    [InlineData(0.4f, "RPM:\t0")]
    [InlineData(float.NaN, "RPM:\t0")]
    public void Rpm_text_is_in_whole_revolutions(float rpm, string text) => Assert.Equal(text, Car.RpmText(rpm));
}
