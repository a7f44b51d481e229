using System.Text;

namespace Vantor.DevServer.Game;

/// <summary>The protocol parameters a game server shares with its clients, and the private key only it holds.</summary>
public sealed class GameProtocol
{
    public GameProtocol(DeploymentSettings deployment, string privateKey)
    {
        SendByteMap = NetworkSettings.SendByteMap(deployment);
        RecvByteMap = NetworkSettings.RecvByteMap(deployment);
        KeySchedule = NetworkSettings.KeySchedule(deployment);
        MaxBodyBytes = deployment.SocketMaxBodyBytes;
        PrivateKey = new RSAHelper(RSAType.RSA, Encoding.UTF8, privateKey, "");
    }

    public static GameProtocol From(DevServerSettings settings) => new(settings.Deployment, settings.PrivateKey);

    public byte[] SendByteMap { get; }

    public byte[] RecvByteMap { get; }

    public XorKeySchedule KeySchedule { get; }

    public int MaxBodyBytes { get; }

    public RSAHelper PrivateKey { get; }
}
