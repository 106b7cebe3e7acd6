using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Vehicle;

/// <summary>
/// The proving ground as a finished screen, in the real scene: every vehicle (the red tractor too) is picked by its
/// number key, the orbit camera stays above the ground and out of the vehicles however far it is dragged down, a drag
/// on the red tractor's steering slider leaves the camera alone, the lamps say ON or OFF, and nothing of the panel lies
/// under the top-right banner's place or past the window's edge.
/// </summary>
public sealed class ProvingScreenTests
{
    [Fact]
    public void The_number_keys_pick_each_vehicle_in_turn_the_red_tractor_included()
    {
        using var g = new ProvingGround();
        var vehicles = new List<SceneObject>();
        g.Runtime.FindAllWithTag("Vehicle", vehicles);
        Assert.Contains(vehicles, v => v.Name == "Jumper");
        Assert.InRange(vehicles.Count, 5, 9);
        for (int k = vehicles.Count - 1; k >= 0; k--)
        {
            g.Game.Tap(Key.Digit1 + k);
            Assert.Same(vehicles[k], g.Orbit.TargetLookAt);
        }
    }

    [Theory]
    [InlineData("Tractor")]
    [InlineData("Truck")]
    [InlineData("Jumper")]
    public void Dragged_all_the_way_down_and_round_the_orbit_camera_stays_above_the_ground_and_out_of_the_vehicle(string vehicle)
    {
        using var g = new ProvingGround();
        g.Watch(vehicle);
        PhysicsWorld world = PhysicsWorld.Of(g.Runtime)!;
        Placement cam = g.Game.Obj("Main Camera").Placement;
        g.Input.PointerPosition = new Vector2(640, 300);
        g.Input.SetMouseButton(0, true);
        g.Game.Frames(1);
        float lowest = float.MaxValue;
        for (int k = 0; k < 240; k++)
        {
            // Down as far as the orbit goes (the pointer moved up), then round the vehicle.
            g.Input.PointerPosition += k < 60 ? new Vector2(0f, -20f) : new Vector2(12f, 0f);
            if (g.Input.PointerPosition.X > 1200f)
            {
                // Off at the edge, back in from the other side: the turn goes on.
                g.Input.SetMouseButton(0, false);
                g.Game.Frames(1);
                g.Input.PointerPosition = new Vector2(100f, 300f);
                g.Input.SetMouseButton(0, true);
            }
            g.Game.Frames(1);
            Assert.True(world.GroundHeight(cam.Position, 4f, out float ground), $"no ground under the camera at {cam.Position}");
            lowest = MathF.Min(lowest, cam.Position.Y - ground);
        }
        g.Input.SetMouseButton(0, false);
        Assert.True(lowest > 0.5f, $"the camera came within {lowest:0.00} m of the ground or a roof under it, looking at the {vehicle}");
    }

    [Fact]
    public void Dragging_the_red_tractors_steering_slider_does_not_swing_the_camera()
    {
        using var g = new ProvingGround();
        g.Watch("Jumper");
        var slider = g.Game.Comp<Slider>("Hud/Steer/Slider");
        float before = g.Orbit.mouseX;
        g.Input.PointerPosition = slider.Rect.Center;
        g.Input.SetMouseButton(0, true);
        g.Game.Frames(1);
        for (int k = 0; k < 30; k++)
        {
            g.Input.PointerPosition = slider.Rect.Center + new Vector2(4f * k, 0f);
            g.Game.Frames(1);
        }
        Assert.True(slider.Value > 5f, $"the slider did not follow the drag ({slider.Value})");
        Assert.Equal(before, g.Orbit.mouseX);
        g.Input.SetMouseButton(0, false);
        g.Game.Frames(1);

        // A drag that starts on the 3D view still turns it.
        g.Input.PointerPosition = new Vector2(640, 250);
        g.Input.SetMouseButton(0, true);
        g.Game.Frames(1);
        for (int k = 0; k < 5; k++)
        {
            g.Input.PointerPosition += new Vector2(20f, 0f);
            g.Game.Frames(1);
        }
        g.Input.SetMouseButton(0, false);
        Assert.NotEqual(before, g.Orbit.mouseX);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 500)]
    public void The_panel_fits_the_window_below_the_banners_place_with_whole_figures_and_lamps_that_say_on_or_off(int width, int height)
    {
        using var g = new ProvingGround();
        g.Panel.Width = width;
        g.Panel.Height = height;
        var car = g.Drive("Pickup");
        g.PlaceAt("Pickup", "Straight");
        g.Throttle(1f);
        g.Game.GameSeconds(3);
        g.Game.Frames(1);
        HeadlessInterface ui = g.Panel;
        var banner = new PixelRect(width - 320f, 0f, 320f, 50f);
        foreach (HeadlessDraw d in ui.Items)
        {
            Assert.False(Overlap(d.Rect, banner), $"{d.Kind} \"{d.Text}\" at {d.Rect} lies under the banner's place");
            Assert.True(d.Rect.X >= 0f && d.Rect.Y >= 0f && d.Rect.Right <= width + 0.5f && d.Rect.Bottom <= height + 0.5f || d.Rect.Width < 0.5f,
                $"{d.Kind} \"{d.Text}\" at {d.Rect} runs past the {width} x {height} window");
        }
        string rpm = car.RpmText(car.engine.currentRpm);
        Assert.Contains(rpm, ui.Drawn);
        Assert.DoesNotContain('.', rpm);
        Assert.DoesNotContain(',', rpm);
        Assert.Contains(car.awd ? "ON" : "OFF", ui.Drawn);
        // A click on the AWD switch turns its lamp's word over.
        bool awd = car.awd;
        ui.ClickAt(new Vector2(20, 25));
        g.Game.Frames(2);
        Assert.Equal(!awd, car.awd);
        HeadlessDraw word = ui.Items.First(i => i.Kind == "label" && i.Rect.X == 35 && i.Rect.Y == 3);
        Assert.Equal(car.awd ? "ON" : "OFF", word.Text);
    }

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.Width > 0.5f && a.Height > 0.5f && a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
