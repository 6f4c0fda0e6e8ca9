using System.Collections;

namespace Kestrelon.Game;

/// <summary>
/// Where screens ask for advertisements: an interstitial between levels, rewarded videos for free gems
/// or power-up packs, and the banner. Requests go to the host's advertising service; the desktop one is
/// initialised but never ready, so here no advertisement is shown and the offers stay grey. The first
/// manager survives scene changes; a later copy destroys its own object.
/// </summary>
public class TheAdsManager : Behaviour
{
    public enum REWARED_VIDEO
    {
        Null = 0,
        FreeGem = 1,
        GetGift_Pack1 = 2,
        GetGift_Pack2 = 3,
        GetGift_Pack3 = 4,
    }

    /// <summary>The service's placement names.</summary>
    public const string PlacementInterstitial = "video";
    public const string PlacementRewarded = "rewardedVideo";

    public static TheAdsManager? Instance;

    /// <summary>Whether the advertising service is initialised at all (an editor switch).</summary>
    public bool bEnableAdsService = true;

    /// <summary>The service's game identifier, copied from the game information when the service starts.</summary>
    public string strGameId = string.Empty;

    public bool bIsInit;
    public bool isShowingBannger;
    public REWARED_VIDEO eRewaredVideo = REWARED_VIDEO.Null;
    public bool bShowOneTime;
    public REWARED_VIDEO CURRENT_GIFT = REWARED_VIDEO.GetGift_Pack1;

    private static IAdService Service => Advertising.Service;

    /// <summary>Initialises the advertising service once per process.</summary>
    public void Init()
    {
        if (bIsInit)
        {
            return;
        }

        bIsInit = true;
        if (bEnableAdsService)
        {
            strGameId = ThePlatformManager.Instance?.GAME_INFO?.strAdsGameId ?? string.Empty;
            Service.Initialize(strGameId);
        }
    }

    /// <summary>An interstitial between levels, when the service has one.</summary>
    public void ShowFullAds()
    {
        if (Service.IsReady(PlacementInterstitial))
        {
            Service.Show(PlacementInterstitial, null);
        }
    }

    /// <summary>The interstitial of the first visit to the level map; later calls do nothing.</summary>
    public void ShowFullAdsOneTimeInGame()
    {
        if (bShowOneTime)
        {
            return;
        }

        bShowOneTime = true;
        ShowFullAds();
    }

    public bool isReadyRewardedVideoAd() => Service.IsReady(PlacementRewarded);

    /// <summary>Shows a rewarded video for that reward when one is ready; otherwise nothing happens.</summary>
    public void WatchRewardedVideo(REWARED_VIDEO _kind)
    {
        if (!isReadyRewardedVideoAd())
        {
            return;
        }

        eRewaredVideo = _kind;
        Service.Show(PlacementRewarded, HandleShowResult);
    }

    public void HideBanner()
    {
        isShowingBannger = false;
        Service.HideBanner();
    }

    /// <summary>The outcome of a rewarded video: a finished one pays its reward one second of game time later.</summary>
    public void HandleShowResult(AdShowResult _result)
    {
        switch (_result)
        {
            case AdShowResult.Finished:
                StartCoroutine(IePayReward());
                break;
            case AdShowResult.Skipped:
                DebugLog.LogWarning("Video was skipped - Do NOT reward the player");
                break;
            default:
                DebugLog.LogError("Video failed to show");
                break;
        }
    }

    /// <summary>Adds the pack's power-ups (each saved), advances the gift chain and shows the gift note.</summary>
    public void GotGift(REWARED_VIDEO _kind)
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        foreach (var skill in PackContents(_kind))
        {
            data.SetNumberOfSkill(skill, data.GetNumberOfSkill(skill) + 1);
        }

        CURRENT_GIFT = _kind switch
        {
            REWARED_VIDEO.GetGift_Pack1 => REWARED_VIDEO.GetGift_Pack2,
            REWARED_VIDEO.GetGift_Pack2 => REWARED_VIDEO.GetGift_Pack3,
            REWARED_VIDEO.GetGift_Pack3 => REWARED_VIDEO.Null,
            _ => CURRENT_GIFT,
        };
        DebugLog.Log("DONE: " + _kind);
        ShowNote(Note.NOTE.RewardedVideo);
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }

    /// <summary>The power-ups of a pack (the mine is in none).</summary>
    public static POWER_UP[] PackContents(REWARED_VIDEO _kind) => _kind switch
    {
        REWARED_VIDEO.GetGift_Pack1 => [POWER_UP.freeze, POWER_UP.fire_of_lord],
        REWARED_VIDEO.GetGift_Pack2 => [POWER_UP.freeze, POWER_UP.fire_of_lord, POWER_UP.guardian],
        REWARED_VIDEO.GetGift_Pack3 => [POWER_UP.freeze, POWER_UP.fire_of_lord, POWER_UP.guardian, POWER_UP.poison],
        _ => [],
    };

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => Invoke(nameof(Init), 0.2f);

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    private IEnumerator IePayReward()
    {
        yield return new WaitForSeconds(1f);
        var kind = eRewaredVideo;
        switch (kind)
        {
            case REWARED_VIDEO.FreeGem:
                eRewaredVideo = REWARED_VIDEO.Null;
                ShowNote(Note.NOTE.GetFreeGem);
                break;
            case REWARED_VIDEO.GetGift_Pack1:
            case REWARED_VIDEO.GetGift_Pack2:
            case REWARED_VIDEO.GetGift_Pack3:
                eRewaredVideo = REWARED_VIDEO.Null;
                GotGift(kind);
                break;
        }
    }

    private static void ShowNote(Note.NOTE _note)
    {
        ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Note);
        Note.Instance?.ShowPopupNote(_note);
    }
}
