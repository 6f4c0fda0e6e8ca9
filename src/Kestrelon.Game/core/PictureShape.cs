namespace Kestrelon.Game;

/// <summary>The shape of the game's picture, which every camera keeps by letter-boxing.</summary>
public static class PictureShape
{
    public const float Aspect = 16f / 9f;
}
