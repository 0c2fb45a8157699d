using System.Globalization;

namespace Tiles;

/// <summary>Number texts.</summary>
public static class TextExtensions
{
    /// <summary>1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st…; a negative number always takes "th".</summary>
    public static string GetOrdinal(int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (number < 0) return text + "th";
        switch (number % 100)
        {
            case 11:
            case 12:
            case 13:
                return text + "th";
        }
        return (number % 10) switch
        {
            1 => text + "st",
            2 => text + "nd",
            3 => text + "rd",
            _ => text + "th",
        };
    }

    /// <summary>Whole number with "," between thousands: 1,234,567.</summary>
    public static string GetDelimiterFormattedNumber(long number) => string.Format(CultureInfo.InvariantCulture, "{0:n0}", number);
}
