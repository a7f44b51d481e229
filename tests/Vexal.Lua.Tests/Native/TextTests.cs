namespace Vexal.Lua.Tests.Native;

/// <summary>Strings into Lua as UTF-8 and back, across the lengths where the ASCII copy changes its steps.</summary>
public sealed class TextTests : IDisposable
{
    private readonly LuaState _lua = new();

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string>();
        foreach (int length in new[] { 0, 1, 15, 16, 17, 31, 32, 33, 63, 64, 100, 511, 512, 513, 2000 })
        {
            var ascii = string.Concat(Enumerable.Range(0, length).Select(i => (char)('!' + i % 90)));
            data.Add(ascii);
            if (length == 0)
                continue;
            // One non-ASCII character at the start, in the overlapped last step, and at the end.
            foreach (int at in new HashSet<int> { 0, Math.Max(0, length - 20), length - 1 })
                data.Add(ascii[..at] + "é" + ascii[(at + 1)..]);
        }
        data.Add("日本語 and emoji 🎲 mixed");
        data.Add(new string('ж', 200)); // fits the stack buffer as characters, not as UTF-8
        return data;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Strings_arrive_as_their_UTF8_bytes_and_come_back_equal(string text)
    {
        using var echo = (LuaFunction)_lua.DoString("return function(s) return #s, s end")[0]!;
        var results = echo.Call(text);
        Assert.Equal((double)System.Text.Encoding.UTF8.GetByteCount(text), results[0]);
        Assert.Equal(text, results[1]);
    }

    public void Dispose() => _lua.Dispose();
}
