using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Game.Menu;
using Furrow.Game.Tests.Harness;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The real menu scene, headless, entered the way the game enters it: the loading scene brings up the advert façade,
/// then the menu opens. Presses go through the pointer, the keys or the button itself.
/// </summary>
public sealed class MenuDriver : IDisposable
{
    public MenuDriver(Action<StoredSettings>? store = null, Action<Runtime>? beforeMenu = null)
    {
        Game = new GameHarness();
        store?.Invoke(Runtime.Settings);
        Assert.True(Runtime.Scenes.LoadNow("Loading"));
        Game.Frames(1);
        beforeMenu?.Invoke(Runtime);
        Assert.True(Runtime.Scenes.LoadNow("main"), string.Join("\n", Runtime.Log.Lines));
        Game.Frames(1);
        Menu = Runtime.FindPath("Menu")!.Get<levelSelection>()!;
    }

    public GameHarness Game { get; }

    public Runtime Runtime => Game.Runtime;

    public levelSelection Menu { get; }

    public StoredSettings Store => Runtime.Settings;

    public SceneObject Object(string path) => Runtime.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public bool Active(string path) => Object(path).ActiveInTree;

    public Button Button(string path) => Object(path).Get<Button>() ?? throw new InvalidOperationException($"no button at {path}");

    public Button LevelButton(int level) => Button(LevelPath(level));

    public static string LevelPath(int level) => $"Canvas/Levels/Page{1 + level / 5}/Level{level}";

    /// <summary>Clicks the middle of the object's rectangle with the pointer: down for a frame, then up for a frame.</summary>
    public void Click(string path)
    {
        Runtime.Interface.Layout();
        Widget w = (Widget?)Object(path).Get<Button>() ?? Object(path).Get<Widget>() ?? throw new InvalidOperationException($"nothing to click at {path}");
        Runtime.Input.PointerPosition = w.Rect.Center;
        Runtime.Input.SetMouseButton(0, true);
        Game.Frames(1);
        Runtime.Input.SetMouseButton(0, false);
        Game.Frames(1);
    }

    public void Tap(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Game.Frames(1);
        Runtime.Input.SetKey(key, false);
        Game.Frames(1);
    }

    public void Tap(PadButton button)
    {
        Runtime.Input.SetPadButton(button, true);
        Game.Frames(1);
        Runtime.Input.SetPadButton(button, false);
        Game.Frames(1);
    }

    /// <summary>From the main panel through the mission panel to the level panel, with the pointer.</summary>
    public void OpenLevels()
    {
        Click("Canvas/Main/Play");
        Click("Canvas/Mission/Card/Continue");
    }

    public void Dispose() => Game.Dispose();
}
