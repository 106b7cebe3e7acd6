using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Level;

namespace Furrow.Game.Hud;

/// <summary>
/// A line under the mission instructions with the level's time limit and the keys, written once the level
/// controller of the active tractor has set the level up. The instruction text itself stays the controller's.
/// </summary>
public sealed class MissionBrief : Component
{
    public List<SceneObject?> Tractors = [];

    public TextLabel? Label;

    private bool _written;

    public static string Line(int seconds) =>
        "TIME LIMIT " + seconds + " s\nARROWS DRIVE \u00b7 ESC PAUSE \u00b7 C CAMERA \u00b7 F1 KEYS";

    protected override void OnFrame()
    {
        if (_written || Label is null)
        {
            return;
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
                Label.Text = Line(c.SetLevelTime[c.LevelCheck]);
                _written = true;
                return;
            }
        }
    }
}
