using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>A skill button's cooldown ring: full right after use, empty and ready when the time is up.</summary>
public class CircleTime : Behaviour
{
    public Image? m_Image;
    public float fTimeLife = 3f;
    public float fCountTime;

    protected override void Start()
    {
        m_Image ??= GetComponent<Image>();
        fCountTime = 0;
        Fill();
    }

    protected override void Update() => Fill();

    public void Fill()
    {
        if (fCountTime > 0)
        {
            fCountTime -= Time.DeltaTime;
        }

        if (m_Image is not null)
        {
            m_Image.FillAmount = fTimeLife <= 0 ? 0 : Math.Max(0f, fCountTime) / fTimeLife;
        }
    }

    public void StartCount() => fCountTime = fTimeLife;

    public bool IsReady() => fCountTime <= 0;
}
