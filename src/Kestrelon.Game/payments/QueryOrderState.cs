namespace NetWorkPayC;

/// <summary>Order states of the pay center; only <see cref="PaySuccess"/> grants the item.</summary>
public enum QueryOrderState
{
    Creat = 0,
    Paying = 1,
    PayFailed = 2,
    PaySuccess = 3,
    PayBacking = 4,
    PayBacked = 5,
    PayCancel = 9,
}
