/*
 * Runs the app headless twice on one data folder, so the second run finds the game that the first
 * installed. PublishGame packs the game together with a hall whose start script comes from
 * TileScript. That script logs the tile's callbacks, Steps reads them back from the run's output,
 * and GameRequests reads the matching downloads from nginx. The server is created first because
 * its address is written into the shipped and the published configuration.
 */
using System.Text;
using Vantor.Pack;
using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>
/// A game installed and then updated by the hall's scripts through a game tile, in two whole start-ups
/// against nginx: the test hall announces the game's version, puts a tile on it and asks the game
/// manager to install or update it; the tile's script table logs each step and quits when it is over.
/// </summary>
public sealed class GameTileEndToEndTests : IDisposable
{
    private const int GameId = 7;
    /// <summary>
    /// Shared by the Lua script that writes it and by Steps that searches for it, so both sides
    /// change together.
    /// </summary>
    private const string StepLine = "test tile step: ";

    private readonly HallScenario _scenario = new();

    public void Dispose() => _scenario.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tile_installs_a_game_and_then_updates_it_by_its_changed_files_or_by_a_new_zip(bool sameDigest)
    {
        using var nginx = new NginxServer(_scenario.ContentRoot);
        _scenario.Ship(nginx.BaseUrl, hallZip: null);
        var first = PublishGame(1, new() { ["rules.txt"] = "rules, first edition", ["art/board.txt"] = "board" }, nginx.BaseUrl);

        var install = _scenario.RunHeadless();

        Assert.Equal(["DownloadBegin", "DownloadComplete", "ExtractCompleted", "UpdateCompleted"], Steps(install));
        Assert.Empty(InstalledPackage.Mismatches(GameDir, first.Manifest));
        Assert.Equal(File.ReadAllText(first.DigestPath), File.ReadAllText(Path.Combine(GameDir, "GameRes.txt")));
        var installRequests = GameRequests(nginx);
        Assert.Equal(2, installRequests.Count);
        Assert.StartsWith($"/Android/Zips/Game_{GameId}.txt?v=", installRequests[0]);
        Assert.Equal($"/Android/Zips/Game_{GameId}.zip?v=1", installRequests[1]);

        // Both versions are served under the same digest address, so the first text is read before
        // the second packing can replace it.
        var firstDigest = File.ReadAllText(first.DigestPath);
        var second = PublishGame(2, new() { ["rules.txt"] = "rules, second edition", ["art/board.txt"] = "board" }, nginx.BaseUrl);
        if (sameDigest)
            File.WriteAllText(second.DigestPath, firstDigest);      // the package as a whole is announced as unchanged
        // Drops the first run's requests, so the lists compared below belong to the update alone.
        nginx.ClearRequests();

        var update = _scenario.RunHeadless();

        Assert.Empty(InstalledPackage.Mismatches(GameDir, second.Manifest));
        Assert.Equal("2", File.ReadAllText(Path.Combine(GameDir, "ResVersion.txt")));
        if (sameDigest)
        {
            // With the digest unchanged, the update goes by the manifest: art/board.txt has the
            // same bytes in both versions and is not requested, while rules.txt is.
            Assert.Equal(["UpdateStart", "UpdateIng", "UpdateCompleted"], Steps(update));
            Assert.Equal([$"/Android/Zips/Game_{GameId}.txt", $"/Android/Game_{GameId}/files.txt?v=2", $"/Android/Game_{GameId}/files.txt.md5?v=2", $"/Android/Game_{GameId}/rules.txt?v=2"], GameRequests(nginx));
        }
        else
        {
            // A changed digest takes the same steps as a first install, and the whole zip is
            // fetched again.
            Assert.Equal(["DownloadBegin", "DownloadComplete", "ExtractCompleted", "UpdateCompleted"], Steps(update));
            Assert.Equal([$"/Android/Zips/Game_{GameId}.txt", $"/Android/Zips/Game_{GameId}.zip?v=2"], GameRequests(nginx));
            Assert.Equal(File.ReadAllText(second.DigestPath), File.ReadAllText(Path.Combine(GameDir, "GameRes.txt")));
        }
    }

    private string GameDir => Path.Combine(_scenario.HallDir, "Game_" + GameId);

    /// <summary>Packs the game at <paramref name="version"/> and a hall (of the same version) whose scripts announce that version and put a tile on the game.</summary>
    private PackResult PublishGame(int version, Dictionary<string, string> files, string server)
    {
        // The "files/" prefix belongs to the packer's input and does not show in the served path:
        // "files/rules.txt" is requested as /Android/Game_7/rules.txt.
        var result = _scenario.Packer.Game(_scenario.ContentRoot, GameId, version, files.ToDictionary(f => "files/" + f.Key, f => Encoding.UTF8.GetBytes(f.Value)));
        // The hall's version rises with the game's, so the second run also fetches a new hall,
        // whose script announces version 2.
        _scenario.PublishHall(version, new Dictionary<string, string>(), server, TileScript(version));
        return result;
    }

    /// <summary>
    /// The raw string has two dollar signs so that Lua's single braces stay literal and double
    /// braces insert C# values. The table is set before OnUpdateGameAction, so the callbacks are in
    /// place when the work begins. Both failure steps quit as well; a failed run then ends at once
    /// and shows its last step instead of waiting for the time limit.
    /// </summary>
    private static string TileScript(int version) => $$"""
        local game = Vantor.LuaHelper.GetZelmorGameManager()
        game:ResetVexalGameList()
        game:AddVexalGameList("{{GameId}}", {{version}})
        local steps = {}
        for _, step in ipairs({ "DownloadBegin", "DownloadFail", "DownloadComplete", "ExtractCompleted", "UpdateStart", "UpdateIng", "UpdateFailed", "UpdateCompleted" }) do
            steps[step] = function(self, args)
                Vexal.Debug.Log("{{StepLine}}" .. step)
                if step == "UpdateCompleted" or step == "DownloadFail" or step == "UpdateFailed" then
                    Vexal.Application.Quit()
                end
            end
        end
        local tile = Vexal.Scenode("game tile"):AddComponent(Vantor.GameSelectItem)
        tile:SetGameID({{GameId}})
        tile:SetLuaTable(steps)
        tile:SetIsDownload(true)
        game:OnUpdateGameAction({{GameId}})
        """;

    /// <summary>
    /// Keeps what follows the marker, in log order, whatever precedes it on the line; a line ending
    /// in "test tile step: UpdateIng" yields "UpdateIng".
    /// </summary>
    private static string[] Steps(string output) =>
        output.Split('\n').Where(l => l.Contains(StepLine, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(StepLine, StringComparison.Ordinal) + StepLine.Length)..].Trim()).ToArray();

    /// <summary>
    /// The hall's own downloads do not contain "Game_7" and drop out; the order of the requests is
    /// kept.
    /// </summary>
    private static List<string> GameRequests(NginxServer nginx) =>
        nginx.Requests().Select(r => r.Uri).Where(u => u.Contains("Game_" + GameId, StringComparison.Ordinal)).ToList();
}
