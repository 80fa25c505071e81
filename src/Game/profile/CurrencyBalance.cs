using System.Globalization;
using Engine.Logging;

namespace Game;

/// <summary>What a change of a balance came to.</summary>
public enum BalanceChange
{
    /// <summary>The whole amount was added or paid.</summary>
    Applied,
    /// <summary>A grant that would pass the integer limit stopped at it.</summary>
    Capped,
    /// <summary>A payment larger than the balance: nothing was paid.</summary>
    Refused,
}

/// <summary>
/// The arithmetic every balance of the profile shares (coins, diamonds, energy and the video
/// tickets). A grant stops at the integer limit rather than wrapping round to a negative balance; a
/// payment is taken whole or not at all, so it is never accepted for less than its price and never
/// takes a balance below zero. The callers check the price before they pay, so a refused payment is
/// a fault and logged as one.
/// </summary>
public static class CurrencyBalance
{
    const string Source = "Currency";

    /// <summary>The balance after adding <paramref name="amount"/> (a negative amount pays), without logging.</summary>
    public static BalanceChange Change(int balance, int amount, out int result)
    {
        long sum = (long)balance + amount;
        if (amount < 0 && sum < 0)
        {
            result = balance;
            return BalanceChange.Refused;
        }
        if (sum > int.MaxValue)
        {
            result = int.MaxValue;
            return BalanceChange.Capped;
        }
        result = (int)sum;
        return BalanceChange.Applied;
    }

    /// <summary>
    /// As <see cref="Change"/>, with one log line when the grant was capped (a warning) or the payment
    /// refused (an error) naming the <paramref name="currency"/>. False when refused.
    /// </summary>
    public static bool Apply(string currency, int balance, int amount, out int result)
    {
        switch (Change(balance, amount, out result))
        {
            case BalanceChange.Capped:
                Log.Warning(Source, string.Create(CultureInfo.InvariantCulture,
                    $"{currency}: a grant of {amount} to {balance} stops at the limit {int.MaxValue}"));
                return true;
            case BalanceChange.Refused:
                Log.Error(Source, string.Create(CultureInfo.InvariantCulture,
                    $"{currency}: a payment of {-(long)amount} is more than the balance {balance}; nothing is paid"));
                return false;
            default:
                return true;
        }
    }
}
