/*
 * Checks the client's message body encoding against the development server's cipher and against
 * plain reference loops. Sending with flags 6 substitutes bytes through a table, computes a check
 * code and then applies a rolling XOR; receiving undoes this in reverse. The client's keys live in
 * static state on DataAnalyzer and advance with each body, so client and server must start from
 * the same pair and process the same bodies in the same order.
 */
using Vantor.DevServer.Game;

namespace Vantor.Tests.net;

/// <summary>The substitution, check codes and rolling XOR with the development deployment's tables.</summary>
public sealed class BodyTransformTests : ShellTest
{
    /// <summary>
    /// The settings and keys are static, so they are set again before each test; otherwise keys
    /// advanced by one test would leak into the next.
    /// </summary>
    public BodyTransformTests()
    {
        DeploymentSettings.Use(DevDeployment.Settings);
        DataAnalyzer.tagEncryptKey = default;
    }

    private static byte[] SendMap => NetworkSettings.SendByteMap(DevDeployment.Settings);

    [Fact]
    public void The_check_code_is_the_twos_complement_of_the_plain_sum_and_the_receiver_verifies_it()
    {
        byte[] body = [1, 2, 3];
        Assert.True(DataAnalyzer.mappedBuffer(body, out var check));
        // The sum is taken over the bytes before substitution: 1 + 2 + 3 = 6, and 256 - 6 = 250 =
        // 0xFA.
        Assert.Equal(0xFA, check);
        Assert.Equal([SendMap[1], SendMap[2], SendMap[3]], body);
        Assert.False(DataAnalyzer.mappedBuffer([], out var none));
        Assert.Equal(0, none);

        // What the server sends for 01 02 03 is restored and accepted with FA, rejected with FB.
        var server = new ServerCipher(DevProtocol);
        var wire = server.Packet(9, EncryptFlags.Mapped, [1, 2, 3])[TCP_HeadNew.Size..];
        // Restoring works in place, so the copy keeps the wire bytes intact for the second,
        // rejected attempt.
        var accepted = (byte[])wire.Clone();
        Assert.True(DataAnalyzer.unMappedBuffer(accepted, 0xFA));
        Assert.Equal([1, 2, 3], accepted);
        Assert.False(DataAnalyzer.unMappedBuffer(wire, 0xFB));
    }

    [Fact]
    public void The_xor_key_rolls_by_index_and_carries_over_to_the_next_body()
    {
        var schedule = new XorKeySchedule(addend: 7, modulus: 250);
        byte key = 5;
        byte[] body = [0x10, 0x20, 0x30, 0x40];
        schedule.Apply(body, ref key);
        // keys: 5, (0*5+7)%250=7, (1*7+7)=14, (2*14+7)=35, then (3*35+7)=112
        Assert.Equal([0x10 ^ 5, 0x20 ^ 7, 0x30 ^ 14, 0x40 ^ 35], body);
        Assert.Equal(112, key);

        // The key carries over but the index restarts at 0 with each body. Both runs use key 35
        // for the fourth byte; then the split one gets (0*35+7) = 7 and the joined one (3*35+7) =
        // 112, so they differ from the fifth byte on.
        byte[] first = [1, 2, 3], second = [4, 5, 6];
        byte[] joined = [1, 2, 3, 4, 5, 6];
        byte k1 = 77, k2 = 77;
        schedule.Apply(first, ref k1);
        schedule.Apply(second, ref k1);
        schedule.Apply(joined, ref k2);
        Assert.NotEqual([.. first, .. second], joined);
    }

    [Fact]
    public void The_xor_key_update_is_the_signed_32_bit_remainder_for_every_modulus()
    {
        var random = new Random(7);
        // Modulus 1 forces the key to 0 after the first byte, while 256 lets it reach 255. The
        // fixed seed makes a failure repeatable.
        foreach (int modulus in new[] { 1, 2, 7, 200, 251, 252, 255, 256 })
        {
            var schedule = new XorKeySchedule(random.Next(256), modulus);
            var body = new byte[3000];
            random.NextBytes(body);
            var expected = (byte[])body.Clone();
            byte key = (byte)random.Next(255), naiveKey = key;
            for (int i = 0; i < expected.Length; i++)
            {
                expected[i] ^= naiveKey;
                naiveKey = (byte)unchecked((i * naiveKey + schedule.Addend) % modulus);
            }
            schedule.Apply(body, ref key);
            Assert.Equal(expected, body);
            Assert.Equal(naiveKey, key);
        }
    }

    /// <summary>
    /// The lengths lie on and around powers of two, so code that handles bytes in blocks also meets
    /// leftover bytes and bodies shorter than a block.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(17)]
    [InlineData(33)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(301)]
    public void Substitution_check_codes_and_xor_match_a_byte_by_byte_reference_at_every_length(int length)
    {
        var random = new Random(length);
        var table = Enumerable.Range(0, 256).Select(v => (byte)v).ToArray();
        random.Shuffle(table);
        var body = new byte[length];
        random.NextBytes(body);
        var substituted = body.Select(v => table[v]).ToArray();

        var mapped = (byte[])body.Clone();
        // When the sum is a multiple of 256 the subtraction gives 256, which the cast turns into
        // 0.
        Assert.Equal((byte)(256 - body.Sum(v => v) % 256), ByteSubstitution.Map(mapped, table));
        Assert.Equal(substituted, mapped);
        byte outputCheck = (byte)(256 - substituted.Sum(v => v) % 256);
        var accepted = (byte[])body.Clone();
        // Unmap applies the table as given and does not invert it. Its check covers the bytes
        // after substitution, unlike Map's, which covers those before.
        Assert.True(ByteSubstitution.Unmap(accepted, table, outputCheck));
        Assert.Equal(substituted, accepted);
        Assert.False(ByteSubstitution.Unmap((byte[])body.Clone(), table, (byte)(outputCheck + 1)));

        var schedule = new XorKeySchedule(addend: 93, modulus: 251);
        byte key = 200, naiveKey = key;
        var xored = (byte[])body.Clone();
        var expected = (byte[])body.Clone();
        for (int i = 0; i < length; i++)
        {
            expected[i] ^= naiveKey;
            naiveKey = (byte)((i * naiveKey + 93) % 251);
        }
        schedule.Apply(xored, ref key);
        Assert.Equal(expected, xored);
        Assert.Equal(naiveKey, key);
    }

