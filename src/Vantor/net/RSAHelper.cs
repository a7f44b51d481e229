using System.Security.Cryptography;
using System.Text;

namespace Vantor;

/// <summary>
/// RSA keys given as base64 text: encryption (PKCS #1 v1.5) to base64, decryption, signatures with
/// SHA-1 or SHA-256. The public key is a SubjectPublicKeyInfo, the private key a PKCS #1 RSAPrivateKey.
/// </summary>
public sealed class RSAHelper
{
    /// <summary>The largest PKCS #1 v1.5 plaintext of a 1024-bit key; the block size of the big-data forms.</summary>
    public const int BlockBytes = 117;

    private readonly RSA? _privateKeyRsaProvider;
    private readonly RSA? _publicKeyRsaProvider;
    private readonly HashAlgorithmName _hashAlgorithmName;
    private readonly Encoding _encoding;

    /// <exception cref="FormatException">A key text is not base64.</exception>
    /// <exception cref="InvalidDataException">The private key is not of the expected structure.</exception>
    public RSAHelper(RSAType rsaType, Encoding encoding, string privateKey, string publicKey)
    {
        _encoding = encoding;
        if (!string.IsNullOrEmpty(privateKey))
            _privateKeyRsaProvider = CreateRsaProviderFromPrivateKey(privateKey);
        if (!string.IsNullOrEmpty(publicKey))
            _publicKeyRsaProvider = CreateRsaProviderFromPublicKey(publicKey);
        _hashAlgorithmName = rsaType == RSAType.RSA ? HashAlgorithmName.SHA1 : HashAlgorithmName.SHA256;
    }

    public bool HasPublicKey => _publicKeyRsaProvider is not null;

    public string Encrypt(string text) =>
        Convert.ToBase64String(PublicKey().Encrypt(Encoding.UTF8.GetBytes(text), RSAEncryptionPadding.Pkcs1));

    public string Decrypt(string cipherText)
    {
        var key = _privateKeyRsaProvider ?? throw new InvalidOperationException("_privateKeyRsaProvider is null");
        return Encoding.UTF8.GetString(key.Decrypt(Convert.FromBase64String(cipherText), RSAEncryptionPadding.Pkcs1));
    }

    public string Sign(string data)
    {
        var key = _privateKeyRsaProvider ?? throw new InvalidOperationException("_privateKeyRsaProvider is null");
        return Convert.ToBase64String(key.SignData(_encoding.GetBytes(data), _hashAlgorithmName, RSASignaturePadding.Pkcs1));
    }

    public bool Verify(string data, string sign) =>
        PublicKey().VerifyData(_encoding.GetBytes(data), Convert.FromBase64String(sign), _hashAlgorithmName, RSASignaturePadding.Pkcs1);

    /// <summary>Each 117-byte block of the UTF-8 text encrypted on its own, as base64 followed by "$".</summary>
    public string EncryptBigData(string dataStr)
    {
        var text = new StringBuilder();
        foreach (var block in Blocks(dataStr))
            text.Append(Convert.ToBase64String(block)).Append('$');
        return text.ToString();
    }

    /// <summary>Each 117-byte block of the UTF-8 text encrypted on its own; the ciphertexts joined and written as one base64 text.</summary>
    public string EncryptBigDataJava(string dataStr) => Convert.ToBase64String(Blocks(dataStr).SelectMany(b => b).ToArray());

    private List<byte[]> Blocks(string dataStr)
    {
        var key = PublicKey();
        var bytes = Encoding.UTF8.GetBytes(dataStr);
        var blocks = new List<byte[]>();
        for (int start = 0; start < bytes.Length; start += BlockBytes)
            blocks.Add(key.Encrypt(bytes.AsSpan(start, Math.Min(BlockBytes, bytes.Length - start)).ToArray(), RSAEncryptionPadding.Pkcs1));
        return blocks;
    }

    private RSA PublicKey() => _publicKeyRsaProvider ?? throw new InvalidOperationException("_publicKeyRsaProvider is null");

    private static RSA? CreateRsaProviderFromPublicKey(string publicKeyString)
    {
        if (RsaKeyReader.ReadPublicKey(Convert.FromBase64String(publicKeyString)) is not { } parameters)
            return null;
        var rsa = RSA.Create();
        try
        {
            rsa.ImportParameters(parameters);
            return rsa;
        }
        catch (CryptographicException)
        {
            rsa.Dispose();
            return null;
        }
    }

    private static RSA CreateRsaProviderFromPrivateKey(string privateKey)
    {
        var rsa = RSA.Create();
        rsa.ImportParameters(RsaKeyReader.ReadPrivateKey(Convert.FromBase64String(privateKey)));
        return rsa;
    }
}
