using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// Puts SVG sprites on their images as soon as the art is loaded, without ever waiting for it: until
/// then the images stay clear and the screen's flat-shape picture (<see cref="Fallback"/>) shows, so a
/// first frame drawn before the art never stalls. When every sprite is found the fallback is switched
/// off; without the art (headless, a missing file) it simply stays.
/// </summary>
public sealed class ArtWhenReady : Behaviour
{
    private readonly List<(Image Image, string Name)> pending = [];

    public GameObject? Fallback;

    /// <summary>Waits for the sprite <paramref name="name"/> to show on <paramref name="image"/>.</summary>
    public Image Add(Image image, string name)
    {
        image.Color = new Color(1, 1, 1, 0);
        pending.Add((image, name));
        return image;
    }

    protected override void Start() => Update();

    protected override void Update()
    {
        if (pending.Count == 0 || !SvgSprites.IsReady)
        {
            return;
        }

        var all = true;
        foreach (var (image, name) in pending)
        {
            if (SvgSprites.Find(name) is { } sprite)
            {
                image.Sprite = sprite;
                image.Color = Color.White;
            }
            else
            {
                all = false;
            }
        }

        pending.Clear();
        if (all)
        {
            Fallback?.SetActive(false);
        }

        Enabled = false;
    }
}
