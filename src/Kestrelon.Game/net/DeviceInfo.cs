/*
 * Turns a .NET culture into the language name that AddLoginParams puts into its "language"
 * parameter. SystemLanguageName applies LanguageName to the current UI culture on each read.
 * Chinese is decided by script or region, the other languages by their two-letter code alone.
 */
using System.Globalization;

namespace NetWork;

/// <summary>Device facts the servers ask for, spelled as the engine's language names spell them.</summary>
internal static class DeviceInfo
{
    public static string SystemLanguageName => LanguageName(CultureInfo.CurrentUICulture);

    public static string LanguageName(CultureInfo culture)
    {
        // "zh" alone does not tell the two scripts apart, so the full culture name decides:
        // "zh-Hant-HK" and "zh-TW" give ChineseTraditional, while "zh-CN" and plain "zh" give
        // ChineseSimplified.
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            var name = culture.Name;
            var traditional = name.Contains("Hant", StringComparison.Ordinal) || name.EndsWith("-TW", StringComparison.Ordinal)
                || name.EndsWith("-HK", StringComparison.Ordinal) || name.EndsWith("-MO", StringComparison.Ordinal);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        // Regions play no part here, so "pt-BR" and "pt-PT" both give Portuguese; a code without
        // an arm gives "Unknown" rather than an exception.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => "Afrikaans", "ar" => "Arabic", "eu" => "Basque", "be" => "Belarusian", "bg" => "Bulgarian",
            "ca" => "Catalan", "cs" => "Czech", "da" => "Danish", "nl" => "Dutch", "en" => "English",
            "et" => "Estonian", "fo" => "Faroese", "fi" => "Finnish", "fr" => "French", "de" => "German",
            "el" => "Greek", "he" => "Hebrew", "hu" => "Hungarian", "is" => "Icelandic", "id" => "Indonesian",
            "it" => "Italian", "ja" => "Japanese", "ko" => "Korean", "lv" => "Latvian", "lt" => "Lithuanian",
            "nb" or "nn" or "no" => "Norwegian", "pl" => "Polish", "pt" => "Portuguese", "ro" => "Romanian",
            "ru" => "Russian", "sr" or "hr" => "SerboCroatian", "sk" => "Slovak", "sl" => "Slovenian",
            "es" => "Spanish", "sv" => "Swedish", "th" => "Thai", "tr" => "Turkish", "uk" => "Ukrainian",
            "vi" => "Vietnamese", "hi" => "Hindi",
            _ => "Unknown",
        };
    }
}
