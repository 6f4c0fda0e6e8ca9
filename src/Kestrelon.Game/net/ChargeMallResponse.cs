/*
 * Models the shop's priced items, with a separate list for season cards. An item's rewards and
 * pack details arrive in a loose map of numbers, which the computed properties read by key through
 * Extra. Those properties are views of the raw fields and are left out of the JSON.
 */
using System.Text.Json.Serialization;

namespace NetWork;

public class ChargeMallResponse : Response
{
    public Data? data;

    /// <summary>One priced item; the deposit module sells exactly this.</summary>
    public class Commodity
    {
        public int id;
        public int type;
        public double amount;
        public Dictionary<string, double>? extra_items;
        public int posision;
        public int? first_buy;
        public int extra_recommend;

        [JsonIgnore]
        public bool IsFirstBuy => first_buy is > 0;

        /// <summary>
        /// Reduces any positive value to 1, giving the integer form that CraeteOrderPayCRequest
        /// takes as use_channel_recommend.
        /// </summary>
        [JsonIgnore]
        public int UseChannelRecommend => extra_recommend > 0 ? 1 : 0;

        [JsonIgnore]
        public double RewardCash => Extra("1");

        [JsonIgnore]
        public double RewardDiamond => Extra("2");

        [JsonIgnore]
        public double StartTime => Extra("start_time");

        /// <summary>
        /// The map holds doubles; the cast drops any fraction.
        /// </summary>
        [JsonIgnore]
        public int PackId => (int)Extra("pack_id");

        [JsonIgnore]
        public int CardNum => (int)Extra("card_number");

        /// <summary>
        /// A missing map or key gives 0, so callers can't tell an absent entry from a stored zero.
        /// </summary>
        private double Extra(string key) => extra_items != null && extra_items.TryGetValue(key, out var v) ? v : 0;
    }

    public class Config
    {
        public string? diamond;
    }

    public class Data
    {
        public List<Commodity>? list;
        public Config? config;
        public List<Commodity>? season_card_list;
    }
}
