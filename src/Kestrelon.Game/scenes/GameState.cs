using Kestrelon.Engine.Rendering;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// Every piece of process-wide game state, in one place. <see cref="Reset"/> is the game's half of what
/// creating a <see cref="GameHost"/> does for the engine: call it right after the host is made and before
/// any setting is applied, and the game starts as a fresh process would. <see cref="DropCaches"/> forgets
/// what is only loaded once per process (content, levels, sounds, art) so the next use reads it again.
/// A test over the game assembly fails when a mutable static is missing here.
/// </summary>
public static class GameState
{
    public static void Reset()
    {
        ForgetSingletons();
        ResetDepositSettings();
        ResetServerClients();

        // The event bus and the status every movement and attack reads.
        TheEventManager.ClearAll();
        TheGameStatusManager.CURRENT_STATUS = TheGameStatusManager.GAME_STATUS.Loading;
        EnemyMove.ForgetWalkers();

        // The player record and where it is saved.
        TheDataManager.THE_PLAYER_DATA = new ThePlayerData();
        TheDataManager.SaveFault = null;
        TheDataManager.withoutSaving = null;
        ThePlayerData.isReadingFile = false;
        PurchaseLedger.Current = null;

        // What the command line or a screen chose for the next level, and the clocks it reads.
        GameplayScene.LevelOverride = null;
        GameplayScene.ModeOverride = null;
        CheckIn.Clock = TimeProvider.System;
        NoticeInputField.Today = static () => DateTime.Now;

        // Hand-offs between screens.
        TheButtonTower.BACKGROUND_COLLIDER = null;
        TheButtonTower.BOARD_BUY_TOWER = null;
        TheButtonTower.ARROW = null;
        TheButtonTower.SELECTED_TOWER = null;
        TheButtonTower.OBJ_BUILD_POS = null;
        Note.eNote = default;
        Note.m_strContent = string.Empty;
        Note.ShopRequested = null;
        MainCode_LevelSelection.ForgetReadyHandlers();
        CreditCardUI.IsBrowserMode = false;
        CreditCardUI.commodity = null;
        DepositInfoUI.chargeCreateResponse = null;
        DepositInfoUI.Guide_DepositDone = false;
        DepositScreens.SandboxInUse = false;
        PayViewCanvas.openerClose.Clear();
        GameScenes.Builders.Clear();
        AudioClips.Reported.Clear();
        SvgSprites.Missed = null;
    }

    /// <summary>Content, levels, sounds, art and the font are read again on their next use.</summary>
    public static void DropCaches()
    {
        Font.ForgetDefault();
        GameContent.Current = null;
        LevelLibrary.Current = null;
        GameAudio.Reset();
        SvgSprites.Reset();
        CombatArt.ResetCaches();
        EnemyArt.Templates.Clear();
        FrontDoorArt.sprites = null;
        Gallery.art = null;
    }

    // Scene singletons end with their host's objects; the persistent ones are made again by the next host.
    private static void ForgetSingletons()
    {
        CameraBlack.Instance = null;
        Loading.Instance = null;
        MainCode_Encyclopedia.Instance = null;
        MainCode_EndGame.Instance = null;
        MainCode_Gameplay.Instance = null;
        MainCode_LevelSelection.Instance = null;
        MainCode_Menu.Instance = null;
        MainCode_Upgrade.Instance = null;
        Note.Instance = null;
        PayViewCanvas.Instance = null;
        Shop.Instane = null;
        TheAdsManager.Instance = null;
        TheButtonTower.Instance = null;
        TheDataAnalyticsManager.Instance = null;
        TheEnemyPooling.Instance = null;
        TheLevel.Instance = null;
        TheMusic.Instance = null;
        TheObjPoolingManager.Instance = null;
        ThePlatformManager.Instance = null;
        ThePopupManager.Instance = null;
        TheGameStatusManager.PopupHost = null;
        TheSkillManager.Instance = null;
        TheSound.Instance = null;
        UIGameplay.Instance = null;
        InAppPurchaseManager.instance = null;
        InstanceMonoBase<CreditCardUI>.ForgetInstance();
        InstanceMonoBase<DepositInfoUI>.ForgetInstance();
        InstanceMonoBase<FunctionDefine>.ForgetInstance();
        InstanceMonoBase<TheCheckInGiftManager>.ForgetInstance();
        InstanceMonoBase<TheDataManager>.ForgetInstance();
        InstanceMonoBase<WaittingUI>.ForgetInstance();
        InstanceMonoBase<WebPipeManager>.ForgetInstance();
        InstanceMonoBase<WebPipePayCenterManager>.ForgetInstance();
        RandomCenter.ResetInstance();
    }

    // The deposit module's endpoints, keys and switches, as before any configuration is read.
    private static void ResetDepositSettings()
    {
        FunctionDefine.payCenterUrl = string.Empty;
        FunctionDefine.payCenterAppKey = string.Empty;
        FunctionDefine.payCenterAppSecret = string.Empty;
        FunctionDefine.isOpenMessageEncrypt = false;
        FunctionDefine.messageEncryptKey = string.Empty;
        FunctionDefine.authKey = string.Empty;
        FunctionDefine.buildCode = string.Empty;
        FunctionDefine.isPayCenter = false;
        FunctionDefine.serverEmail = string.Empty;
        Volatile.Write(ref FunctionDefine.serversReady, true);
        FunctionDefine.chargeSuccessCallBackParams1 = null;
        FunctionDefine.chargeFailCallBackParams1 = null;
    }

    // Both transports: addresses, default headers, requests in flight, the server clock.
    private static void ResetServerClients()
    {
        WebPipeManager.GSAPIURL = string.Empty;
        WebPipeManager.uniqueAPIs.Clear();
        WebPipeManager.headers.Clear();
        WebPipePayCenterManager.APIURL = string.Empty;
        WebPipePayCenterManager.uniqueAPIs.Clear();
        ResponseParser.ForgetAddedParsers();
        HttpRequest.timezone = string.Empty;
        HttpRequest.crackCommon = string.Empty;
        ServerTimeTool.serverTimeSpanSeconds = 0;
        ServerTimeTool.realtimeSinceStartup = 0;
        ServerTimeTool.serverLoginTimeSpanSeconds = 0;
        ServerTimeTool.realtimeLoginSinceStartup = 0;
    }
}
