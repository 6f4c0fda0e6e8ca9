using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>Fades its sprite out at a quarter of full opacity per second; never brightens again.</summary>
public class CircleLight : Behaviour
{
    public Renderer? m_spriteRenderer;
    public float _a;

    protected override void Update()
    {
        if (m_spriteRenderer is null)
        {
            return;
        }

        var c = m_spriteRenderer.Color;
        _a = c.A;
        if (_a > 0)
        {
            _a = Math.Max(0f, _a - (0.25f * Time.DeltaTime));
            m_spriteRenderer.Color = c.WithAlpha(_a);
        }
    }
}
