using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Vehicle;

// The telemetry panel: a block per axle with speed and torque bars, per-wheel bars on a background that turns red
// while the wheel slips, switches for the driven axles, the all-wheel split and the anti-lock rule, the gear, the
// speed, the engine speed and a help text.
public sealed partial class CarController
{
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.5f);
    private static readonly Color SlipShade = new(0.5f, 0f, 0f, 0.5f);

    // The figures box: the gear large in the game's yellow, speed and engine speed under it.
    private static readonly InterfaceStyle GearStyle = new() { TextColor = Yellow, FontSize = 40, Bold = true, Background = Color.Clear };
    private static readonly InterfaceStyle FigureStyle = new() { TextColor = Color.White, FontSize = 22, Bold = true, Background = Color.Clear };

    // The lamps' state under their names.
    private static readonly InterfaceStyle OnText = new() { TextColor = new Color(0.3f, 1f, 0.3f), FontSize = 14, Bold = true, Background = Color.Clear };
    private static readonly InterfaceStyle OffText = new() { TextColor = new Color(1f, 0.45f, 0.4f), FontSize = 14, Bold = true, Background = Color.Clear };

    // Offsets from the top of the help box, which sits under the top-right banner's place.
    private static readonly (float Top, string Text)[] Help =
    [
        (0f, "CONTROLS"),
        (20f, "Drive - arrows/WASD"),
        (40f, "Brake - space/reverse"),
        (60f, "Camera - LMB drag, wheel"),
        (80f, "Vehicle - RMB or keys 1-6"),
        (110f, "COLORS"),
        (130f, "Green - wheel RPM"),
        (150f, "Red - torque"),
        (170f, "Yellow - brake torque"),
        (190f, "Red background - wheel slip"),
    ];

    /// <summary>The help box's top: below the 50-pixel top-right banner, with a margin.</summary>
    internal const float HelpTop = 62f;

    private static readonly Color Panel = new(0.08f, 0.16f, 0.09f, 0.72f);

    // One picture and one box style for every vehicle: each filled rectangle recolours the picture just before it draws.
    private static Texture? _fill;
    private static InterfaceStyle? _fillStyle;

    private ImmediateInterface? _ui;
    private string[] _axleTitles = [];
    // The two figures that change while driving, written into buffers of their own when they change: drawn from
    // there, they make no string a frame.
    private int _speedShown = int.MinValue;
    private readonly char[] _speedChars = new char[32];
    private int _speedLength;
    private float _rpmShown = float.NaN;
    private readonly char[] _rpmChars = new char[32];
    private int _rpmLength;

    protected override void OnInterface(ImmediateInterface ui)
    {
        _ui = ui;
        try
        {
            DrawPanel(ui);
        }
        finally
        {
            _ui = null;
        }
    }

    private void DrawPanel(ImmediateInterface ui)
    {
        if (_axleTitles.Length != axleInfos.Count)
        {
            _axleTitles = new string[axleInfos.Count];
            for (int k = 0; k < _axleTitles.Length; k++)
            {
                _axleTitles[k] = "AXLE " + (k + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        for (int k = 0; k < axleInfos.Count; k++)
        {
            DrawAxle(ui, axleInfos[k], k);
        }

        if (ui.Button(new PixelRect(15, 20, 15, 15), content))
        {
            awd = !awd;
        }
        ui.Label(new PixelRect(35, 20, 50, 20), "AWD", whiteText);
        GUIDrawRect(new PixelRect(15, 20, 15, 15), awd ? Green : Color.Black);
        ui.Label(new PixelRect(35, 3, 50, 16), awd ? "ON" : "OFF", awd ? OnText : OffText);

        if (ui.Button(new PixelRect(90, 20, 15, 15), content))
        {
            abs = !abs;
        }
        ui.Label(new PixelRect(110, 20, 50, 20), "ABS", whiteText);
        GUIDrawRect(new PixelRect(90, 20, 15, 15), abs ? Green : Color.Black);
        ui.Label(new PixelRect(110, 3, 50, 16), abs ? "ON" : "OFF", abs ? OnText : OffText);

        // The figures in a box of their own at the bottom right, all of them inside the window.
        float w = ui.ScreenWidth;
        float h = ui.ScreenHeight;
        GUIDrawRect(new PixelRect(w - 230, h - 150, 215, 135), Panel);
        ui.Label(new PixelRect(w - 215, h - 148, 60, 50), GearText(transmission.gear), GearStyle);
        ui.Label(new PixelRect(w - 215, h - 92, 200, 30), SpeedChars(speed), FigureStyle);
        ui.Label(new PixelRect(w - 215, h - 58, 200, 30), RpmChars(engine.currentRpm), FigureStyle);
        GUIDrawRect(new PixelRect(w - 260, HelpTop - 6, 250, 222), Panel);
        for (int i = 0; i < Help.Length; i++)
        {
            ui.Label(new PixelRect(w - 250, HelpTop + Help[i].Top, 235, 20), Help[i].Text, whiteText);
        }
    }

    private void DrawAxle(ImmediateInterface ui, AxleInfo axle, int k)
    {
        float y = 230 + 220 * k;
        GUIDrawRect(new PixelRect(10, y - 190, 200, 140), Shade);
        GUIDrawRect(new PixelRect(10, y - 190, 200, 20), Shade);
        ui.Label(new PixelRect(90, y - 188, 100, 18), _axleTitles[k], whiteText);
        GUIDrawRect(new PixelRect(110, y - 80, axle.axleRpm / 1000f * 100f, 5), Green);
        GUIDrawRect(new PixelRect(110, y - 70, axle.torque / 7000f * 100f, 5), Red);
        GUIDrawRect(new PixelRect(110, y - 82, 1, 24), Color.White);

        if (ui.Button(new PixelRect(25, y - 150, 15, 15), content))
        {
            // The last driven axle stays on.
            if (!axle.motor || motorAxleCount >= 2)
            {
                axle.motor = !axle.motor;
            }
        }
        ui.Label(new PixelRect(45, y - 150, 15, 15), "Powered", whiteText);
        GUIDrawRect(new PixelRect(25, y - 150, 15, 15), axle.motor ? Green : Color.Black);

        GUIDrawRect(new PixelRect(10, y - 40, 90, 60), axle.leftWheel.slip ? SlipShade : Shade);
        GUIDrawRect(new PixelRect(120, y - 40, 90, 60), axle.rightWheel.slip ? SlipShade : Shade);
        ui.Label(new PixelRect(15, y - 37, 50, 20), "L", whiteText);
        ui.Label(new PixelRect(125, y - 37, 90, 60), "R", whiteText);
        DrawWheelBars(axle.leftWheel, 55, y);
        DrawWheelBars(axle.rightWheel, 165, y);
    }

    private void DrawWheelBars(WheelInfo wheel, float x, float y)
    {
        float rpm = wheel.collider?.Rpm ?? 0f;
        float motor = wheel.collider?.MotorTorque ?? 0f;
        float brakeNow = wheel.collider?.BrakeTorque ?? 0f;
        GUIDrawRect(new PixelRect(x, y - 20, rpm / 500f * 50f, 5), Green);
        GUIDrawRect(new PixelRect(x, y - 10, motor / 4000f * 50f, 5), Red);
        GUIDrawRect(new PixelRect(x, y, brakeNow / 8000f * 50f, 5), Yellow);
        GUIDrawRect(new PixelRect(x, y - 22, 1, 34), Color.White);
    }

    /// <summary>
    /// Fills a rectangle with a colour through the shared picture. A negative width or height draws the bar the
    /// other way from its corner (leftwards from its zero mark for a negative value).
    /// </summary>
    public void GUIDrawRect(PixelRect position, Color color)
    {
        if (_fill is null || _fillStyle is null)
        {
            _fill = new Texture("panel fill", 1, 1) { Smooth = false, WrapMode = TextureWrap.Clamp };
            _fillStyle = new InterfaceStyle { Background = Color.Clear, BackgroundTexture = _fill };
        }
        _fill.SetPixel(0, 0, color);
        _fill.Apply();
        _fillStyle.BackgroundTexture = _fill;
        if (_ui is null)
        {
            return;
        }
        _ui.Box(Normalised(position), "", _fillStyle);
    }

    private static PixelRect Normalised(PixelRect r)
    {
        float x = r.Width < 0f ? r.X + r.Width : r.X;
        float y = r.Height < 0f ? r.Y + r.Height : r.Y;
        return new PixelRect(x, y, MathF.Abs(r.Width), MathF.Abs(r.Height));
    }

    /// <summary>"1" for the first forward gear and up, "N" for neutral, "R" for reverse.</summary>
    internal static string GearText(int gear) => gear >= 2
        ? gear - 2 < ForwardGears.Length ? ForwardGears[gear - 2] : (gear - 1).ToString(CultureInfo.InvariantCulture)
        : gear == 1 ? "N" : "R";

    private static readonly string[] ForwardGears = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>"SPEED:\t" and the km/h rounded half to even, straight into "km/h".</summary>
    internal string SpeedText(float metresPerSecond) => new(SpeedChars(metresPerSecond));

    /// <summary>The speed text in its buffer (valid until the next call).</summary>
    internal ReadOnlySpan<char> SpeedChars(float metresPerSecond)
    {
        int kmh = (int)Math.Round(metresPerSecond * 3.6f, MidpointRounding.ToEven);
        if (kmh != _speedShown)
        {
            _speedShown = kmh;
            _speedLength = Figure(_speedChars, "SPEED:\t", kmh, "km/h");
        }
        return _speedChars.AsSpan(0, _speedLength);
    }

    /// <summary>"RPM:\t" and the engine speed in whole revolutions a minute (a reading, not a measurement's decimals).</summary>
    internal string RpmText(float rpm) => new(RpmChars(rpm));

    /// <summary>The engine speed text in its buffer (valid until the next call).</summary>
    internal ReadOnlySpan<char> RpmChars(float rpm)
    {
        float whole = float.IsFinite(rpm) ? MathF.Round(rpm) : 0f;
        if (!whole.Equals(_rpmShown))
        {
            _rpmShown = whole;
            _rpmLength = Figure(_rpmChars, "RPM:\t", (int)whole, "");
        }
        return _rpmChars.AsSpan(0, _rpmLength);
    }

    // Writes the caption, the whole number (invariant digits) and the unit into the buffer; returns the length.
    private static int Figure(char[] buffer, string caption, int value, string unit)
    {
        caption.CopyTo(buffer);
        value.TryFormat(buffer.AsSpan(caption.Length), out int digits, default, CultureInfo.InvariantCulture);
        int n = caption.Length + digits;
        unit.CopyTo(buffer.AsSpan(n));
        return n + unit.Length;
    }
}
