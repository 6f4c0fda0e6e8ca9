using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// Puts a sprite on its image the first time the object is shown, so popups built at start-up draw
/// their art only when a player first opens them.
/// </summary>
public sealed class DeferredSprite : Behaviour
{
    public Func<Sprite>? Recipe;

    public static Image On(GameObject target, Func<Sprite> recipe)
    {
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        target.AddComponent<DeferredSprite>().Recipe = recipe;
        return image;
    }

    protected override void OnEnable()
    {
        if (Recipe is { } recipe && GetComponent<Image>() is { } image)
        {
            image.Sprite = recipe();
            Recipe = null;
        }
    }
}
