using Furrow.Engine.Core;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Testing;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The real menu scene, headless, entered the way the game enters it: the loading scene brings up the advert façade,
/// then the menu opens. Presses go through the pointer, the keys or the button itself.
/// </summary>
public sealed class MenuDriver : IDisposable
{
    public MenuDriver(Action<StoredSettings>? store = null, Action<Runtime>? beforeMenu = null)
    {
        Game = TestHost.Game();
        store?.Invoke(Runtime.Settings);
        Game.LoadScene("Loading");
        Game.Frames(1);
        beforeMenu?.Invoke(Runtime);
        Game.LoadScene("main");
        Game.Frames(1);
        Menu = Runtime.FindPath("Menu")!.Get<levelSelection>()!;
    }

    public TestHost Game { get; }

    public Runtime Runtime => Game.Runtime;

    public levelSelection Menu { get; }

    public StoredSettings Store => Runtime.Settings;

    public SceneObject Object(string path) => Game.Obj(path);

    public bool Active(string path) => Object(path).ActiveInTree;

    public Button Button(string path) => Object(path).Get<Button>() ?? throw new InvalidOperationException($"no button at {path}");

    public Button LevelButton(int level) => Button(LevelPath(level));

    public static string LevelPath(int level) => $"Canvas/Levels/Page{1 + level / 5}/Level{level}";

    /// <summary>Clicks the middle of the object's rectangle with the pointer: down for a frame, then up for a frame.</summary>
    public bool Click(string path) => Game.Click(path);

    public void Tap(Key key) => Game.Tap(key);

    public void Tap(PadButton button) => Game.Tap(button);

    /// <summary>From the main panel through the mission panel to the level panel, with the pointer.</summary>
    public void OpenLevels()
    {
        Click("Canvas/Main/Play");
        Click("Canvas/Mission/Card/Continue");
    }

    public void Dispose() => Game.Dispose();
}
