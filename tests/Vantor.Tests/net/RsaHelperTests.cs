/*
 * Checks RSAHelper with the deployment's key pair: reading Base64 DER keys, encrypting, cutting
 * long text into blocks, and signing. Pair builds a helper holding both keys, while the tests of a
 * missing or malformed key pass an empty string for the other one. A key with the wrong structure
 * shows up in one of two ways: a public key leaves its provider null until first use, and a
 * private key makes the constructor throw.
 */
using System.Text;

namespace Vantor.Tests.net;

public sealed class RsaHelperTests
{
    private static string PublicKey => DevDeployment.Settings.ServerPublicKey;

    private static string PrivateKey => DevDeployment.Servers.PrivateKey;

    private static RSAHelper Pair(RSAType type = RSAType.RSA) => new(type, Encoding.UTF8, PrivateKey, PublicKey);

    [Fact]
    public void The_deployment_key_is_read_and_the_long_form_variant_03_83_is_refused()
    {
        // 216 Base64 characters hold 162 bytes, the size of a 1024-bit RSA public key together
        // with its algorithm identifier.
        Assert.Equal(216, PublicKey.Length);
        Assert.True(new RSAHelper(RSAType.RSA, Encoding.UTF8, "", PublicKey).HasPublicKey);

        var der = Convert.FromBase64String(PublicKey);
        Assert.Equal([0x03, 0x81], der[18..20]); // the BIT STRING header after the algorithm identifier
        // In DER, 0x81 announces one length byte and 0x83 announces three, so the header no longer
        // fits the bytes behind it.
        der[19] = 0x83;
        var refused = new RSAHelper(RSAType.RSA, Encoding.UTF8, "", Convert.ToBase64String(der));
        Assert.False(refused.HasPublicKey);
        Assert.Equal("_publicKeyRsaProvider is null", Assert.Throws<InvalidOperationException>(() => refused.Encrypt("x")).Message);
        Assert.Throws<FormatException>(() => new RSAHelper(RSAType.RSA, Encoding.UTF8, "", "not base64!"));
    }

    [Fact]
    public void Encryption_gives_172_characters_that_the_private_key_reads_back()
    {
        var helper = Pair();
        var cipher = helper.Encrypt("{\"SendKey\":1,\"ReceiveKey\":254}");
        // A 1024-bit key gives 128 cipher bytes; Base64 turns these into 43 groups of 4
        // characters, which is 172.
        Assert.Equal(172, cipher.Length);
        Assert.Equal("{\"SendKey\":1,\"ReceiveKey\":254}", helper.Decrypt(cipher));
        Assert.Equal("_privateKeyRsaProvider is null", Assert.Throws<InvalidOperationException>(() => new RSAHelper(RSAType.RSA, Encoding.UTF8, "", PublicKey).Decrypt(cipher)).Message);
    }

    [Fact]
    public void Big_data_is_cut_into_117_byte_blocks()
    {
        var helper = Pair();
        // PKCS#1 padding takes 11 of the 128 bytes in a block and leaves 117, so the 118th
        // character needs a second block.
        var text = new string('a', 118);
        var blocks = helper.EncryptBigData(text);
        var parts = blocks.Split('$');
        Assert.Equal(3, parts.Length);
        // A '$' follows each block, including the last, so two blocks split into three parts.
        Assert.Equal("", parts[2]);
        Assert.Equal(new string('a', 117), helper.Decrypt(parts[0]));
        Assert.Equal("a", helper.Decrypt(parts[1]));
        Assert.Equal("", helper.EncryptBigData(""));
        // The Java form joins the raw blocks before encoding: 2 x 128 = 256 bytes in a single
        // Base64 text.
        Assert.Equal(256, Convert.FromBase64String(helper.EncryptBigDataJava(text)).Length);
    }

    [Theory]
    [InlineData(RSAType.RSA)]
    [InlineData(RSAType.RSA2)]
    public void Signatures_verify_only_for_the_signed_text(RSAType type)
    {
        var helper = Pair(type);
        var sign = helper.Sign("pay 100");
        Assert.True(helper.Verify("pay 100", sign));
        Assert.False(helper.Verify("pay 900", sign));
    }

    /// <summary>
    /// The first key uses a short-form length (30 03), the second has 02 02 where the version's 02
    /// 01 belongs, and the third passes that check but carries version 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData("3003020100", "Unexpected value read binr.ReadUInt16()")]
    [InlineData("30810302020100", "Unexpected version")]
    [InlineData("308103020101", "Unexpected value read binr.ReadByte()")]
    public void A_private_key_of_another_structure_is_refused_with_the_reason(string derHex, string reason)
    {
        var key = Convert.ToBase64String(Convert.FromHexString(derHex));
        var error = Assert.Throws<InvalidDataException>(() => new RSAHelper(RSAType.RSA, Encoding.UTF8, key, ""));
        Assert.Equal(reason, error.Message);
    }
}
