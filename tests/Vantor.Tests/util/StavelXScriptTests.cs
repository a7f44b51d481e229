/*
 * Runs Lua expressions against Vantor.StavelX and checks both sides of the storage: the value the
 * script gets back and the raw text that PlayerPrefs holds. The constructor defines the Lua
 * globals S and joined, which the test rows rely on, and Eval turns a row's expression into a
 * returned value. Round-trip rows write a key through the script, look at its text from C#, then
 * read it back. One test changes the current culture, so it is saved at construction and restored
 * in Dispose.
 */
using System.Globalization;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.util;

/// <summary>The preference arrays as scripts use them, and their stored texts.</summary>
public sealed class StavelXScriptTests : LuaBehaviourTest
{
    /// <summary>
    /// Set by a field initializer, so it holds the culture from before a test body can change it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public StavelXScriptTests() =>
        Lua.DoString("""
            S = Vantor.StavelX
            -- an array the shell returns, as "a,b,c"
            function joined(array)
              local parts = {}
              for i = 0, array.Length - 1 do parts[#parts + 1] = tostring(array[i]) end
              return table.concat(parts, ",")
            end
            """, "=setup");

    private object? Eval(string expression) => Run("return " + expression);

    /// <summary>
    /// Numbers and booleans are joined with '|', strings with a line feed unless the call names a
    /// separator. The stored True|False reads back as true,false because joined formats each
    /// element with Lua's tostring.
    /// </summary>
    [Theory]
    [InlineData("S.SetIntArray('k', {3, -1, 20})", "joined(S.GetIntArray('k'))", "3|-1|20", "3,-1,20")]
    [InlineData("S.SetFloatArray('k', {1.5, -0.25, 3})", "joined(S.GetFloatArray('k'))", "1.5|-0.25|3", "1.5,-0.25,3")]
    [InlineData("S.SetBoolArray('k', {true, false})", "joined(S.GetBoolArray('k'))", "True|False", "true,false")]
    [InlineData("S.SetStringArray('k', {'a', 'b c'})", "joined(S.GetStringArray('k'))", "a\nb c", "a,b c")]
    [InlineData("S.SetStringArray('k', ';', {'a', 'b'})", "joined(S.GetStringArray('k', ';'))", "a;b", "a,b")]
    [InlineData("S.SetStringArray('k', {'a\\nb', 'c'})", "S.GetStringArray('k').Length", "a\nb\nc", "3")] // separators are not escaped
    [InlineData("S.SetStringArray('k', {})", "S.GetStringArray('k').Length .. ':' .. S.GetStringArray('k')[0]", "", "1:")]
    [InlineData("S.SetVector3('k', System.Numerics.Vector3(1, 2.5, -3))", "tostring(S.GetVector3('k').Y)", "1|2.5|-3", "2.5")]
    public void Arrays_are_stored_as_texts_and_read_back(string set, string get, string stored, string readBack)
    {
        Assert.Equal(true, Eval(set));
        Assert.Equal(stored, PlayerPrefs.GetString("k"));
        // Eval may return a boxed number or boolean, so the result is turned into text first, with
        // a culture that does not vary by machine.
        Assert.Equal(readBack, Convert.ToString(Eval(get), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("S.SetIntArray('k', {})")]
    [InlineData("S.SetFloatArray('k', {})")]
    [InlineData("S.SetBoolArray('k', {})")]
    public void An_empty_numeric_array_stores_nothing(string set)
    {
        // The earlier text shows that a refused write, which returns false, leaves the key as it
        // was.
        PlayerPrefs.SetString("k", "earlier");
        Assert.Equal(false, Eval(set));
        Assert.Equal("earlier", PlayerPrefs.GetString("k"));
    }

    /// <summary>
    /// A default and a count fill an array only when the key is missing: 'stored' holds two parts,
    /// so asking for three nines still gives 1,2.
    /// </summary>
    [Theory]
    [InlineData("joined(S.GetIntArray('missing'))", "")]
    [InlineData("joined(S.GetIntArray('missing', 9, 3))", "9,9,9")]
    [InlineData("joined(S.GetFloatArray('missing', 0.5, 2))", "0.5,0.5")]
    [InlineData("joined(S.GetBoolArray('missing', true, 2))", "true,true")]
    [InlineData("joined(S.GetStringArray('missing', 'x', 2))", "x,x")]
    [InlineData("joined(S.GetStringArray('missing', ';', 'y', 1))", "y")]
    [InlineData("joined(S.GetStringArray('missing'))", "")]
    [InlineData("joined(S.GetIntArray('stored', 9, 3))", "1,2")]
    [InlineData("tostring(S.GetVector3('stored'))", "<0, 0, 0>")] // fewer than three floats
    [InlineData("S.GetBool('two')", "False")]
    [InlineData("S.GetBool('one')", "True")]
    [InlineData("S.GetBool('missing')", "False")]
    [InlineData("S.HasKey('stored')", "True")]
    [InlineData("S.HasKey('missing')", "False")]
    public void Missing_keys_give_empty_or_default_arrays(string expression, string expected)
    {
        PlayerPrefs.SetString("stored", "1|2");
        // GetBool is true for what SetBool wrote but false for 2, so it is not a test for nonzero.
        PlayerPrefs.SetInt("two", 2);
        Eval("S.SetBool('one', true)");
        Assert.Equal(expected, Convert.ToString(Eval(expression), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("1|x", "S.GetIntArray('bad')")]
    [InlineData("True|maybe", "S.GetBoolArray('bad')")]
    [InlineData("", "S.GetFloatArray('bad')")]
    public void A_stored_part_that_does_not_parse_is_an_error_in_the_script(string stored, string get)
    {
        PlayerPrefs.SetString("bad", stored);
        Assert.Contains("not", Assert.Throws<LuaException>(() => Eval(get)).Message);
    }

    [Fact]
    public void SetBool_stores_one_or_zero()
    {
        Assert.Equal(true, Eval("S.SetBool('on', true) and S.SetBool('off', false)"));
        // The default 7 tells a stored zero from a missing key.
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("on"), PlayerPrefs.GetInt("off", 7)));
    }

    [Fact]
    public void Floats_use_the_current_culture_when_stored_and_read()
    {
        // Has to come before the write: German uses a decimal comma, so 1.5 is stored as 1,5. The
        // read runs under the same culture and so parses it again.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

        Assert.Equal(true, Eval("S.SetFloatArray('k', {1.5, -0.25})"));

        Assert.Equal("1,5|-0,25", PlayerPrefs.GetString("k"));
        Assert.Equal("1.5 -0.25", Run("local a = S.GetFloatArray('k'); return a[0] .. ' ' .. a[1]"));
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }
}
