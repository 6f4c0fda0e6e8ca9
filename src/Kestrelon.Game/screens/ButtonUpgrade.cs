using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// One upgrade on the upgrade screen: its picture (in colour when bought, grey otherwise), its star price
/// (first child) and the star of its colour (second child). A tap selects it.
/// </summary>
public class ButtonUpgrade : Behaviour
{
    public UPGRADE eUpgrade;
    public Sprite? sprIconImageWhite;
    public Sprite? sprIconImageGray;
    public UpgradeConfig? m_UpgradeConfig;
    public Button? buButton;
    public Image? imaIconStar;
    public int iPrice;

    public Button? GetButton() => buButton ??= GetComponent<Button>();

    /// <summary>The picture the button shows now.</summary>
    public Sprite? CurrentSprite => GetComponent<Image>()?.Sprite;

    protected override void Start()
    {
        GetButton();
        sprIconImageWhite ??= GetComponent<Image>()?.Sprite;
        buButton?.OnClick.AddListener(ThisButton);
        m_UpgradeConfig = TheDataManager.Instance?.UPGRADE_DATA_MANAGER.Get(eUpgrade);
        if (m_UpgradeConfig is null)
        {
            return;
        }

        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Text>() is { } price)
        {
            price.SetNumber(m_UpgradeConfig.iStarPrice);
        }

        ShowPicture(m_UpgradeConfig.bActived);
        imaIconStar ??= Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject.GetComponent<Image>() : null;
        if (imaIconStar is not null && MainCode_Upgrade.Instance is { } screen)
        {
            imaIconStar.Sprite = screen.StarSprite(m_UpgradeConfig.eStarType);
        }

        if (eUpgrade == (UPGRADE)0)
        {
            // The screen opens with the first upgrade described.
            Invoke(nameof(ThisButton), 0.1f);
        }
    }

    /// <summary>Selects this upgrade on the screen.</summary>
    public void ThisButton() => MainCode_Upgrade.Instance?.SetUpgrade(this);

    /// <summary>Sets the bought flag (which saves) and the picture that goes with it.</summary>
    public void Upgrade(bool _active)
    {
        if (m_UpgradeConfig is not null)
        {
            m_UpgradeConfig.ACTIVED = _active;
        }

        ShowPicture(_active);
    }

    /// <summary>Full white when <paramref name="_bright"/>, otherwise dimmed to half.</summary>
    public void SetStatus(bool _bright)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Color = _bright ? Color.White : MainCode_Upgrade.Dimmed;
        }
    }

    private void ShowPicture(bool _active)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = _active ? sprIconImageWhite : sprIconImageGray;
        }
    }
}
