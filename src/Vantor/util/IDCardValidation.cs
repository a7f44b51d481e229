using System.Globalization;
using Vexal;

namespace Vantor;

/// <summary>Checks of mainland China resident identity numbers (GB 11643-1999); each failed step writes its debug line.</summary>
public static class IDCardValidation
{
    private const string Provinces = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";
    private static readonly int[] s_weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private static readonly string[] s_checkCharacters = ["1", "0", "x", "9", "8", "7", "6", "5", "4", "3", "2"];

    /// <summary>The 15-character check for 15 characters, the 18-character check for 18; false for any other length.</summary>
    public static bool CheckIDCard(string idNumber) => idNumber.Length switch
    {
        18 => CheckIDCard18(idNumber),
        15 => CheckIDCard15(idNumber),
        _ => false,
    };

    /// <summary>Digits, province, birth date (yyyyMMdd) and the check character, which may be "X" or "x".</summary>
    public static bool CheckIDCard18(string idNumber)
    {
        if (!TryParseLong(idNumber[..17], out long front) || front < 10_000_000_000_000_000L
            || !TryParseLong(idNumber.Replace('x', '0').Replace('X', '0'), out _))
            return Fail("身份证数字验证不通过");
        if (!InProvinceList(idNumber))
            return Fail("身份证省份验证不通过");
        if (!IsDate(idNumber.Substring(6, 8).Insert(6, "-").Insert(4, "-"), "yyyy-MM-dd"))
            return Fail("身份证生日验证不通过");
        int sum = 0;
        for (int i = 0; i < 17; i++)
            sum += s_weights[i] * (idNumber[i] - '0');
        if (s_checkCharacters[sum % 11] != idNumber.Substring(17, 1).ToLowerInvariant())
            return Fail("身份证检验码验证不通过");
        return true;
    }

    /// <summary>Digits, province and birth date (yyMMdd); there is no check character.</summary>
    public static bool CheckIDCard15(string idNumber)
    {
        if (!TryParseLong(idNumber, out long number) || number < 100_000_000_000_000L)
            return Fail("身份证数字验证不通过");
        if (!InProvinceList(idNumber))
            return Fail("身份证省份验证不通过");
        if (!IsDate(idNumber.Substring(6, 6).Insert(4, "-").Insert(2, "-"), "yy-MM-dd"))
            return Fail("身份证生日验证不通过");
        return true;
    }

    private static bool TryParseLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool InProvinceList(string idNumber) => Provinces.Contains(idNumber[..2], StringComparison.Ordinal);

    private static bool IsDate(string text, string format) =>
        DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    private static bool Fail(string line)
    {
        Debug.Log(line);
        return false;
    }
}
