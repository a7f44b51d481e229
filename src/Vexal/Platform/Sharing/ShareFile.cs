namespace Vexal;

/// <summary>A file attached to a share: a picture under a file name, or a file on disk.</summary>
public sealed record ShareFile(string FileName, Texture2D? Picture, string? FilePath)
{
    /// <summary>The file's bytes: the picture as PNG, or the file's content.</summary>
    public byte[] ReadBytes() => Picture is not null ? Picture.EncodeToPNG() : File.ReadAllBytes(FilePath!);
}
