using System.IO.Compression;

namespace Vexal;

/// <summary>
/// An opened bundle container: the zip archive and its parsed index. Entry reads are checked against
/// the archive's declared size and CRC, and serialised, so any thread may read.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private const long MaxIndexBytes = 4L << 20;
    private const long MaxEntryBytes = 512L << 20;

    private readonly ZipArchive _zip;
    private readonly Lock _gate = new();

    private BundleArchive(ZipArchive zip, BundleIndex index)
    {
        _zip = zip;
        Index = index;
    }

    public BundleIndex Index { get; }

    /// <summary>Reads the archive's directory and index, checking that every listed entry is there.</summary>
    /// <param name="progress">Told the fraction done, 0 to 1, as the open goes on.</param>
    /// <exception cref="InvalidDataException">The bytes are no bundle, or a damaged one; the message says why.</exception>
    public static BundleArchive Open(byte[] data, Action<float> progress)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"they are not a zip archive, so no bundle ({e.Message})");
        }
        try
        {
            progress(0.3f);
            var indexEntry = zip.GetEntry(BundleIndex.EntryName)
                ?? throw new InvalidDataException($"the zip archive holds no {BundleIndex.EntryName}, so it is no bundle");
            var index = BundleIndex.Parse(ReadChecked(indexEntry, MaxIndexBytes));
            progress(0.5f);
            for (int i = 0; i < index.Assets.Count; i++)
            {
                var asset = index.Assets[i];
                if (zip.GetEntry(asset.Entry) is null)
                    throw new InvalidDataException($"the bundle is damaged: the asset \"{asset.Name}\" is in entry \"{asset.Entry}\", which the archive lacks");
                progress(0.5f + 0.45f * (i + 1) / index.Assets.Count);
            }
            return new BundleArchive(zip, index);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <exception cref="InvalidDataException">The entry is missing, too large, or its bytes do not match its size and CRC.</exception>
    public byte[] ReadEntry(string entryName)
    {
        lock (_gate)
        {
            var entry = _zip.GetEntry(entryName) ?? throw new InvalidDataException($"the archive has no entry \"{entryName}\"");
            return ReadChecked(entry, MaxEntryBytes);
        }
    }

    private static byte[] ReadChecked(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit)
            throw new InvalidDataException($"the entry \"{entry.FullName}\" declares {entry.Length} bytes, more than the {limit} allowed");
        var bytes = new byte[entry.Length];
        try
        {
            using var stream = entry.Open();
            stream.ReadExactly(bytes);
            if (stream.ReadByte() != -1)
                throw new InvalidDataException("it holds more bytes than it declares");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new InvalidDataException($"the entry \"{entry.FullName}\" is damaged ({e.Message})");
        }
        if (Crc32.Compute(bytes) != entry.Crc32)
            throw new InvalidDataException($"the entry \"{entry.FullName}\" is damaged (its CRC does not match its bytes)");
        return bytes;
    }

    public void Dispose()
    {
        lock (_gate)
            _zip.Dispose();
    }
}
