/*
 * Models a created payment order: its ids, amount, risk state and the parameters to pass on. The
 * risk properties read step, the end time and the exemption flag, and stay out of the JSON.
 * GetExtraParamJson adds device facts to the server's own map and serializes it, changing the
 * record as it goes, so its result should be kept if it is needed again.
 */
using System.Text.Json.Serialization;

namespace NetWork;

public class CraeteOrderPayCResponse : Response
{
    public Data? data;

    public class Data
    {
        public string? app_order_id;
        public double amount;
        public string? call_back_url;
        public string? currency;
        public int charge_id;
        public string? step;
        public int? risk_charge_end_time;
        public bool except_risk_control;
        public string? app_data;
        public List<string>? white_list;
        public KycInfo? kyc_info;
        public Dictionary<string, object>? extra_params;

        [JsonIgnore]
        public bool IsRiskStep => !string.IsNullOrEmpty(step) && step == "risk_control";

        /// <summary>
        /// Needs the risk step, an end time still ahead of the server clock and no exemption. With
        /// an end of 1000, second 999 is in risk and 1000 is not; except_risk_control makes it
        /// false regardless.
        /// </summary>
        [JsonIgnore]
        public bool IsInRisk => IsRiskStep && risk_charge_end_time.HasValue
            && ServerTimeTool.ServerTimeSpanSecondsInt32 < risk_charge_end_time.Value && !except_risk_control;

        [JsonIgnore]
        public bool IsRiskUser => step == "risk_user";

        /// <summary>
        /// The server's extra parameters with the device facts added, as JSON; "" on any failure, so a
        /// second call on the same record (whose keys are then taken) gives "".
        /// </summary>
        public string GetExtraParamJson()
        {
            try
            {
                // The server may send no map; an empty one then takes the device facts.
                extra_params ??= [];
                // Add throws on a key that is already there, so a server entry with one of these
                // names leads to the catch and an empty result.
                extra_params.Add("user_agent", Application.OperatingSystemText);
                extra_params.Add("platform", "Android");
                extra_params.Add("app_vesion", Application.Version);
                extra_params.Add("device_model", Application.DeviceModel);
                extra_params.Add("mobile_uid", 0);
                extra_params.Add("language", DeviceInfo.SystemLanguageName);
                extra_params.Add("client_ips", 0);
                return JsonHelper.ToJson(extra_params);
            }
            catch (Exception e)
            {
                DebugLog.LogWarning("GetExtraParamJson fail " + e.Message);
                return "";
            }
        }
    }
}
