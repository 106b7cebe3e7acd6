namespace Furrow.Game.Progress;

/// <summary>Why a level was lost, as the loss panel tells it.</summary>
public enum LossReason
{
    None,
    TimeUp,
    Water,
    CargoDropped,
}
