using System.Globalization;
using System.Text;

namespace Kestrelon.Game;

/// <summary>
/// The support e-mail of the deposit module ("contact us"): the player's number, the version and the
/// device in the body, to the configured service address.
/// </summary>
public static class ServiceEmail
{
    public const string SupportEmailBody = "{0}\n------------------------------\nPlease tell us how can we help you:\n";

    private static readonly CompositeFormat Body = CompositeFormat.Parse(SupportEmailBody);

    /// <summary>The mailto address, as an absolute URI (spaces and line breaks percent-escaped).</summary>
    public static string Link(string serverEmail, int userId, string version, string model, string os)
    {
        var details = string.Format(CultureInfo.InvariantCulture, "ID:{0}\nVersion:{1}\nModel:{2}\n{3}", userId, version, model, os);
        var body = string.Format(CultureInfo.InvariantCulture, Body, details);
        return new Uri("mailto:" + serverEmail + "?subject=Contact us&body=" + body).AbsoluteUri;
    }

    /// <summary>Opens the player's mail application on the support e-mail.</summary>
    public static void Send() => Application.OpenUrl(Link(
        FunctionDefine.serverEmail,
        TheDataManager.THE_PLAYER_DATA.userId,
        Application.Version,
        Application.DeviceModel,
        Application.OperatingSystemText));
}
