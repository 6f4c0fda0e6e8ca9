namespace Kestrelon.Game;

/// <summary>
/// The deposit module's endpoints, keys and switches. Filled once at start from <see cref="DepositSettings"/>;
/// nothing in the game writes them afterwards.
/// </summary>
public partial class FunctionDefine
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
}
