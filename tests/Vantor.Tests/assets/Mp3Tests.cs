/*
 * Pins down the byte transforms of Mp3: ABWav, an XOR with a repeating key that changes the array
 * it is given, and the DecodeMp and EncodeMp pair around the XXTEA cipher. The XOR is held against
 * a plain byte-by-byte definition. The cipher is held against fixed ciphertexts as well as a round
 * trip, because a round trip alone would also pass if both directions were wrong in the same way.
 */
using System.Text;
using Mp3Tools;

namespace Vantor.Tests.assets;

public sealed class Mp3Tests
{
    private const string Key = "Vx!qT#zr.Lm&Wp?Ke%";

    [Fact]
    public void ABWav_repeats_the_key_every_18_bytes_and_undoes_itself()
    {
        // The cast wraps above 255, so i = 37 gives 259 - 256 = 3. The clone below keeps these
        // values, since ABWav overwrites its argument.
        var original = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
        var data = (byte[])original.Clone();
        var keyBytes = Encoding.UTF8.GetBytes(Key);

        Assert.Same(data, Mp3.ABWav(data, Key));
        for (int i = 0; i < data.Length; i++)
            Assert.Equal((byte)(original[i] ^ keyBytes[i % 18]), data[i]);
        Assert.Equal((byte)(original[18] ^ keyBytes[0]), data[18]);

        Mp3.ABWav(data, Key);
        Assert.Equal(original, data);
    }

    /// <summary>
    /// 288 is 16 whole keys and also nine 32-byte blocks, so 287, 288 and 289 lie just before, on
    /// and after a point where key and block boundaries meet. 10,000 leaves a remainder against
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(287)]
    [InlineData(288)]
    [InlineData(289)]
    [InlineData(10_000)]
    public void ABWav_vector_path_matches_the_plain_definition_at_every_length(int length)
    {
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 5)).ToArray();
        // ToArray must run before ABWav does: a lazy query would read data after it was
        // overwritten.
        var expected = data.Select((b, i) => (byte)(b ^ Key[i % 18])).ToArray();
        Assert.Equal(expected, Mp3.ABWav(data, Key));
    }

    [Fact]
    public void ABWav_leaves_empty_inputs_and_empty_keys_alone()
    {
        var data = new byte[] { 1, 2, 3 };
        Assert.Equal([1, 2, 3], Mp3.ABWav(data, ""));
        Assert.Empty(Mp3.ABWav([], Key));
        Assert.Null(Mp3.ABWav(null!, Key));
    }

    [Fact]
    public void Decrypt_inverts_the_published_xxtea_test_vector()
    {
        // The zero key enciphers two zero words to these, per the algorithm's authors' reference code.
        var v = new uint[] { 0x053704ab, 0x575d8c80 };
        Assert.Equal(new uint[] { 0, 0 }, Mp3.Decrypt(v, [0, 0, 0, 0]));
        Assert.Equal(new uint[] { 0x053704ab, 0x575d8c80 }, Mp3.Encrypt([0, 0], [0, 0, 0, 0]));
    }

    [Fact]
    public void DecodeMp_gives_back_exactly_the_script_bytes()
    {
        // print('hi') padded to three words plus its length, enciphered under the key by a C reference implementation
        var scrambled = Convert.FromHexString("e731ac2aa485a2589c221b04b398621b");
        // The 16 bytes are four words. The last word holds 11, the length of the text, which lets
        // DecodeMp drop the one padding byte.
        Assert.Equal("print('hi')", Encoding.ASCII.GetString(Mp3.DecodeMp(scrambled, Encoding.ASCII.GetBytes(Key))));

        // The five Arabic letters take two bytes each, which makes 31 bytes in all: not a multiple
        // of four, so the padding has to be cut off again.
        var script = Encoding.UTF8.GetBytes("return { text = \"مرحبا\" }\n");
        Assert.Equal(script, Mp3.DecodeMp(Mp3.EncodeMp(script, Encoding.ASCII.GetBytes(Key)), Encoding.ASCII.GetBytes(Key)));
        Assert.Empty(Mp3.DecodeMp([], Encoding.ASCII.GetBytes(Key)));
    }

    [Fact]
    public void DecodeMp_takes_a_single_word_as_the_count_and_refuses_counts_out_of_range()
    {
        var key = Encoding.ASCII.GetBytes(Key);
        // The single word serves as count and data at once: read little-endian it is 2, and its
        // own first two bytes, 2 and 0, come back. A count of 9 exceeds the four bytes there are,
        // hence the exception below.
        Assert.Equal([2, 0], Mp3.DecodeMp([2, 0, 0], key));                   // 1-4 bytes: one zero-padded word, not deciphered
        Assert.Throws<InvalidDataException>(() => Mp3.DecodeMp([9, 0, 0, 0], key));

        var scrambled = Mp3.EncodeMp(Encoding.ASCII.GetBytes("print(1)"), key);
        byte[]? wrong = null;
        var error = Record.Exception(() => wrong = Mp3.DecodeMp(scrambled, Encoding.ASCII.GetBytes("another key of 18!")));
        // A wrong key scrambles the count too. It mostly falls out of range and throws, but it may
        // land in range by chance, so other text is accepted as well.
        Assert.True(error is InvalidDataException || (wrong is not null && Encoding.ASCII.GetString(wrong) != "print(1)"));
    }
}
