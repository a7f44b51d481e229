/*
 * Runs one package sync against a manifest in a chosen state and checks that it is taken or
 * refused as a whole. The constructor announces version 5 over an installed version 4, so the sync
 * has work to do. The theory publishes three files, spoils or signs the manifest, runs the sync,
 * then reads the posted messages, the log and the local files.
 */
using Vexal;

namespace Vantor.Tests.update;

/// <summary>A manifest that arrives empty or cut short is refused; "files.txt.md5" beside it, when the server has one, must match it.</summary>
public sealed class ManifestCheckTests : UpdateTest
{
    private const int GameId = 3;
    private const string ManifestPath = "/Android/Game_3/files.txt";

    public ManifestCheckTests()
    {
        Game.AddVexalGameList(GameId.ToString(), 5);
        WriteLocal("Game_3/ResVersion.txt", "4");
    }

    public enum Manifest { Empty, ShorterThanItsLength, CutAtALineBoundary, MatchingItsDigest }

    [Theory]
    [InlineData(Manifest.Empty, "the manifest is empty")]
    [InlineData(Manifest.ShorterThanItsLength, "before the response was complete")]
    [InlineData(Manifest.CutAtALineBoundary, "the manifest arrived cut short")]
    [InlineData(Manifest.MatchingItsDigest, null)]
    public void A_manifest_is_taken_only_whole(Manifest manifest, string? why)
    {
        var text = Publish(GameServerDir(GameId), ("lua/a.lua", "a"), ("lua/b.lua", "b"), ("lua/c.lua", "c"));
        var manifestFile = Path.Combine(GameServerDir(GameId), "files.txt");
        var digestFile = manifestFile + ".md5";
        using var stalling = new StallingServer(ContentRoot);
        switch (manifest)
        {
            case Manifest.Empty:
                File.WriteAllText(manifestFile, "");
                break;
            case Manifest.ShorterThanItsLength:
                // The cut falls just after the first manifest line while Content-Length still
                // gives the full size, so only the missing bytes show the loss.
                stalling.CutOnceAfter[ManifestPath] = text.IndexOf('\n') + 1;
                AppConst.UpdateURL = stalling.BaseUrl;
                break;
            case Manifest.CutAtALineBoundary:
                File.WriteAllText(digestFile, Md5(text));
                // Here the shortened text is the whole response and its length agrees, so only the
                // digest of the full text can expose it.
                File.WriteAllText(manifestFile, text[..(text.IndexOf('\n') + 1)]);
                break;
            case Manifest.MatchingItsDigest:
                // Upper case and a trailing line end must not make the digest differ.
                File.WriteAllText(digestFile, Md5(text).ToUpperInvariant() + "\n");
                break;
        }

        Run(Game.OnUpdateRes(GameId), "the sync");

        if (why is null)
        {
            Assert.Equal("RES_UPDATE_COMPLETE 3", Posted[^1]);
            Assert.Equal("c", ReadLocal("Game_3/lua/c.lua"));
            return;
        }
        // The failure is the sole message: no RES_UPDATE_BEGIN comes before it.
        Assert.Equal(["RES_UPDATE_FAIL 3"], Posted);
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("下载资源失败 ") && l.Contains(why));
        Assert.Equal("4", ReadLocal("Game_3/ResVersion.txt"));
        Assert.Null(ReadLocal("Game_3/files.txt"));
    }
}
