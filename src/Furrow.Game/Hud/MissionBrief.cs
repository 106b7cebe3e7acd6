using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Options;
using Furrow.Game.Progress;

namespace Furrow.Game.Hud;

/// <summary>
/// A line under the mission instructions with the level's time limit and the keys, written once the level
/// controller of the active tractor has set the level up, in the player's bindings (and again when they change).
/// The instruction text itself stays the controller's.
/// </summary>
public sealed class MissionBrief : Component
{
    public List<SceneObject?> Tractors = [];

    public TextLabel? Label;

    private bool _written;
    private int _keys;

    public static string Line(int seconds, Runtime runtime) =>
        "TIME LIMIT " + seconds + " s\n" + KeyLine.Drive(runtime, false) + " DRIVE \u00b7 " + KeyLine.First(runtime, SettingKeys.Pause) +
        " PAUSE \u00b7 " + KeyLine.First(runtime, SettingKeys.Camera) + " CAMERA \u00b7 " + KeyLine.First(runtime, SettingKeys.Help) + " KEYS";

    protected override void OnFrame()
    {
        if (Label is null)
        {
            return;
        }
        if (_written)
        {
            if (KeyLine.Signature(Runtime) == _keys)
            {
                return;
            }
            _written = false;
        }
        for (int k = 0; k < Tractors.Count; k++)
        {
            SceneObject? t = Tractors[k];
            if (t is null || !t.ActiveInTree)
            {
                continue;
            }
            LevelController? c = t.Get<GamePlay>() is { IsRunning: true } towing ? towing : t.Get<GamePlay1>() is { IsRunning: true } cargo ? cargo : null;
            if (c is not null && c.LevelCheck >= 0 && c.LevelCheck < c.SetLevelTime.Count)
            {
                Label.Text = Line(c.SetLevelTime[c.LevelCheck], Runtime);
                _keys = KeyLine.Signature(Runtime);
                _written = true;
                return;
            }
        }
    }
}
