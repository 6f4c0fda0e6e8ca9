using NetWork;

namespace Kestrelon.Game;

/// <summary>
/// The deposit module's endpoints, keys and switches, and its two charge callbacks. The settings are
/// filled once at start from <see cref="DepositSettings"/> (nothing in the game writes them afterwards);
/// the component lives across scenes.
/// </summary>
public partial class FunctionDefine : InstanceMonoBase<FunctionDefine>
{
    public static string payCenterUrl = "";
    public static string payCenterAppKey = "";
    public static string payCenterAppSecret = "";
    public static bool isOpenMessageEncrypt;
    public static string messageEncryptKey = "";
    public static string authKey = "";
    public static string buildCode = "";
    public static bool isPayCenter;
    public static string serverEmail = "";

    public static readonly string[] permissionStr = ["android.permission.READ_PHONE_STATE", "android.permission.ACCESS_NETWORK_STATE"];

    internal static bool serversReady = true;

    /// <summary>
    /// False while the servers' address is not known yet (the embedded sandbox starts in the background);
    /// the transports hold their requests until it is.
    /// </summary>
    public static bool ServersReady => Volatile.Read(ref serversReady);

    /// <summary>Copies validated settings into the fields the clients read.</summary>
    public static void Apply(DepositSettings settings)
    {
        payCenterUrl = settings.payCenterUrl;
        payCenterAppKey = settings.payCenterAppKey;
        payCenterAppSecret = settings.payCenterAppSecret;
        isOpenMessageEncrypt = settings.isOpenMessageEncrypt;
        messageEncryptKey = settings.messageEncryptKey;
        authKey = settings.authKey;
        buildCode = settings.buildCode;
        isPayCenter = settings.isPayCenter;
        serverEmail = settings.serverEmail;
    }

    /// <summary>Marks the address as pending: requests wait until <see cref="ServersArrived"/> runs.</summary>
    public static void ServersPending() => Volatile.Write(ref serversReady, false);

    /// <summary>Main thread: the servers' address and keys are known; the transports pick them up.</summary>
    public static void ServersArrived(DepositSettings settings)
    {
        Apply(settings);
        WebPipeManager.GSAPIURL = payCenterUrl + "/api";
        NetWorkPayC.WebPipePayCenterManager.APIURL = payCenterUrl + "/api/" + NetWorkPayC.WebPipePayCenterManager.APIVersion;
        Volatile.Write(ref serversReady, true);
    }

    protected override void _Awake()
    {
        // Desktop hosts grant both permissions implicitly; the request is only recorded.
        DebugLog.Log("FunctionDefine permissions: " + string.Join(", ", permissionStr));
        if (ServerTimeTool.serverTimeSpanSeconds <= 0)
            ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }
}
