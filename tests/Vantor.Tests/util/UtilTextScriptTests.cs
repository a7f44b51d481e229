/*
 * Runs Lua expressions against Util through the script host inherited from LuaBehaviourTest and
 * compares the results with .NET values. Eval puts "return" before an expression and yields its
 * result; Hex does the same for byte strings, but turns each byte into two hex digits inside Lua
 * so that zeros and broken characters can be compared as plain text. Lua numbers arrive as double,
 * so numeric expectations are cast first. Tests that depend on number formatting set the current
 * culture themselves, and Dispose puts the saved one back.
 */
using System.Globalization;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.util;

/// <summary>The text, byte and number members of <see cref="Util"/> as scripts call them.</summary>
public sealed class UtilTextScriptTests : LuaBehaviourTest
{
    /// <summary>
    /// Read when the instance is created, before a test body can change the culture. xUnit creates
    /// a new instance for each test case, so this holds the value from before that case.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // What the Lua manager's creation logged is not the members' doing.
    public UtilTextScriptTests() => ClearLog();

    /// <summary>
    /// A Lua string comes back as string, a number as double, a boolean as bool and nil as null, so
    /// expected values must have those types.
    /// </summary>
    private object? Eval(string expression) => Run("return " + expression);

    /// <summary>The byte string a member gives a script, in hexadecimal.</summary>
    private string Hex(string expression) =>
        (string)Run($"return (({expression}):gsub('.', function(c) return string.format('%02x', c:byte()) end))")!;

    /// <summary>
    /// The doubled backslashes leave escapes for Lua to read, so '\\255\\216' is the two bytes FF
    /// D8. The trimming rows fix an order: ByteArrayToString strips zeros from the ends first and
    /// white space after, so in ' \\0ab' the space shields the zero, which stays. TrimByteString
    /// drops outer spaces and cuts at the first zero, which keeps the space in "ab ". Image types
    /// need the whole signature: seven of the eight PNG bytes give nil.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.Uid('abc_12_345')", "345")]
    [InlineData("Vantor.Util.Uid('345')", "345")]
    [InlineData("Vantor.Util.Uid('abc_')", "")]
    [InlineData("Vantor.Util.TrimByteString('ab\\0cd')", "ab")]
    [InlineData("Vantor.Util.TrimByteString('  ab \\0cd ')", "ab ")]
    [InlineData("Vantor.Util.ByteArrayToString('\\0 ab \\0\\0')", "ab")]
    [InlineData("Vantor.Util.ByteArrayToString(' \\0ab')", "\0ab")]
    [InlineData("Vantor.Util.ByteArrayToString('\\228\\184\\173\\230\\150\\135')", "中文")]
    [InlineData("Vantor.Util.ByteArrayUnicodeString('a\\0b\\0\\0\\0')", "ab")]
    [InlineData("Vantor.Util.UTF16ByteArrayToString(' \\0a\\0 \\0')", "a")]
    [InlineData("Vantor.Util.GetImageType('\\255\\216')", "jpeg")]
    [InlineData("Vantor.Util.GetImageType('GIF89a')", "gif")]
    [InlineData("Vantor.Util.GetImageType('GIF87a...')", "gif")]
    [InlineData("Vantor.Util.GetImageType('\\137PNG\\r\\n\\26\\n')", "png")]
    [InlineData("Vantor.Util.GetImageType('BM')", "bmp")]
    [InlineData("Vantor.Util.GetImageType('GIF88a')", null)]
    [InlineData("Vantor.Util.GetImageType('GIF89')", null)]
    [InlineData("Vantor.Util.GetImageType('\\137PNG\\r\\n\\26')", null)]
    [InlineData("Vantor.Util.GetImageType('\\255')", null)]
    [InlineData("Vantor.Util.MoneyFormat(-1234567)", "-1,234,567")]
    public void Text_results(string expression, string? expected)
    {
        // MoneyFormat uses the current culture, so the row expecting "-1,234,567" would depend on
        // the machine without this.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(expected, Eval(expression));
    }

