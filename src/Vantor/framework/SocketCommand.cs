using Vexal;

namespace Vantor;

/// <summary>
/// Forwards a "DispatchMessage" from native code to the scripts: its body is a pair of the message key
/// (an integer) and the byte buffer, passed to "Network"."OnSocket" in that order.
/// </summary>
public sealed class SocketCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        var body = message.Body;
        if (body is null)
            return;
        if (!TrySplit(body, out int key, out var buffer))
        {
            Debug.LogError($"\"{message.Name}\" needs a pair of message key (int) and byte buffer as its body, not a {body.GetType().Name}; nothing was forwarded.");
            return;
        }
        Util.CallMethod("Network", "OnSocket", key, buffer);
    }

    /// <summary>Reads a KeyValuePair with an int key, whatever the buffer's type.</summary>
    private static bool TrySplit(object body, out int key, out object? buffer)
    {
        var type = body.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>) && type.GenericTypeArguments[0] == typeof(int))
        {
            key = (int)type.GetProperty(nameof(KeyValuePair<int, object>.Key))!.GetValue(body)!;
            buffer = type.GetProperty(nameof(KeyValuePair<int, object>.Value))!.GetValue(body);
            return true;
        }
        key = 0;
        buffer = null;
        return false;
    }
}
