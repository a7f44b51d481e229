using Vantor.ArtGen.Art;
using Vantor.ArtGen.Drawing;

namespace Vantor.ArtGen;

/// <summary>
/// Writes the sample content's art into its package sources below a content root. Assets of a template
/// must lie in the template's own bundle folder, so pictures that several templates use are written
/// into each of those folders. The same code always writes the same bytes.
/// </summary>
public static class ContentArt
{
    public const string HallBundles = "hall/bundles/Frabels";

    private static readonly string[] MascotFiles = [Mascot.TextureName + ".png", "MascotAtlas.txt", "MascotSkeleton.json"];

    /// <summary>Every bundle folder (below the content root) and the pictures and atlases it gets.</summary>
    public static IReadOnlyList<(string Folder, string[] Assets)> Layout { get; } =
    [
        ($"{HallBundles}/Login.bundle", ["HallBackground.png", "HallUi.atlas", "HallUiTexture.png"]),
        ($"{HallBundles}/Lobby.bundle", ["HallBackground.png", "HallUi.atlas", "HallUiTexture.png", "TileCards.png", "TileDice.png"]),
        ($"{HallBundles}/SoundSettings.bundle", ["HallUi.atlas", "HallUiTexture.png"]),
        ($"{HallBundles}/Rooms.bundle", ["HallUi.atlas", "HallUiTexture.png"]),
        ("games/1/bundles/Frabels/CardTable.bundle", ["TableCards.png", "CardAtlas.atlas", "CardAtlasTexture.png", .. MascotFiles]),
        ("games/2/bundles/Frabels/DiceTable.bundle", ["TableDice.png", "DiceAtlas.atlas", "DiceAtlasTexture.png", .. MascotFiles]),
    ];

    /// <summary>Writes every asset of <see cref="Layout"/> below <paramref name="contentRoot"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string contentRoot)
    {
        var assets = Make();
        var written = new List<string>();
        foreach (var (folder, names) in Layout)
        {
            var target = Path.Combine(contentRoot, folder);
            Directory.CreateDirectory(target);
            foreach (var name in names)
            {
                var path = Path.Combine(target, name);
                File.WriteAllBytes(path, assets[name]);
                written.Add(path);
            }
        }
        return written;
    }

    /// <summary>Every asset by file name, each made once.</summary>
    private static Dictionary<string, byte[]> Make()
    {
        var assets = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["HallBackground.png"] = Scenery.HallBackground().ToPng(),
            ["TileCards.png"] = Scenery.CardsTile().ToPng(),
            ["TileDice.png"] = Scenery.DiceTile().ToPng(),
            ["TableCards.png"] = Scenery.Table(Palette.Felt, Palette.FeltDark).ToPng(),
            ["TableDice.png"] = Scenery.Table(Palette.Plum, Palette.Night).ToPng(),
        };
        foreach (var (file, bytes) in Mascot.Assets())
            assets[file] = bytes;
        AddAtlas(assets, "HallUi", UiKit.AddTo(new AtlasBuilder(512)));
        AddAtlas(assets, "CardAtlas", UiKit.AddTo(Cards.AddTo(new AtlasBuilder(1024))));
        AddAtlas(assets, "DiceAtlas", UiKit.AddTo(Dice.AddTo(new AtlasBuilder(512))));
        return assets;
    }

    /// <summary>The atlas "name.atlas" and its texture "nameTexture.png" (asset names in a bundle must differ).</summary>
    private static void AddAtlas(Dictionary<string, byte[]> assets, string name, AtlasBuilder atlas)
    {
        var (texture, json) = atlas.Build(name + "Texture");
        assets[name + ".atlas"] = System.Text.Encoding.UTF8.GetBytes(json);
        assets[name + "Texture.png"] = texture.ToPng();
    }
}