    /// <summary>
    /// The two tests treat mixed text in opposite ways: one Latin letter makes IsChineseString
    /// false, while one Arabic word is enough to make IsRTL true. Empty text is not Chinese. The
    /// bytes E9 BE A5 and E9 BE A6 sit on either side of the upper end of the accepted range.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.IsChineseChar('中')", true)]
    [InlineData("Vantor.Util.IsChineseChar('\\233\\190\\165')", true)] // U+9FA5, the last one
    [InlineData("Vantor.Util.IsChineseChar('\\233\\190\\166')", false)] // U+9FA6
    [InlineData("Vantor.Util.IsChineseChar('a')", false)]
    [InlineData("Vantor.Util.IsChineseString('')", false)]
    [InlineData("Vantor.Util.IsChineseString('中文')", true)]
    [InlineData("Vantor.Util.IsChineseString('中a')", false)]
    [InlineData("Vantor.Util.IsRTL('abc')", false)]
    [InlineData("Vantor.Util.IsRTL('ab سلام')", true)]
    [InlineData("Vantor.Util.isJPEG('\\255\\216\\255')", true)]
    [InlineData("Vantor.Util.isGIF('GIF89')", false)]
    [InlineData("Vantor.Util.isPNG('\\137PNG\\r\\n\\26\\n')", true)]
    [InlineData("Vantor.Util.isBMP('BX')", false)]
    public void Character_and_image_tests(string expression, bool expected) => Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// The result is a number, 1 for accepted and 0 for refused. Empty text and punctuation pass.
    /// "玩家7" fails only at its last character, so the scan must reach the end of the name.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("中文", 1)]
    [InlineData("!?*", 1)]
    [InlineData("中a", 0)]
    [InlineData("玩家7", 0)]
    [InlineData("علي", 0)]
    [InlineData("ﻋ", 0)] // presentation form B
    public void Nickname_check_is_0_at_the_first_Latin_letter_digit_or_Arabic_unit(string name, int expected)
    {
        // Passing the name as a global avoids quoting it inside Lua source.
        Lua.SetGlobal("name", name);
        Assert.Equal((double)expected, Eval("Vantor.Util.CheckIsNickName(name)"));
    }

    /// <summary>
    /// Text that fits the width is returned whole. Otherwise 3 of the width goes to the dots and
    /// whole characters fill the rest. With width 12, 9 is left, four Chinese characters take 8 and
    /// a fifth would need 10, so the result is "中文中文...". With "éééé" and 6, 3 is left and just one
    /// é of width 2 fits.
    /// </summary>
    [Theory]
    [InlineData("中文中文中文中文中文", 12, "中文中文...")]
    [InlineData("中文中文中文中文中文", 20, "中文中文中文中文中文")]
    [InlineData("中文中文中文中文中文", 19, "中文中文中文中文...")]
    [InlineData("abcdefghij", 8, "abcde...")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("ab中文cd", 5, "ab...")]
    [InlineData("ab中文cd", 8, "ab中文cd")]
    [InlineData("中文", 1, "...")] // the width is at least 3
    [InlineData("", 0, "")]
    [InlineData("們們們們們們", 6, "們們們們們們")] // traditional forms are outside GB2312 and count 1
    [InlineData("éééé", 6, "é...")] // pinyin letters are inside GB2312 and count 2
    public void GetCnEnSubString_cuts_to_the_GB2312_width(string text, int length, string expected)
    {
        Lua.SetGlobal("text", text);
        Assert.Equal(expected, Eval($"Vantor.Util.GetCnEnSubString(text, {length})"));
    }

    /// <summary>
    /// The argument becomes a 32-bit float before rounding: 2.675 is stored slightly below itself
    /// and so gives 2.67. 0.125 and 0.375 are stored exactly, so they are true ties and go to the
    /// even digit, 0.12 and 0.38. The script receives the float widened to double, hence the cast
    /// of a float expectation rather than a double literal.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.Float(2.675)", 2.67f)]
    [InlineData("Vantor.Util.Float(2.665)", 2.66f)]
    [InlineData("Vantor.Util.Float(0.125)", 0.12f)] // exact tie: to even
    [InlineData("Vantor.Util.Float(0.375)", 0.38f)]
    [InlineData("Vantor.Util.Float('1.005')", 1f)]
    [InlineData("Vantor.Util.Float(-3.14159)", -3.14f)]
    public void Float_rounds_the_32_bit_value_to_2_decimals(string expression, float expected) =>
        Assert.Equal((double)expected, Eval(expression));

