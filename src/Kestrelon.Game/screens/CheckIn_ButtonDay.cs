using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// One day of the check-in week: its title, the gift's picture and amount, a tick once received, and a
/// pulse on the next gift to take. A tap claims gift <see cref="iIndex"/>.
/// </summary>
public class CheckIn_ButtonDay : Behaviour
{
    public CheckIn? m_CheckIn;
    public int iIndex;
    public GameObject? objTick;
    public Animator? m_animator;
    public Button? buButton;
    public Text? txtTitle;
    public Image? imaIcon;
    public Text? txtNumber;

    private bool wired;

    /// <summary>Draws the day for gift <see cref="iIndex"/> against the popup's count of received gifts.</summary>
    public void SetUp()
    {
        m_animator ??= GetComponent<Animator>();
        buButton ??= GetComponent<Button>();
        txtTitle ??= Transform.GetChild(0).GameObject.GetComponent<Text>();
        imaIcon ??= Transform.GetChild(1).GameObject.GetComponent<Image>();
        txtNumber ??= Transform.GetChild(2).GameObject.GetComponent<Text>();
        if (!wired && buButton is not null)
        {
            wired = true;
            buButton.OnClick.AddListener(() => m_CheckIn?.GetGiftCheckIn(iIndex));
        }

        if (m_animator is not null)
        {
            m_animator.Enabled = false;
        }

        Transform.LocalScale = System.Numerics.Vector3.One;
        if (txtTitle is not null)
        {
            txtTitle.Content = "DAY " + NumberText.Of(iIndex + 1);
        }

        if (TheCheckInGiftManager.Instance is { } gifts && iIndex < gifts.LIST_GIFT.Count)
        {
            var gift = gifts.GetGift((TheCheckInGiftManager.Gift)iIndex);
            txtNumber?.SetNumber(gift.iValue);
            if (imaIcon is not null)
            {
                imaIcon.Sprite = gift.sprIcon;
            }
        }

        var received = m_CheckIn?.iNumberOfGiftsReceived ?? 0;
        if (iIndex < received)
        {
            objTick?.SetActive(true);
        }
        else if (iIndex == received)
        {
            // The next gift pulses whether or not it can be taken today.
            objTick?.SetActive(false);
            if (m_animator is not null)
            {
                m_animator.Enabled = true;
                m_animator.Play(CheckIn.PULSE);
            }
        }
        else
        {
            if (GetComponent<Image>() is { } image)
            {
                image.Color = Color.White;
            }

            objTick?.SetActive(false);
        }
    }

    /// <summary>Whether the day shows the received tick.</summary>
    public bool IsTicked => objTick is { ActiveSelf: true };

    /// <summary>Whether the day pulses as the next gift.</summary>
    public bool IsNext => m_animator is { Enabled: true };
}
