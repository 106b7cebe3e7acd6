using Furrow.Engine.Core;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Furrow.Game.Level;

/// <summary>
/// A level played as a player would play it, with the autopilot at the wheel: the level and tractor are stored as the
/// menu stores them, the level scene loads, the instructions' GO button is pressed, and the autopilot drives until the
/// outcome is reported (the win recorded, the ghost written). For the program's --autopilot and the ghost tool; call
/// <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class AutopilotRun
{
    private readonly Runtime _runtime;
    private readonly Autopilot _pilot;
    private int _framesInLevel;
    private int _load = -1;
    private bool _pressedGo;

    public AutopilotRun(Runtime runtime)
    {
        _runtime = runtime;
        _pilot = new Autopilot(runtime);
    }

    /// <summary>Stores the level and tractor the way the menu does; the caller then loads the level scene.</summary>
    public static void Choose(Runtime runtime, int level, int tractor)
    {
        SettingKeys.Level.Write(runtime, level);
        SettingKeys.CarNo.Write(runtime, tractor);
    }

    /// <summary>Whether the level's outcome has been reported.</summary>
    public bool Finished => Report?.Reported == true;

    /// <summary>Whether the level was won (once <see cref="Finished"/>).</summary>
    public bool Won => Finished && LevelOutcome.IsWon(_runtime);

    private MissionReport? Report => _runtime.FindPath("Desk")?.Get<MissionReport>();

    /// <summary>Presses GO once the level is up, then sets the autopilot's input for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (_runtime.Scenes.CurrentName != "Gameplay")
        {
            return;
        }
        if (_load != _runtime.Scenes.LoadCount)
        {
            // A new level scene (a restart): its own GO.
            _load = _runtime.Scenes.LoadCount;
            _framesInLevel = 0;
            _pressedGo = false;
        }
        _framesInLevel++;
        LevelController? live = _runtime.FindPath("Relay")?.Get<LevelRelay>()?.Live;
        if (live is null || !live.IsRunning || Finished)
        {
            return;
        }
        if (!_pressedGo)
        {
            // As a player's first click: the level has been up for a frame or two and its instructions are shown.
            Button? go = _runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>();
            if (_framesInLevel >= 3 && go is not null && go.CanPress && go.Press())
            {
                _pressedGo = true;
            }
            return;
        }
        _pilot.Steer();
    }
}