    [Fact]
    public void Flags_six_substitute_then_xor_on_send_and_restore_in_reverse_at_the_server_and_back()
    {
        DataAnalyzer.MakeKeyPair();
        var keys = DataAnalyzer.tagEncryptKey;
        var server = new ServerCipher(DevProtocol);
        server.UseClientKeys(keys.SendKey, keys.ReceiveKey);
        var buffers = new ByteArrays();
        // Neither side's keys are reset between rounds, so the later rounds pass only if client
        // and server advance their keys alike in both directions.
        for (int round = 0; round < 3; round++)
        {
            byte[] plain = [.. Enumerable.Range(round, 40).Select(i => (byte)(i * 37))];
            var packet = DataAnalyzer.EncryptMsgBuffer(new SendMsgQueue(500 + round, (byte[])plain.Clone(), 6))!;
            var head = TCP_HeadNew.ReadFrom(packet);
            Assert.Equal((500u + (uint)round, (byte)6, (uint)plain.Length), (head.MsgId, head.EncryptType, head.DataLen));
            var body = packet[TCP_HeadNew.Size..];
            Assert.NotEqual(plain, body);
            Assert.True(server.Restore(head, body));
            Assert.Equal(plain, body);

            var reply = server.Packet(head.MsgId, 6, plain);
            var restored = DataAnalyzer.DataAnalysisNew(TCP_HeadNew.ReadFrom(reply), reply[TCP_HeadNew.Size..], buffers);
            Assert.Equal(plain, restored);
        }
    }

    [Fact]
    public void A_failed_check_is_logged_and_leaves_the_receive_key_advanced()
    {
        DataAnalyzer.tagEncryptKey = new TagEncryptKey { SendKey = 3, ReceiveKey = 3 };
        var server = new ServerCipher(DevProtocol);
        server.UseClientKeys(3, 3);
        var bad = server.Packet(77, 6, [1, 2, 3, 4]);
        // Byte 5 of the header, after the four-byte id and the flags, holds the check code.
        // Changing it makes the check fail while the body stays intact.
        bad[5] ^= 1;
        Assert.Null(DataAnalyzer.DataAnalysisNew(TCP_HeadNew.ReadFrom(bad), bad[TCP_HeadNew.Size..], new ByteArrays()));
        Assert.Contains(Log, l => l.StartsWith("msg:77===========Map解密失败!=======================checkCode:", StringComparison.Ordinal));
        // The next body restores: both sides' keys moved over the failed one.
        var good = server.Packet(78, 6, [9, 9]);
        Assert.Equal([9, 9], DataAnalyzer.DataAnalysisNew(TCP_HeadNew.ReadFrom(good), good[TCP_HeadNew.Size..], new ByteArrays()));
    }

    [Fact]
    public void A_header_only_message_with_flags_six_has_check_code_zero_and_leaves_the_keys()
    {
        DataAnalyzer.tagEncryptKey = new TagEncryptKey { SendKey = 11, ReceiveKey = 22 };
        var packet = DataAnalyzer.EncryptMsgBuffer(new SendMsgQueue(5, [], 6))!;
        // The ten header bytes are the id 5 with its lowest byte first, the flags, the check code
        // and a four-byte length of zero.
        Assert.Equal("05000000" + "06" + "00" + "00000000", Hex(packet));
        Assert.Equal((11, 22), (DataAnalyzer.tagEncryptKey.SendKey, DataAnalyzer.tagEncryptKey.ReceiveKey));
        byte[] raw = [1, 2];
        // With the Packet flag the caller's own array comes back, with no header added.
        Assert.Same(raw, DataAnalyzer.EncryptMsgBuffer(new SendMsgQueue(5, raw, EncryptFlags.Packet)));
    }

    [Fact]
    public void Key_pairs_are_fresh_values_below_255_written_as_compact_json()
    {
        var seen = new HashSet<int>();
        // 40000 drawn values make it practically impossible to miss one of 255 by chance. Finding
        // 255 distinct values, with 255 itself absent, means byte-sized keys cover 0 to 254.
        for (int i = 0; i < 20000; i++)
        {
            var json = DataAnalyzer.MakeKeyPair();
            var keys = DataAnalyzer.tagEncryptKey;
            Assert.Equal($"{{\"SendKey\":{keys.SendKey},\"ReceiveKey\":{keys.ReceiveKey}}}", json);
            seen.Add(keys.SendKey);
            seen.Add(keys.ReceiveKey);
        }
        Assert.DoesNotContain(255, seen);
        Assert.Equal(255, seen.Count);
    }

    private static GameProtocol DevProtocol => GameProtocol.From(DevDeployment.Servers);

    /// <summary>
    /// Gives lowercase digits, so expected strings must be lowercase too.
    /// </summary>
    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
}
