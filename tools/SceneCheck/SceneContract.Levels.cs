/*
 * Checks what a scene's level set-up relies on: names looked up at run time, lists indexed by
 * level or tractor, and the tow cars' place in the tree. CheckLevels drives it and is handed the
 * flattened object list and a level count, which may come from another scene, since CheckGame
 * loads the level scene first and carries its count on. Name checks run even when that count is
 * unknown; the list checks need it. Breaches are appended to the shared list and checking goes on,
 * so one run reports them together.
 */
using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Vehicle;

namespace SceneCheck;

// The level scene's names and the lists the components index by level.
public static partial class SceneContract
{
    /// <summary>
    /// The strings LevelControllerChoice.Controller may hold, compared exactly, case included.
    /// Using nameof keeps them in step when a controller class is renamed, but the scene data must
    /// then be changed too.
    /// </summary>
    private static readonly string[] Controllers = [nameof(GamePlay), nameof(GamePlay1)];

    /// <summary>The number of levels: the children of the top object "Levels", or null in a scene without levels.</summary>
    private static int? LevelCount(IReadOnlyList<SceneObject> roots) => roots.FirstOrDefault(r => r.Name == "Levels")?.Children.Count;

    /// <summary>
    /// Must stay in this order: the checks above the return on a null count need no count, those
    /// below compare against it. A scene can have a count but no "Levels" object of its own, so
    /// levelRoot is tested separately from levels.
    /// </summary>
    private static void CheckLevels(string file, IReadOnlyList<SceneObject> roots, List<SceneObject> all, int? levels, List<string> breaches)
    {
        var controllers = ComponentsOf<LevelController>(all).ToList();
        SceneObject? levelRoot = roots.FirstOrDefault(r => r.Name == "Levels");
        // Either sign of a level scene is enough, so controllers without a "Levels" object are
        // reported and not passed over.
        if (controllers.Count > 0 || levelRoot is not null)
        {
            CheckLevelNames(file, all, levelRoot, breaches);
        }
        if (ComponentsOf<ThirdScript>(all).Any() && !all.Any(o => o.Name == "Cylinder"))
        {
            breaches.Add($"{file}: no object 'Cylinder' (the farmer's arrow points at it)");
        }
        if (levels is not int n)
        {
            return;
        }
        foreach (LevelController c in controllers)
        {
            string type = c.GetType().Name;
            PerLevel(file, c, type, nameof(c.Level), c.Level.Count, n, breaches);
            PerLevel(file, c, type, nameof(c.PlayerStartingPoint), c.PlayerStartingPoint.Count, n, breaches);
            PerLevel(file, c, type, nameof(c.SetLevelTime), c.SetLevelTime.Count, n, breaches);
            if (c is GamePlay towing)
            {
                PerLevel(file, c, type, nameof(towing.TruckSetPos), towing.TruckSetPos.Count, n, breaches);
            }
            if (c is GamePlay1 cargo)
            {
                PerLevel(file, c, type, nameof(cargo.Cargo), cargo.Cargo.Count, n, breaches);
                PerLevel(file, c, type, nameof(cargo.CargoLevel), cargo.CargoLevel.Count, n, breaches);
            }
            // Stops at the shorter of the two lists, because PerLevel has already reported a wrong
            // length. Right length is not enough: two swapped entries would switch on the wrong
            // level, so each is compared with the child at its own index. An empty entry counts as
            // a mismatch and prints an empty path.
            for (int k = 0; levelRoot is not null && k < c.Level.Count && k < levelRoot.Children.Count; k++)
            {
                if (c.Level[k] != levelRoot.Children[k])
                {
                    breaches.Add($"{file}: object '{c.Object.Path}': {type}.Level[{k}] is '{c.Level[k]?.Path}', not level {k}'s object '{levelRoot.Children[k].Path}'");
                }
            }
        }
        foreach (GamePlay towing in ComponentsOf<GamePlay>(all))
        {
            CheckTowCars(file, towing, levelRoot, breaches);
        }
        // The yardstick here is the length of Car, not the level count.
        foreach (CarActive c in ComponentsOf<CarActive>(all))
        {
            // Indexed by the stored tractor number, like the tractors themselves.
            PerTractor(file, c, nameof(c.Cam), c.Cam.Count, c.Car.Count, breaches);
            PerTractor(file, c, nameof(c.Inexit), c.Inexit.Count, c.Car.Count, breaches);
        }
        foreach (LevelControllerChoice c in ComponentsOf<LevelControllerChoice>(all))
        {
            PerLevel(file, c, nameof(LevelControllerChoice), nameof(c.Controller), c.Controller.Count, n, breaches);
            for (int k = 0; k < c.Controller.Count; k++)
            {
                if (!Controllers.Contains(c.Controller[k]))
                {
                    breaches.Add($"{file}: object '{c.Object.Path}': LevelControllerChoice.Controller[{k}] is '{c.Controller[k]}', not {string.Join(" or ", Controllers)}");
                }
            }
        }
        foreach (RouteStartMarker c in ComponentsOf<RouteStartMarker>(all))
        {
            PerLevel(file, c, nameof(RouteStartMarker), nameof(c.FirstPoints), c.FirstPoints.Count, n, breaches);
        }
        foreach (LevelOnly c in ComponentsOf<LevelOnly>(all))
        {
            // Holds level numbers and not one entry per level, so the range is checked and not the
            // length: with 10 levels, 0 to 9 pass, while -1 and 10 are reported.
            foreach (int level in c.Levels.Where(l => l < 0 || l >= n))
            {
                breaches.Add($"{file}: object '{c.Object.Path}': LevelOnly.Levels names level {level}, the game has levels 0 to {n - 1}");
            }
        }
        foreach (levelSelection c in ComponentsOf<levelSelection>(all))
        {
            PerLevel(file, c, nameof(levelSelection), nameof(c.b), c.b.Length, n, breaches);
        }
    }

