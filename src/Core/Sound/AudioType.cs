namespace Torvel.Core.Sound;

/// <summary>The kind of a playing clip; each kind has its own global volume.</summary>
public enum AudioType
{
    Music = 0,
    Sound = 1,
    UISound = 2,
}
