namespace Vantor.Desktop.Platform;

/// <summary>The web link that opens a chat with a number and a prepared message.</summary>
internal static class WhatsAppLink
{
    /// <summary>"https://wa.me/" + the number's digits + "?text=" + the escaped message.</summary>
    /// <exception cref="ArgumentException">The number has no digits.</exception>
    public static string For(string phoneNumber, string message)
    {
        var digits = new string(phoneNumber.Where(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0)
            throw new ArgumentException($"\"{phoneNumber}\" is not a phone number: it has no digits.", nameof(phoneNumber));
        return "https://wa.me/" + digits + "?text=" + Uri.EscapeDataString(message);
    }

    /// <summary>"https://wa.me/?text=" + the escaped message: the player picks the chat.</summary>
    public static string ForText(string message) => "https://wa.me/?text=" + Uri.EscapeDataString(message);
}
