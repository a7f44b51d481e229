namespace Vantor;

/// <summary>The signature hash of an <see cref="RSAHelper"/>: SHA-1 or SHA-256.</summary>
public enum RSAType
{
    RSA = 0,
    RSA2 = 1,
}
