using System.Globalization;
using System.Text;

namespace Vantor;

public static partial class Util
{
    private const string AmountUnits = "万千百十亿千百十万千百十元角分";
    private const string AmountDigits = "零一二三四五六七八九";

    /// <summary>Amounts whose whole part reaches this are too large for <see cref="CmycurD(decimal)"/>.</summary>
    private const decimal AmountLimit = 10_000_000_000_000m;

    /// <summary>
    /// The whole-number part of the amount in Chinese numerals, without "元": 1234.56 gives 一千二百三十四,
    /// 105 gives 一百零五, 0.5 gives 零整; the sign is dropped; "溢出" from 10^13 on.
    /// </summary>
    public static string CmycurD(decimal num)
    {
        var whole = decimal.Truncate(Math.Abs(num));
        if (whole >= AmountLimit)
            return "溢出";
        var words = whole == 0 ? "零元整" : Numerals((long)whole);
        return words.Replace("元", "");
    }

    /// <summary>The numerals of a positive whole amount, with its units down to 元.</summary>
    private static string Numerals(long whole)
    {
        var digits = (whole * 100).ToString(CultureInfo.InvariantCulture);
        int length = digits.Length;
        var units = AmountUnits[^length..];
        var result = new StringBuilder();
        int zeros = 0;
        string unit = "";
        for (int p = 0; p < length; p++)
        {
            int digit = digits[p] - '0';
            int fromEnd = length - p;
            bool keyPlace = fromEnd is 15 or 11 or 7 or 3;
            string text = "";
            if (digit != 0)
            {
                text = (zeros > 0 ? "零" : "") + AmountDigits[digit];
                unit = units[p].ToString();
                zeros = 0;
            }
            else if (!keyPlace)
            {
                unit = "";
                zeros++;
            }
            else
            {
                // A zero at the 万亿, 亿, 万 or 元 place keeps its unit unless three or more zeros ran up to it
                // (so 一十万 and 一亿零一十万, but 一亿 without 万). The same rule holds for every length.
                unit = zeros >= 3 ? "" : units[p].ToString();
                zeros++;
            }
            if (fromEnd is 11 or 3)
                unit = units[p].ToString();
            result.Append(text).Append(unit);
        }
        return result.ToString();
    }

    /// <summary><paramref name="numstr"/> read as a number in the current culture and passed to <see cref="CmycurD(decimal)"/>; "" when that fails.</summary>
    public static string CmycurD(string numstr)
    {
        try
        {
            return CmycurD(Convert.ToDecimal(double.Parse(numstr, CultureInfo.CurrentCulture)));
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            return "";
        }
    }

    /// <summary>Whether <paramref name="idNumber"/> is a well-formed mainland China resident identity number (15 or 18 characters).</summary>
    public static bool CheckIDCard(string idNumber) => IDCardValidation.CheckIDCard(idNumber);
}
