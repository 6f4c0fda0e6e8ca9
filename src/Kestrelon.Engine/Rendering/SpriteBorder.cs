namespace Kestrelon.Engine.Rendering;

/// <summary>
/// The unstretched margins of a 9-slice sprite, in its pixels: corners keep their size, edges stretch one
/// way and the middle both ways. All zero: the sprite stretches as one piece.
/// </summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
