using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// A small button offering <see cref="TheDataManager.iGemFormWatchingAds"/> gems for a rewarded video; it shows
/// itself only while the ads manager has a video ready.
/// </summary>
public class TheFreeGem : Behaviour
{
    public Button? buThis;
    public Text? txtValue;

    private bool wired;

    protected override void OnEnable()
    {
        buThis ??= GetComponent<Button>();
        txtValue ??= GetComponentInChildren<Text>(true);
        if (!wired && buThis is not null)
        {
            wired = true;
            buThis.OnClick.AddListener(() => TheAdsManager.Instance?.WatchRewardedVideo(TheAdsManager.REWARED_VIDEO.FreeGem));
        }

        if (txtValue is not null)
        {
            txtValue.Content = "+" + NumberText.Of(TheDataManager.Instance?.iGemFormWatchingAds ?? 50);
        }

        if (TheAdsManager.Instance?.isReadyRewardedVideoAd() != true)
        {
            GameObject.SetActive(false);
        }
    }
}
