/*
 * Keeps the list of open purchases in memory and mirrors it to one JSON file. The constructor
 * loads the file, and after that Add and Close change the list first and then write all of it
 * through Save. A missing file gives an empty list, and one that does not parse is moved aside.
 */
using System.Text.Json;
using Vexal;

namespace Vantor.Desktop.Platform;

/// <summary>A purchase the player confirmed that the game has not closed yet.</summary>
internal sealed record PendingPurchase(string Token, string ProductId);

/// <summary>The test store's open purchases, kept in a JSON file that is replaced whole on every change.</summary>
internal sealed class PendingPurchases
{
    private readonly string _path;
    private readonly List<PendingPurchase> _open;

    public PendingPurchases(string path)
    {
        _path = path;
        _open = Load(path);
    }

    public IReadOnlyList<PendingPurchase> Open => _open;

    public void Add(PendingPurchase purchase)
    {
        _open.Add(purchase);
        Save();
    }

    public bool Close(string token)
    {
        // An unknown token returns false without touching the file, so closing the same purchase
        // twice is harmless.
        if (_open.RemoveAll(p => p.Token == token) == 0)
            return false;
        Save();
        return true;
    }

    private static List<PendingPurchase> Load(string path)
    {
        if (!File.Exists(path))
            return [];
        try
        {
            return JsonSerializer.Deserialize<List<PendingPurchase>>(File.ReadAllText(path)) ?? [];
        }
        catch (JsonException e)
        {
            var kept = path + ".damaged";
            File.Move(path, kept, overwrite: true);
            Debug.LogError($"The test store's purchase file {path} is damaged ({e.Message}); it was moved to {kept} and the store starts with no open purchases.");
            return [];
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // The new content goes to a neighbouring file and is then renamed over the old one, so an
        // interrupted write leaves the previous list readable.
        var temporary = _path + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(_open));
        File.Move(temporary, _path, overwrite: true);
    }
}
