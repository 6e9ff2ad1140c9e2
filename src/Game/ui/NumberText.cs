using System.Globalization;

namespace Stackrun.Game.UI;

/// <summary>
/// The strings of the numbers the labels show, made once when the game starts: counters change on
/// pick-ups and at the finish, and a fresh string each time would be garbage on those frames. Numbers
/// past the table (a very large balance) are formatted as they come.
/// </summary>
public static class NumberText
{
    const int Numbers = 10_000;
    const int Multipliers = 100;
    static readonly string[] numbers = new string[Numbers];
    static readonly string[] multipliers = new string[Multipliers];

    static NumberText()
    {
        for (int i = 0; i < Numbers; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Multipliers; i++) multipliers[i] = numbers[i] + " X";
    }

    /// <summary>The number in digits, as <c>ToString</c> would write it.</summary>
    public static string Of(int n) => (uint)n < Numbers ? numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A multiplier as the panels write it: "3 X".</summary>
    public static string Times(int n) => (uint)n < Multipliers ? multipliers[n] : Of(n) + " X";
}
