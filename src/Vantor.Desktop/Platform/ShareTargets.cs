using Vexal;

namespace Vantor.Desktop.Platform;

/// <summary>Where the desktop share sheet sends a share: the clipboard, the pictures folder, an e-mail, a WhatsApp web chat.</summary>
internal static class ShareTargets
{
    public const string Clipboard = "clipboard";
    public const string Pictures = "pictures";
    public const string Mail = "mail";
    public const string WhatsApp = "whatsapp";

    /// <summary>The targets that can take <paramref name="share"/>: saving needs a file.</summary>
    public static IReadOnlyList<string> For(NativeShare share) =>
        share.Files.Count > 0 ? [Clipboard, Pictures, Mail, WhatsApp] : [Clipboard, Mail, WhatsApp];

    /// <summary>Sends the share to the target.</summary>
    /// <exception cref="IOException">The picture cannot be saved.</exception>
    /// <exception cref="UnauthorizedAccessException">The pictures folder may not be written.</exception>
    public static void Send(string target, NativeShare share)
    {
        switch (target)
        {
            case Clipboard:
                Input.Clipboard = share.Url.Length > 0 ? share.Url : share.Text;
                Debug.Log("Share: the link is on the clipboard.");
                break;
            case Pictures:
                foreach (var file in share.Files)
                    Debug.Log("Share: the picture was saved as " + SavePicture(file, PicturesFolder.Resolve()));
                break;
            case Mail:
                Application.OpenURL("mailto:?subject=" + Uri.EscapeDataString(share.Title) + "&body=" + Uri.EscapeDataString(Message(share, "\n")));
                break;
            case WhatsApp:
                Application.OpenURL(WhatsAppLink.ForText(Message(share, " ")));
                break;
            default:
                throw new ArgumentException($"\"{target}\" is no share target; use one of {Clipboard}, {Pictures}, {Mail}, {WhatsApp}.", nameof(target));
        }
    }

    /// <summary>Writes the file into the folder under its name, numbered when the name is taken; returns the path.</summary>
    public static string SavePicture(ShareFile file, string folder)
    {
        Directory.CreateDirectory(folder);
        var stem = Path.GetFileNameWithoutExtension(file.FileName);
        var extension = Path.GetExtension(file.FileName);
        var path = Path.Combine(folder, file.FileName);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem} ({n}){extension}");
        File.WriteAllBytes(path, file.ReadBytes());
        return path;
    }

    private static string Message(NativeShare share, string separator) =>
        string.Join(separator, new[] { share.Text, share.Url }.Where(s => s.Length > 0));
}