    /// <summary>
    /// Numbers are rounded, with 2.5 going to 2 and 3.5 to 4, while texts are parsed as integers.
    /// 3000000000 does not fit 32 bits and shows that Long keeps the wider range.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.Int(2.5)", 2)]
    [InlineData("Vantor.Util.Int(3.5)", 4)]
    [InlineData("Vantor.Util.Int(-2.5)", -2)]
    [InlineData("Vantor.Util.Int('42')", 42)]
    [InlineData("Vantor.Util.Long(4.5)", 4)]
    [InlineData("Vantor.Util.Long('-7')", -7)]
    [InlineData("Vantor.Util.Long(3000000000)", 3000000000)]
    public void Int_and_Long_round_ties_to_even_and_parse_texts(string expression, long expected) =>
        Assert.Equal((double)expected, Eval(expression));

    /// <summary>
    /// A fraction is accepted as a number but not as text, so Int('12.5') fails where Int(2.5)
    /// gives 2. isNumberic raises an error for 2147483648, one above the 32-bit maximum, instead of
    /// answering false.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.Int('12.5')", "'12.5' was not in a correct format")]
    [InlineData("Vantor.Util.Int(3000000000)", "too large or too small")]
    [InlineData("Vantor.Util.isNumberic('2147483648')", "too large for a 32-bit integer")]
    [InlineData("Vantor.Util.GetRidOfFrontBytes(nil, 1)", "mainData")]
    public void Values_that_do_not_convert_are_errors_in_the_script(string expression, string expected)
    {
        // Only a fragment is compared, which leaves the wording and script position around it
        // free.
        var e = Assert.Throws<LuaException>(() => Eval(expression));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("123", true, 123)]
    [InlineData("007", true, 7)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("١٢٣", true, 123)] // Arabic-Indic digits are decimal digits too
    [InlineData("", false, -1)]
    [InlineData("12a", false, -1)]
    [InlineData("-5", false, -1)]
    [InlineData(" 5", false, -1)]
    public void isNumberic_gives_the_boolean_and_then_the_number(string text, bool expected, int number)
    {
        Lua.SetGlobal("text", text);
        // Eval yields a single value, so the chunk is run directly to get both results.
        var results = Lua.DoString("return Vantor.Util.isNumberic(text)", "=test");
        // Comparing the whole list also fixes the order and the number of results.
        Assert.Equal([expected, (double)number], results);
    }

    [Theory]
    [InlineData("en-US", "1,234,567")]
    [InlineData("de-DE", "1.234.567")]
    [InlineData("fr-FR", "1\u202F234\u202F567")]
    public void MoneyFormat_groups_digits_in_the_current_culture(string culture, string expected)
    {
        // Must be set before the call, because the separators are taken from the culture at the
        // time of formatting.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, Eval("Vantor.Util.MoneyFormat(1234567)"));
    }

    /// <summary>
    /// A length pads with zeros or cuts at that byte, even inside a character: '中' is E4 B8 AD and
    /// length 2 leaves E4 B8. Without a length, UTF8ToUTF16 adds two zero bytes at the end, while
    /// StringToUnicodeByteArray adds none. EncryptData combines data and repeated key bytes by
    /// exclusive or, so zeros with key 'ab' show the key as 61 62 61, and a second pass with the
    /// same key restores 'secret'.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.StringToByteArray('ab', 4)", "61620000")]
    [InlineData("Vantor.Util.StringToByteArray('abcdef', 3)", "616263")]
    [InlineData("Vantor.Util.StringToByteArray(nil, 2)", "0000")]
    [InlineData("Vantor.Util.StringToByteArray('中', 2)", "e4b8")]
    [InlineData("Vantor.Util.StringToByteArray('中')", "e4b8ad")]
    [InlineData("Vantor.Util.StringToUnicodeByteArray('ab')", "61006200")]
    [InlineData("Vantor.Util.StringToUnicodeByteArray('ab', 6)", "610062000000")]
    [InlineData("Vantor.Util.StringToUnicodeByteArray('abc', 3)", "610062")]
    [InlineData("Vantor.Util.UTF8ToUTF16('a中')", "61002d4e0000")]
    [InlineData("Vantor.Util.UTF8ToUTF16('abc', 4)", "61006200")]
    [InlineData("Vantor.Util.UTF8ToUTF16('a', 6)", "610000000000")]
    [InlineData("Vantor.Util.GetFrontBytes('abc', 2)", "6162")]
    [InlineData("Vantor.Util.GetFrontBytes('abc', 3)", "616263")]
    [InlineData("Vantor.Util.GetRidOfFrontBytes('0123456789', 9)", "39")]
    [InlineData("Vantor.Util.EncryptData('\\0\\0\\0', 'ab')", "616261")]
    [InlineData("Vantor.Util.EncryptData(Vantor.Util.EncryptData('secret', 'k3y'), 'k3y')", "736563726574")]
    [InlineData("Vantor.Util.EncryptData('abc', '')", "616263")]
    [InlineData("Vantor.Util.EncryptData('\\0\\0', '中')", "e4b8")]
    public void Byte_results(string expression, string hex) => Assert.Equal(hex, Hex(expression));

