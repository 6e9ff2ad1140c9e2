namespace Stackrun.Game.Flow;

/// <summary>
/// Coin sums for the stored balance. A balance that overflowed would wrap round to a large debt; it stops
/// at the largest value instead.
/// </summary>
public static class Balance
{
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    public static int Multiply(int coins, int factor)
    {
        long product = (long)coins * factor;
        return product > int.MaxValue ? int.MaxValue : product < int.MinValue ? int.MinValue : (int)product;
    }
}
