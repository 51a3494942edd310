using System.Globalization;

namespace Tuvix.UI;

/// <summary>The one way the game writes numbers a player reads: thousands separated by commas, percentages without a space.</summary>
public static class NumberText
{
    /// <summary>A count or amount: 1085 → "1,085", -2500 → "-2,500".</summary>
    public static string Format(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A share from 0 to 1 as whole percent: 0.4 → "40%".</summary>
    public static string Percent(float fraction) =>
        ((long)MathF.Round(fraction * 100f, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";
}