    private static void PerTractor(string file, CarActive c, string field, int count, int tractors, List<string> breaches)
    {
        if (count != tractors)
        {
            breaches.Add($"{file}: object '{c.Object.Path}': CarActive.{field} has {count} entries for {tractors} tractors (CarActive.Car)");
        }
    }

    // The towing controller pulls the car JoinCars[(level - 1) / 2] on its odd levels: that car belongs to that level.
    private static void CheckTowCars(string file, GamePlay towing, SceneObject? levelRoot, List<string> breaches)
    {
        // The choice is read from the towing controller's own object; without it nothing tells
        // which levels tow, so the check is skipped.
        LevelControllerChoice? choice = towing.Get<LevelControllerChoice>();
        if (choice is null || levelRoot is null)
        {
            return;
        }
        // Odd levels only, within both lists; a Controller list of the wrong length is reported by
        // CheckLevels.
        for (int level = 1; level < choice.Controller.Count && level < levelRoot.Children.Count; level += 2)
        {
            if (choice.Controller[level] != nameof(GamePlay))
            {
                continue;
            }
            // Level 1 uses car 0, level 3 car 1, level 5 car 2. A level skipped above still uses
            // up its index, so JoinCars needs a place for it when a later odd level tows.
            int k = (level - 1) / 2;
            // A list that is too short gives null, reported below like an empty entry.
            SceneObject? car = k < towing.JoinCars.Count ? towing.JoinCars[k] : null;
            if (car is null || !IsUnder(car, levelRoot.Children[level]))
            {
                breaches.Add($"{file}: object '{towing.Object.Path}': GamePlay.JoinCars[{k}] is '{car?.Path}', not a tow car of level {level} ('{levelRoot.Children[level].Path}')");
            }
        }
    }

    private static void PerLevel(string file, Component c, string type, string field, int count, int levels, List<string> breaches)
    {
        if (count != levels)
        {
            breaches.Add($"{file}: object '{c.Object.Path}': {type}.{field} has {count} entries for {levels} levels");
        }
    }

    // The controllers find "P1" and the route holder "CheckPoints" by name among the active objects.
    private static void CheckLevelNames(string file, List<SceneObject> all, SceneObject? levelRoot, List<string> breaches)
    {
        // An inactive "P1", or one under an inactive parent, does not count.
        if (!all.Any(o => o.Name == "P1" && ActiveInData(o)))
        {
            breaches.Add($"{file}: no active object 'P1' (the guidance arrow faces it before the first point)");
        }
        if (levelRoot is null)
        {
            breaches.Add($"{file}: no object 'Levels' (the level controllers switch its children on by level)");
            return;
        }
        // Route holders outside "Levels" stay active whichever level is on, so they count towards
        // each level's total.
        int outside = all.Count(o => o.Name == "CheckPoints" && ActiveInData(o) && !IsUnder(o, levelRoot));
        for (int k = 0; k < levelRoot.Children.Count; k++)
        {
            SceneObject level = levelRoot.Children[k];
            // The level's own active flag is left out, since the controller switches the level on;
            // an inactive object between the two still hides the holder.
            int inside = all.Count(o => o.Name == "CheckPoints" && IsUnder(o, level) && ActiveBelow(o, level));
            // One shared holder plus one in the level makes 2, and none anywhere makes 0: both are
            // breaches.
            if (outside + inside != 1)
            {
                breaches.Add($"{file}: level {k} ('{level.Path}'): {outside + inside} active objects 'CheckPoints' once it is switched on (its route needs exactly one)");
            }
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        // Starts at the parent, so an object is not under itself.
        for (SceneObject? p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Active in the data from the object up to (not including) the ancestor, which the level switches on.</summary>
    private static bool ActiveBelow(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? p = o; p is not null && p != ancestor; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }
}
