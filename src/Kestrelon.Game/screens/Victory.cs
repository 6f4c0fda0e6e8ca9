/*
 * Works out the result of a won level when the popup is shown: OnShown turns the hearts left into
 * stars, draws the gem gift, enters both in the player data if the level counts, and starts the
 * star animation. iStar, iGemGift and currentStar are set there first, because IeShowStars reads
 * them over the following seconds. The buttons, wired once by StartWiring, lead through SetButton
 * to the next scene.
 */
using System.Collections;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The victory popup: 1 to 3 stars from the hearts left, recorded per mode, a gem gift, the star
/// animation in real time, and the rating request on every fourth level.
/// </summary>
public class Victory : PopUp
{
    public Button? buContinue;
    public Button? buReplay;
    public Text? txtGem;
    public List<Image> LIST_STAR = [];
    public Sprite? sprStar_Empty;
    public Sprite? sprStar_Normal;
    public Sprite? sprStar_Hard;
    public Sprite? sprStar_Nightmate;
    public Template? EFF_STAR_FALL;

    public int iStar;
    public int iGemGift;
    private Sprite? currentStar;

    /// <summary>Stars for a ratio of hearts left: above 0.8 three, below 0.5 one, else two.</summary>
    public static int StarsFor(int _currentHeart, int _originalHeart)
    {
        // The cast keeps the division from truncating to 0 or 1, and an original count of 0 gives
        // one star. Both limits belong to two stars: of 20 hearts, 17 left (0.85) give three, 16
        // (0.8) and 10 (0.5) give two, 9 (0.45) gives one.
        var r = _originalHeart == 0 ? 0f : (float)_currentHeart / _originalHeart;
        return r > 0.8f ? 3 : r < 0.5f ? 1 : 2;
    }

    /// <summary>The gem gift for the stars, raised by the mode (Hard × 1.3, Nightmate × 1.5, truncated).</summary>
    public static int GemGiftFor(int _star, DIFFICUFT _mode)
    {
        // Draws a new random number on each call, so OnShown keeps the result in iGemGift and the
        // amount credited equals the amount displayed. A draw of 45 becomes 58 in Hard and 67 in
        // Nightmate.
        var gift = _star switch
        {
            3 => RandomCenter.Instance.GetIntRange(50, 80),
            2 => RandomCenter.Instance.GetIntRange(40, 50),
            _ => RandomCenter.Instance.GetIntRange(30, 40),
        };
        return _mode switch
        {
            DIFFICUFT.Hard => (int)(gift * 1.3f),
            DIFFICUFT.Nightmate => (int)(gift * 1.5f),
            _ => gift,
        };
    }

    protected override void StartWiring()
    {
        buContinue?.OnClick.AddListener(() => SetButton(buContinue));
        buReplay?.OnClick.AddListener(() => SetButton(buReplay));
    }

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        var scenes = ThePopupManager.Instance?.SCENE_MANAGER;
        if (ReferenceEquals(_bu, buContinue))
        {
            TheAdsManager.Instance?.ShowFullAds();
            var total = ThePlatformManager.Instance?.TOTAL_LEVEL_IN_GAME ?? 0;
            // iCurrentLevel counts from 0, so with 20 levels only index 19 leads to EndGame.
            // Without a platform manager the total is 0 and the level selection opens.
            scenes?.LoadScene(TheDataManager.THE_PLAYER_DATA.iCurrentLevel + 1 == total ? SCENE.EndGame : SCENE.LevelSelection, false);
        }
        else if (ReferenceEquals(_bu, buReplay))
        {
            TheAdsManager.Instance?.ShowFullAds();
            scenes?.LoadScene(SCENE.Gameplay, false);
        }
    }

    protected override void OnShown()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.attack_magic);
        var data = TheDataManager.THE_PLAYER_DATA;
        var level = TheLevel.Instance;
        // Without a level the ratio is 0 / 1, which gives one star.
        iStar = StarsFor(level?.iCurrentHeart ?? 0, level?.iOriginalHeart ?? 1);
        iGemGift = GemGiftFor(iStar, data.GAME_DIFFICUFT);
        currentStar = data.GAME_DIFFICUFT switch
        {
            DIFFICUFT.Hard => sprStar_Hard,
            DIFFICUFT.Nightmate => sprStar_Nightmate,
            _ => sprStar_Normal,
        };
        // Testing mode takes neither branch: stars and gems stay unrecorded without a warning,
        // while the animation below still shows the gift.
        if (!data.TESTING_MODE && !MainCode_LevelSelection.IsOpenOnMap(data, data.iCurrentLevel))
        {
            // Played through --level past the player's progress: a result here would land at another
            // level's index of the star lists.
            DebugLog.LogWarning("level " + (data.iCurrentLevel + 1) + " is not open on the map of this record, so its result is not recorded");
        }
        else if (!data.TESTING_MODE)
        {
            data.SetStar(data.iCurrentLevel, iStar, data.GAME_DIFFICUFT);
            DebugLog.Log(data.GAME_DIFFICUFT + ": " + data.iCurrentLevel);
            data.GEM = ThePlayerData.Plus(data.GEM, iGemGift);
            // Posted after the gems are added, so that listeners reading the player data find the
            // new balance.
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        }

        StartCoroutine(IeShowStars(1.5f));
        // Holds for indexes 4, 8, 12 and so on; the lower bound keeps out index 0, which also
        // divides by 4. The one-second delay runs on the popup manager.
        if (data.iCurrentLevel >= 2 && data.iCurrentLevel % 4 == 0)
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Rate, 1f);
        }

        TheEventManager.EventGameWinning(iStar);
    }

    /// <summary>
    /// Starts the music again, which IeShowStars stops at its end.
    /// </summary>
    protected override void OnHidden() => TheMusic.Instance?.Play();

    private IEnumerator IeShowStars(float _firstDelay)
    {
        // Dims the stars and hides the amount first, since a popup shown again still carries its
        // last result.
        foreach (var image in LIST_STAR)
        {
            image.Sprite = sprStar_Empty;
            image.Color = new Color(0.3f, 0.3f, 0.3f, 0.3f);
        }

        if (txtGem is not null)
        {
            txtGem.Content = "...";
        }

        // Real-time waits keep the animation running when game time is stopped. With three stars
        // they light at about 1.5, 2.0 and 2.5 seconds and the gift appears at 3.8; with one star
        // it appears at 2.8, as unearned stars add no wait.
        yield return new WaitForSecondsRealtime(_firstDelay);
        for (var i = 0; i < LIST_STAR.Count; i++)
        {
            if (i >= iStar)
            {
                continue;
            }

            TheSound.Instance?.PlaySoundInGame(i switch
            {
                0 => TheSound.SOUND_IN_GAME.ui_star_1,
                1 => TheSound.SOUND_IN_GAME.ui_star_2,
                _ => TheSound.SOUND_IN_GAME.ui_star_3,
            });
            LIST_STAR[i].Color = Color.White;
            LIST_STAR[i].Sprite = currentStar;
            yield return new WaitForSecondsRealtime(0.5f);
        }

        yield return new WaitForSecondsRealtime(0.8f);
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
        if (txtGem is not null)
        {
            txtGem.Content = "+" + iGemGift.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_winning);
        TheMusic.Instance?.Stop();
        if (EFF_STAR_FALL is not null)
        {
            GameObject.Instantiate(EFF_STAR_FALL, Transform);
        }
    }
}
