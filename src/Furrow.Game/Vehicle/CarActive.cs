/*
 * Switches off entries 0 and 1 of three lists that share one index, then switches on the entry for
 * the stored tractor number in each. SetLevel tunes that same tractor's follow camera, and on
 * level 13 its engine torque too. It works from the level number read in OnCreated, so it has to
 * run after that.
 */
#pragma warning disable IDE1006 // scene data names these fields
using Furrow.Engine.Core;
using Furrow.Engine.Vehicles;
using Furrow.Game.Progress;

namespace Furrow.Game.Vehicle;

/// <summary>Leaves only the tractor chosen in the menu (with its camera and companion) in the level, and tunes it per level.</summary>
public sealed class CarActive : Component
{
    public List<SceneObject?> Car = [];
    public List<SceneObject?> Cam = [];
    public List<SceneObject?> Inexit = [];
    public int LevelCheck;

    protected override void OnCreated()
    {
        LevelCheck = SettingKeys.Level.Read(Runtime);
        SetActive(Car, 0, false);
        SetActive(Car, 1, false);
        SetActive(Inexit, 0, false);
        SetActive(Inexit, 1, false);
        SetActive(Cam, 0, false);
        SetActive(Cam, 1, false);
        // Limited by Car alone: with two tractors a stored 5 becomes 1. A shorter Cam or Inexit
        // list is skipped by the bounds check in SetActive.
        int n = StoredChoice.CarNo(Runtime, Car.Count);
        SetActive(Car, n, true);
        SetActive(Cam, n, true);
        SetActive(Inexit, n, true);
    }

    private static void SetActive(List<SceneObject?> list, int index, bool value)
    {
        if (index >= 0 && index < list.Count)
        {
            list[index]?.SetActive(value);
        }
    }

    public void SetLevel()
    {
        // Levels without a case, such as 2 or 3, keep their present settings.
        switch (LevelCheck)
        {
            case 0 or 4 or 8 or 12 or 16:
                Tune(null, 8f, 5f);
                break;
            case 1 or 5 or 9 or 17:
                Tune(null, 15f, 10f);
                break;
            case 13:
                Tune(15000f, 15f, 10f);
                break;
        }
    }

    private void Tune(float? torque, float distance, float height)
    {
        int n = StoredChoice.CarNo(Runtime, Car.Count);
        // With Car empty, CarNo returns the stored number unclamped, hence the bounds check.
        SceneObject? car = n >= 0 && n < Car.Count ? Car[n] : null;
        if (car is null)
        {
            return;
        }
        // A null torque leaves EngineTorque unchanged.
        if (torque is float t)
        {
            VehicleDriver? driver = car.Get<VehicleDriver>();
            if (driver is not null)
            {
                driver.EngineTorque = t;
            }
        }
        FollowCameraSettings? settings = car.Get<FollowCameraSettings>();
        if (settings is not null)
        {
            settings.Distance = distance;
            settings.Height = height;
        }
    }
}
