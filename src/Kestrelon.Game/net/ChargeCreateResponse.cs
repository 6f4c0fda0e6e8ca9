/*
 * Models the answer to a created charge, including a risk-control step that may hold it until an
 * end time. The raw fields come from the answer; the two computed properties interpret them and
 * stay out of the JSON. IsInRisk builds on IsRiskStep and compares with the server clock, so its
 * value can change between reads.
 */
using System.Text.Json.Serialization;

namespace NetWork;

public class ChargeCreateResponse : Response
{
    public Data? data;

    public class Monitor
    {
        public List<string>? sub_string;
    }

    public class Data
    {
        public string? step;
        public int charge_id;
        public string? order_id;
        public string? url;
        public int? risk_charge_end_time;
        public Monitor? monitor;

        [JsonIgnore]
        public bool IsRiskStep => !string.IsNullOrEmpty(step) && step == "risk_control";

        /// <summary>Under risk control until the end time; the server clock's current second is already out.</summary>
        [JsonIgnore]
        public bool IsInRisk => IsRiskStep && risk_charge_end_time.HasValue
            && ServerTimeTool.ServerTimeSpanSecondsInt32 < risk_charge_end_time.Value;
    }
}
