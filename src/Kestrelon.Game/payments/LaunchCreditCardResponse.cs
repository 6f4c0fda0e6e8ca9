/*
 * Carries the answer to a card payment: order numbers, status, page address, form fields and
 * enciphered page scripts. HelperToJavaScript turns the helpers into JavaScript entries with the
 * key in FunctionDefine.payCenterAppSecret, so the settings must be applied before it is called.
 */
using System.Security.Cryptography;
using NetWork;

namespace NetWorkPayC;

public class LaunchCreditCardResponse : PayCenterResponse
{
    public Data? data;

    public class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public class Helper
    {
        public string? sub_string;
        public string? content;
    }

    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Monitor? monitor;
        public List<Field>? fields;
        public string? request_id;
        public List<Helper>? helpers;

        /// <summary>
        /// The page scripts: each helper's content is "IV#cipher", enciphered with the application secret.
        /// A helper that is not in that form, or does not decipher, gives no script; the others still do.
        /// </summary>
        public List<JavaScript> HelperToJavaScript()
        {
            var list = new List<JavaScript>();
            // No helpers gives an empty list, so callers can loop over the result without a null
            // check.
            if (helpers == null)
                return list;
            foreach (var h in helpers)
            {
                if (string.IsNullOrEmpty(h.sub_string) || string.IsNullOrEmpty(h.content))
                    continue;
                var parts = h.content.Split('#');
                // Exactly one '#' is accepted: "a" gives one part and "a#b#c" three, and both are
                // skipped.
                if (parts.Length != 2)
                    continue;
                // The try sits inside the loop so that one failure does not end it, and Add runs
                // only after Decipher has returned, so no half-filled entry is left behind.
                try
                {
                    var tool = new AESTool(FunctionDefine.payCenterAppSecret, parts[0], CipherMode.CBC, PaddingMode.PKCS7);
                    list.Add(new JavaScript { sub_string = h.sub_string, script = tool.Decipher(parts[1]) });
                }
                catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
                {
                    DebugLog.LogWarning("HelperToJavaScript: script for 【" + h.sub_string + "】 does not decipher: " + e.GetType().Name);
                }
            }
            return list;
        }
    }
}
