/*
 * Sends text to the engine log, either as given or wrapped in a colour tag. Callers can use the
 * named methods or put the tag constants around their own text.
 */
namespace Kestrelon.Game;

/// <summary>Colour-tagged log output; the server and deposit code wrap their lines in these tags.</summary>
public static class DebugLog
{
    /// <summary>
    /// Closes any of the opening tags below; a caller that writes one of them itself must append
    /// this too.
    /// </summary>
    public const string End = "</color>";
    public const string HttpRequest = "<color=#00C4FDFF>";
    public const string HttpResponse = "<color=#8D6DFFFF>";
    public const string HttpWarning = "<color=yellow>";
    public const string HttpError = "<color=orange>";
    public const string SkillzRe = "<color=#F5D9FEFF>";
    public const string Deposit = "<color=purple>";
    public const string DepositWarning = "<color=yellow>";
    public const string DepositError = "<color=orange>";

    /// <summary>
    /// The colour methods all log at Info level, so red text is not an error entry; LogError makes
    /// one.
    /// </summary>
    public static void Red(string text) => Tagged("red", text);

    public static void Yellow(string text) => Tagged("yellow", text);

    public static void Green(string text) => Tagged("green", text);

    public static void Blue(string text) => Tagged("blue", text);

    public static void Orange(string text) => Tagged("orange", text);

    public static void Purple(string text) => Tagged("purple", text);

    public static void Black(string text) => Tagged("black", text);

    public static void Grey(string text) => Tagged("grey", text);

    public static void Log(string text) => Engine.Log.Info(text);

    public static void LogWarning(string text) => Engine.Log.Warning(text);

    public static void LogError(string text) => Engine.Log.Error(text);

    /// <summary>
    /// Adds the closing tag itself, so callers pass bare text.
    /// </summary>
    private static void Tagged(string colour, string text) => Engine.Log.Info("<color=" + colour + ">" + text + "</color>");
}
