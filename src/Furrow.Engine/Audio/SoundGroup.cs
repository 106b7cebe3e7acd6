namespace Furrow.Engine.Audio;

/// <summary>Which of the player's volumes a sound source answers to (under the listener volume).</summary>
public enum SoundGroup
{
    Effects,
    Engine,
    Interface,
}
