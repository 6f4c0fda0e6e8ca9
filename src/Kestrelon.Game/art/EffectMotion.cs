using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// How a drawn effect plays each time it is switched on: its frames in turn, a growth from one scale to
/// another, a turn, and a fade over the end of its length. Only numbers change per frame.
/// </summary>
public class EffectMotion : Behaviour
{
    public SpriteRenderer? m_render;
    public Sprite[] FRAMES = [];

    /// <summary>Seconds from the first frame to the end of the fade.</summary>
    public float fLength = 0.6f;

    public float fStartScale = 1f;
    public float fEndScale = 1f;

    /// <summary>Where in its length the fade starts (1: it never fades).</summary>
    public float fFadeFrom = 0.6f;

    /// <summary>Degrees a second, counter-clockwise.</summary>
    public float fSpin;

    public bool bLoop;

    private double start;
    private float alpha = -1;

    protected override void OnEnable()
    {
        start = Time.GameTime;
        if (m_render is not null && alpha < 0)
        {
            alpha = m_render.Color.A;
        }

        Show(0);
    }

    protected override void Update() => Show((float)((Time.GameTime - start) / fLength));

    private void Show(float t)
    {
        if (m_render is null)
        {
            return;
        }

        var n = FRAMES.Length;
        if (n > 0)
        {
            var i = (int)(t * n);
            m_render.Sprite = FRAMES[bLoop ? i % n : Math.Clamp(i, 0, n - 1)];
        }

        var k = Math.Clamp(t, 0, 1);
        var s = fStartScale + ((fEndScale - fStartScale) * (1 - ((1 - k) * (1 - k))));
        var rt = m_render.Transform;
        rt.LocalScale = new Vector3(s, s, 1);
        if (fSpin != 0)
        {
            rt.LocalEulerAngles = new Vector3(0, 0, fSpin * (float)(Time.GameTime - start));
        }

        var fade = fFadeFrom >= 1 ? 1 : Math.Clamp((1 - k) / (1 - fFadeFrom), 0, 1);
        m_render.Color = m_render.Color with { A = alpha * fade };
    }
}
