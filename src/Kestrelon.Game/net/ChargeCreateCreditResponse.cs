/*
 * Models the answer to a credit charge: the step to take next, the order, and any form fields,
 * scripts or error that come with it. The computed properties turn the nullable raw fields into
 * plain answers and are marked JsonIgnore so they stay out of the JSON. ChargeFormCommitResponse
 * inherits this shape, so a change here affects both answers.
 */
using System.Text.Json.Serialization;

namespace NetWork;

public class ChargeCreateCreditResponse : Response
{
    public Data? data;

    public class Monitor
    {
        public List<string>? sub_string;
    }

    public class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public class Data
    {
        public string? step;
        public int charge_id;
        public string? order_id;
        public string? url;
        public string? js;
        public Monitor? monitor;
        public List<JavaScript>? javascript;
        public List<Field>? fields;
        /// <summary>
        /// Cache for ChannelName, separate from the public channel field; once set, a later change
        /// of order_id has no effect.
        /// </summary>
        private string? _channel;
        public long user_id;
        public int? id;
        public string? error;
        public int? error_handle;
        public int? error_code;
        public int? charge_activity_id;
        public string? channel;

        /// <summary>The part of the order id before its last "_", cached once found.</summary>
        public string ChannelName()
        {
            if (!string.IsNullOrEmpty(_channel))
                return _channel;
            if (string.IsNullOrEmpty(order_id))
                return "";
            var i = order_id.LastIndexOf('_');
            // Covers both no underscore (-1) and one at the very start (0), where no name would
            // remain. For "ab_cd_17" the index is 5 and the result "ab_cd".
            if (i <= 0)
                return "";
            _channel = order_id[..i];
            return _channel;
        }

        [JsonIgnore]
        public bool WaitForm => step == "wait_form" && fields is { Count: > 0 };

        /// <summary>
        /// The presence of a code decides, so even a code of 0 counts as failed.
        /// </summary>
        [JsonIgnore]
        public bool Failed => error_code.HasValue;

        [JsonIgnore]
        public string Error => string.IsNullOrEmpty(error) ? "" : error;

        /// <summary>Only meaningful when <see cref="Failed"/>.</summary>
        [JsonIgnore]
        public int ErrorCode => error_code ?? 0;

        /// <summary>
        /// Empty without a code, even if error has text; code 400 gives the fixed word "Fail", and
        /// other codes give the error text.
        /// </summary>
        [JsonIgnore]
        public string ErrorEx => !error_code.HasValue ? "" : error_code.Value == 400 ? "Fail" : Error;
    }
}
