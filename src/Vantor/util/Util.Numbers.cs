using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantor;

public static partial class Util
{
    private static readonly Regex s_digitsOnly = new(@"^\d+$", RegexOptions.CultureInvariant);

    /// <summary><paramref name="o"/> as a signed 32-bit integer: numbers rounded to the nearest (ties to even), numeric texts parsed in the current culture.</summary>
    /// <exception cref="FormatException">The value is not a number.</exception>
    /// <exception cref="OverflowException">The value does not fit 32 bits.</exception>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.CurrentCulture);

    /// <summary>As <see cref="Int"/>, to 64 bits.</summary>
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.CurrentCulture);

    /// <summary>
    /// <paramref name="o"/> as a 32-bit float rounded to 2 decimals (ties to even). The rounding is done on
    /// the float's exact value, so 2.675, whose nearest float lies just below it, gives 2.67.
    /// </summary>
    public static float Float(object o) =>
        (float)Math.Round((double)Convert.ToSingle(o, CultureInfo.CurrentCulture), 2, MidpointRounding.ToEven);

    /// <summary>True when <paramref name="message"/> is one or more decimal digits only; <paramref name="result"/> is then their value, otherwise -1.</summary>
    /// <exception cref="OverflowException">The digits exceed the 32-bit range.</exception>
    public static bool isNumberic(string message, out int result)
    {
        var match = message is null ? Match.Empty : s_digitsOnly.Match(message);
        if (!match.Success)
        {
            result = -1;
            return false;
        }
        result = DecimalDigitsValue(match.Value);
        return true;
    }

    /// <summary>The value of a run of decimal digits of any script (so Arabic-Indic digits count like ASCII ones).</summary>
    private static int DecimalDigitsValue(string digits)
    {
        int value = 0;
        foreach (char c in digits)
        {
            try
            {
                value = checked(value * 10 + (int)char.GetNumericValue(c));
            }
            catch (OverflowException)
            {
                throw new OverflowException($"\"{digits}\" is too large for a 32-bit integer (at most {int.MaxValue}).");
            }
        }
        return value;
    }

    /// <summary>The part of <paramref name="uid"/> after its last "_", the whole text when there is none.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>The amount with the current culture's group separators and no decimals: 1234567 is "1,234,567" in English.</summary>
    public static string MoneyFormat(long number) => string.Format(CultureInfo.CurrentCulture, "{0:N0}", number);

    /// <summary>A new, empty key-value table.</summary>
    public static Hashtable getHashtable() => [];

    /// <summary>A uniform integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive (<paramref name="min"/> when they are equal).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Random(float min, float max)
    {
        double unit = System.Random.Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * unit);
    }
}