    /// <summary>
    /// The two limits differ: GetFrontBytes may take the full length and fails one past it, but
    /// GetRidOfFrontBytes already gives nil when nothing would remain, as with 10 of 10 bytes.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.GetFrontBytes('abc', 4)")]
    [InlineData("Vantor.Util.GetRidOfFrontBytes('0123456789', 10)")]
    [InlineData("Vantor.Util.GetRidOfFrontBytes('0123456789', 11)")]
    public void Cuts_past_the_end_give_nil(string expression) => Assert.Null(Eval(expression));

    [Fact]
    public void Decoding_a_missing_array_warns_and_gives_the_empty_text()
    {
        Assert.Equal("", Eval("Vantor.Util.ByteArrayToString(nil)"));
        Assert.Equal("", Eval("Vantor.Util.UTF16ByteArrayToString(nil)"));
        // Comparing the whole list shows one warning per call. It relies on the constructor having
        // emptied the log.
        Assert.Equal(["data is null!", "data is null!"], LogOf(LogType.Warning));
    }

    [Fact]
    public void The_fixed_length_text_field_is_what_the_byte_buffer_writes_and_reads_back()
    {
        // The two sides count differently: WriteString takes 32 UTF-16 units, while UTF8ToUTF16
        // and ReadString take 64 bytes, two for each unit.
        var r = (LuaTable)Run("""
            local field = Vantor.Util.UTF8ToUTF16("玩家A", 64)
            local buffer = Vantor.ByteBuffer()
            buffer:WriteString("玩家A", 32)
            local read = Vantor.ByteBuffer(field)
            return { size = #field, same = field == buffer:ToBytes(), read = read:ReadString(64),
                     decoded = Vantor.Util.UTF16ByteArrayToString(field), long = #Vantor.Util.UTF8ToUTF16(string.rep("长", 40), 64) }
            """)!;

        Assert.Equal(64.0, r["size"]);
        Assert.Equal(true, r["same"]);
        Assert.Equal("玩家A", r["read"]);
        Assert.Equal("玩家A", r["decoded"]);
        // Forty characters need 80 bytes, so this covers the cut; the shorter name above covers
        // the padding.
        Assert.Equal(64.0, r["long"]);
    }

    [Fact]
    public void EncryptData_changes_the_array_in_place()
    {
        var data = new byte[] { 1, 2, 3, 4 };
        // The same array must come back, so a caller who still needs the plain bytes has to copy
        // them first. Each byte is combined with 1, which turns 1, 2, 3, 4 into 0, 3, 2, 5.
        Assert.Same(data, Util.EncryptData(data, "\u0001"));
        Assert.Equal([0, 3, 2, 5], data);
        Assert.Null(Util.EncryptData(null, "k"));
    }

    [Fact]
    public void A_script_gets_a_new_key_value_table_each_time()
    {
        // Adding to one table and counting the other would expose a shared instance even if the
        // comparison did not.
        var r = (LuaTable)Run("""
            local a, b = Vantor.Util.getHashtable(), Vantor.Util.getHashtable()
            a:Add("k", 1)
            return { a = a.Count, b = b.Count, same = a == b }
            """)!;
        Assert.Equal(1.0, r["a"]);
        Assert.Equal(0.0, r["b"]);
        Assert.Equal(false, r["same"]);
    }

    public override void Dispose()
    {
        // Restored before the base class cleans up, so that an exception there cannot leave the
        // changed culture behind for later tests.
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }
}
