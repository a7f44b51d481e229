/*
 * Checks the path, digest and file helpers of Util directly from C#, without Lua. The fixture's
 * Root is the folder in which WriteFile creates the files under test, and the expected paths are
 * built from it. Failure cases check the exception type and its text, since callers see the
 * function name and the reason there.
 */
namespace Vantor.Tests.util;

public sealed class UtilPathAndFileTests : ShellTest
{
    [Fact]
    public void Paths_end_in_a_slash_and_use_the_lower_case_data_folder()
    {
        var data = Path.Combine(Root, "data");
        var streaming = Path.Combine(Root, "streaming");
        // Path.Combine adds no trailing separator, so the slash in the expected text is the one
        // the property itself has to append; callers can join a file name directly.
        Assert.Equal(data + "/vantor/", Util.DataPath);
        Assert.Equal(data + "/", Util.RawPath);
        Assert.Equal(streaming + "/", Util.AppContentPath());
        Assert.Equal("file://" + streaming + "/", Util.streamingAssetsPathWWW);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Text_digests_agree_and_differ_only_in_letter_case(string text, string expected)
    {
        Assert.Equal(expected, Util.md5(text));
        Assert.Equal(expected, Util.GetMD5(text));
        Assert.Equal(expected, Util.GetMD5String(text));
        // This digest alone is in upper case, so its text does not equal the others' without a
        // case change.
        Assert.Equal(expected.ToUpperInvariant(), Util.MD5EncryptPassword(text));
    }

    [Fact]
    public void Digests_of_null_are_argument_errors()
    {
        Assert.Equal("password", Assert.Throws<ArgumentNullException>(() => Util.MD5EncryptPassword(null!)).ParamName);
        Assert.Throws<ArgumentNullException>(() => Util.md5(null!));
        // Each byte gives two lower-case digits with the leading zero kept: 0x00 becomes 00, not
        // 0.
        Assert.Equal("00ff10", Util.GetbyteToString([0x00, 0xFF, 0x10]));
    }

    /// <summary>
    /// The division rounds down: 2047 bytes are 1 KiB, and 1,048,575 bytes, one short of 1024 KiB,
    /// count as 1023.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1023, 0)]
    [InlineData(1024, 1)]
    [InlineData(2047, 1)]
    [InlineData(1_048_575, 1023)]
    public void File_length_counts_whole_KiB(int bytes, long expected)
    {
        var path = WriteFile("sized.bin", new byte[bytes]);
        Assert.Equal(expected, Util.fileLength(path));
    }

    [Fact]
    public void File_digest_is_lower_case_and_leaves_the_file_free()
    {
        var path = WriteFile("abc.txt", "abc"u8.ToArray());
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(path));
        // On Windows this delete would throw if the digest had left its read handle open.
        File.Delete(path);
    }

    [Fact]
    public void File_failures_name_the_function_and_the_reason()
    {
        var missing = Path.Combine(Root, "missing.bin");
        var md5 = Assert.Throws<IOException>(() => Util.md5file(missing));
        Assert.StartsWith("md5file() fail, error:Could not find file", md5.Message);
        // The original exception is kept inside the IOException, so the cause can still be told by
        // type.
        Assert.IsType<FileNotFoundException>(md5.InnerException);
        Assert.StartsWith("fileLength() fail, error:Could not find file", Assert.Throws<IOException>(() => Util.fileLength(missing)).Message);
    }

    /// <summary>
    /// The directory is cut off before the dot is looked for: a/b/c.tar.gz becomes c.tar.gz and
    /// then c, and the dot in x.y/z does not shorten z.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.tar.gz", "c")]
    [InlineData("readme", "readme")]
    [InlineData("dir/", "")]
    [InlineData("x/.hidden", "")]
    [InlineData("x.y/z", "z")]
    public void File_name_is_the_last_part_before_its_first_dot(string path, string expected) =>
        Assert.Equal(expected, Util.GetFileName(path));

    [Fact]
    public void Calling_Lua_without_a_Lua_manager_gives_null()
    {
        Assert.Null(Util.CallMethod("HallManager", "OnResume"));
        // There is no result to compare; the call passes by not throwing.
        Util.ClearMemory();
        Assert.True(Util.CheckEnvironment());
    }
}
