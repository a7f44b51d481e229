/*
 * Calls Vantor.Util and Vantor.IDCardValidation from Lua and compares the results with fixed
 * expectations. The amount tests look only at the returned text, while the identity tests also
 * compare the log, because the failed step is reported there and the call itself returns just
 * false. That comparison needs the log emptied beforehand, which the constructor does.
 */
using Vantor.Tests.luahost;
using Vexal;

namespace Vantor.Tests.util;

/// <summary>Amounts in Chinese numerals and the identity-number check, as scripts call them.</summary>
public sealed class UtilAmountAndIdentityScriptTests : LuaBehaviourTest
{
    // What the Lua manager's creation logged is not the members' doing.
    public UtilAmountAndIdentityScriptTests() => ClearLog();

    private object? Eval(string expression) => Run("return " + expression);

    /// <summary>
    /// The sign and the fraction are dropped, so 1234.56 and -1234.56 read the same and 0.5 reads
    /// as zero. A run of zeros inside the number gives a single 零: 1001 is 一千零一. A size of 1e13 or
    /// more gives the overflow text, while 9999999999999.99 is still written out.
    /// </summary>
    [Theory]
    [InlineData("1234.56", "一千二百三十四")]
    [InlineData("105", "一百零五")]
    [InlineData("10", "一十")]
    [InlineData("0.5", "零整")]
    [InlineData("0", "零整")]
    [InlineData("-1234.56", "一千二百三十四")]
    [InlineData("1001", "一千零一")]
    [InlineData("100000", "一十万")]
    [InlineData("10000001", "一千万零一")]
    [InlineData("100000000", "一亿")]
    [InlineData("100010000", "一亿零一万")]
    [InlineData("12000000000", "一百二十亿")]
    [InlineData("1000000000000", "一万亿")]
    [InlineData("9999999999999.99", "九万九千九百九十九亿九千九百九十九万九千九百九十九")]
    [InlineData("99999999999.99", "九百九十九亿九千九百九十九万九千九百九十九")]
    [InlineData("1e13", "溢出")]
    [InlineData("-1e13", "溢出")]
    [InlineData("1e20", "溢出")]
    public void CmycurD_writes_the_whole_part_in_numerals(string amount, string expected)
    {
        Assert.Equal(expected, Eval($"Vantor.Util.CmycurD({amount})"));
        // The same amount is passed as a Lua string and has to give the same numerals as the
        // number.
        Assert.Equal(expected, Eval($"Vantor.Util.CmycurD('{amount}')"));
    }

    /// <summary>Eleven or more digits (after the ×100) with a zero at the 万 place that fewer than three zeros precede: the unit 万 is written, as for shorter amounts.</summary>
    [Theory]
    [InlineData("100100000", "一亿零一十万")]
    [InlineData("100200000", "一亿零二十万")]
    [InlineData("1234500000", "一十二亿三千四百五十万")]
    [InlineData("120500000000", "一千二百零五亿")]
    public void CmycurD_keeps_the_wan_unit_for_long_amounts(string amount, string expected) =>
        Assert.Equal(expected, Eval($"Vantor.Util.CmycurD({amount})"));

    /// <summary>
    /// 1e400 has the form of a number but is beyond the range of a double; it gives the empty text,
    /// not the overflow text that 1e20 gives.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1e400")]
    public void CmycurD_of_a_text_that_is_no_amount_is_the_empty_text(string text) =>
        Assert.Equal("", Eval($"Vantor.Util.CmycurD('{text}')"));

    /// <summary>
    /// The steps are digits, province, birthday, then check character, and the first failure ends
    /// the check with one line. 19490229 fails because 1949 is not a leap year, and 491301 because
    /// there is no month 13. A length other than 15 or 18 is refused without a line.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", true, null)]
    [InlineData("11010519491231002x", true, null)]
    [InlineData("440308199001010017", true, null)]
    [InlineData("110105491231002", true, null)]
    [InlineData("110105194912310021", false, "身份证检验码验证不通过")]
    [InlineData("440308199001010019", false, "身份证检验码验证不通过")]
    [InlineData("A1010519491231002X", false, "身份证数字验证不通过")]
    [InlineData("01010519491231002X", false, "身份证数字验证不通过")]
    [InlineData("1101051949123100XX", false, "身份证数字验证不通过")]
    [InlineData("99010519491231002X", false, "身份证省份验证不通过")]
    [InlineData("11010519491332002X", false, "身份证生日验证不通过")]
    [InlineData("11010519490229002X", false, "身份证生日验证不通过")]
    [InlineData("11010549123100A", false, "身份证数字验证不通过")]
    [InlineData("010105491231002", false, "身份证数字验证不通过")]
    [InlineData("990105491231002", false, "身份证省份验证不通过")]
    [InlineData("110105491301002", false, "身份证生日验证不通过")]
    [InlineData("1101051949123100", false, null)]
    [InlineData("", false, null)]
    public void CheckIDCard_checks_the_number_and_writes_the_line_of_the_failed_step(string number, bool expected, string? line)
    {
        Lua.SetGlobal("number", number);
        Assert.Equal(expected, Eval("Vantor.Util.CheckIDCard(number)"));
        // The whole list is compared, so an accepted number must log nothing and a refused one no
        // more than its single line.
        Assert.Equal(line is null ? [] : [line], LogOf(LogType.Log));
    }

    [Fact]
    public void The_two_checks_are_reachable_on_their_own()
    {
        Assert.Equal(true, Eval("Vantor.IDCardValidation.CheckIDCard18('11010519491231002X')"));
        Assert.Equal(true, Eval("Vantor.IDCardValidation.CheckIDCard15('110105491231002')"));
        // Seventeen characters fit neither form, so the combined check refuses them.
        Assert.Equal(false, Eval("Vantor.IDCardValidation.CheckIDCard('11010519491231002')"));
    }
}
