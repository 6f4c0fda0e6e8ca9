/*
 * Holds an amount and an integer is_push as plain data.
 */
namespace NetWork;

public class AdjustData
{
    public double amount;
    public int is_push;
}
