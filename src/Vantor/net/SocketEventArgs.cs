namespace Vantor;

/// <summary>Arguments of <see cref="SocketClient.ConnectCompleted"/>.</summary>
public sealed class SocketEventArgs : EventArgs
{
    public byte[]? Data { get; set; }
}
