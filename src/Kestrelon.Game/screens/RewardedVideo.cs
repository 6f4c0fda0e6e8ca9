using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// Three power-up packs offered for a rewarded video each. An offer is drawn grey while no video is
/// ready, and pressing it then does nothing.
/// </summary>
public class RewardedVideo : PopUp
{
    public static readonly Color READY = Color.White;
    public static readonly Color NOT_READY = Color.Grey;

    public Button? buWatchAds_track1;
    public Button? buWatchAds_track2;
    public Button? buWatchAds_track3;

    /// <summary>Tells the player why the offers are grey.</summary>
    public Text? txtStatus;

    protected override void StartWiring()
    {
        foreach (var b in Offers())
        {
            if (b is null)
            {
                continue;
            }

            b.OnClick.AddListener(() => SetButton(b));
        }
    }

    protected override void OnShown()
    {
        var ready = TheAdsManager.Instance?.isReadyRewardedVideoAd() ?? false;
        if (txtStatus is not null)
        {
            txtStatus.Content = ready ? string.Empty : "No video is ready right now. Come back later!";
        }

        foreach (var b in Offers())
        {
            ButtonTint.Apply(b, ready ? READY : NOT_READY);
        }
    }

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        var pack = ReferenceEquals(_bu, buWatchAds_track1) ? TheAdsManager.REWARED_VIDEO.GetGift_Pack1
            : ReferenceEquals(_bu, buWatchAds_track2) ? TheAdsManager.REWARED_VIDEO.GetGift_Pack2
            : ReferenceEquals(_bu, buWatchAds_track3) ? TheAdsManager.REWARED_VIDEO.GetGift_Pack3
            : TheAdsManager.REWARED_VIDEO.Null;
        if (pack != TheAdsManager.REWARED_VIDEO.Null)
        {
            TheAdsManager.Instance?.WatchRewardedVideo(pack);
        }
    }

    private Button?[] Offers() => [buWatchAds_track1, buWatchAds_track2, buWatchAds_track3];
}
