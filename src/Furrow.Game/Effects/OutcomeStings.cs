// Why it exists: the end of a level mutes the world; its win or loss should still answer with a short tune.
using Furrow.Engine.Audio;
using Furrow.Engine.Core;
using Furrow.Game.Level;
using Furrow.Game.Progress;

namespace Furrow.Game.Effects;

/// <summary>
/// Plays the win or the loss sting once when the level's outcome is decided, at the game's volume ("Sound"), over
/// the mute the outcome puts on everything else.
/// </summary>
public sealed class OutcomeStings : Component
{
    public SoundSource? Source;
    public SoundClip? Win;
    public SoundClip? Lose;

    /// <summary>The sting's share of the game's volume.</summary>
    public float Volume = 0.8f;

    private bool _played;

    protected override void OnFrame()
    {
        if (_played || Source is null)
        {
            return;
        }
        SoundClip? clip = LevelOutcome.IsWon(Runtime) ? Win : LevelOutcome.IsLost(Runtime) ? Lose : null;
        if (clip is null)
        {
            return;
        }
        _played = true;
        Source.IgnoreMute = true;
        Source.Volume = Volume * SettingKeys.Sound.Read(Runtime);
        Source.PlayOnce(clip);
    }
}
