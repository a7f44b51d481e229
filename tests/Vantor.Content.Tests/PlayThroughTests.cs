/*
 * Runs the demo as a child process and judges it by what it leaves behind: its exit code, its log
 * and the log file it uploads. The test copies the content folder, appends the driver script to
 * the copied start script and starts the demo on that copy. It then splits the log into the
 * driver's PLAY lines and the fault lines. The checks compare exact texts, so a changed message in
 * PlayThrough.lua or in the content's scripts needs the same change here.
 */
namespace Vantor.Content.Tests;

/// <summary>
/// The app runs the content for real: the demo (development servers on loopback, headless) over a
/// copy of the content folder whose start script also plays through it (PlayThrough.lua): sign in,
/// a purchase, the music switched off and on, a round of each game with the game server, back to the
/// lobby, a game entered again, the last game played in the top bar, a snapshot of the lobby, the exit box.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly TempFolder _folder = new("vantor-play-test-");

    [Fact]
    public void A_player_signs_in_plays_both_games_and_comes_back_to_the_lobby()
    {
        var content = _folder.Combine("content");
        CopyFolder(SampleContent.Folder, content);
        var driver = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "PlayThrough.lua"));
        // The leading newline keeps the driver's first line from running on from the start
        // script's last one. Only the copy is appended to, so the content folder stays as it was.
        File.AppendAllText(Path.Combine(content, "hall/lua/Logic/LuaStart.lua"), "\n" + driver);
        var log = _folder.Combine("app.log");

        int exit = RunDemo(log, "--demo-content", content, "--data-dir", _folder.Combine("data"),
            "--headless", "--quit-after", "90", "--log-file", log);

        var lines = File.ReadAllLines(log);
        // Keeps what follows the first " PLAY ", which is six characters long: a line ending in "
        // PLAY done" becomes "done".
        var play = lines.Where(l => l.Contains(" PLAY ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" PLAY ", StringComparison.Ordinal) + 6)..]).ToArray();
        var faults = lines.Where(l => l.Contains(" EXCEP ", StringComparison.Ordinal) || l.Contains("not exists", StringComparison.Ordinal)
            || l.Contains("coroutine failed", StringComparison.Ordinal)).ToArray();
        // Comes before the exit code check so that a failure shows the steps reached and the
        // faults. With no PLAY line at all, LastOrDefault gives null, which fails as well.
        Assert.True(faults.Length == 0 && play.LastOrDefault() == "done",
            $"the play-through went wrong (exit {exit}):\n" + string.Join("\n", play.Concat(faults)));
        Assert.Equal(0, exit);
        Assert.Contains("bought coins: +100", play);
        Assert.Contains("news: Tonight: every win pays double the fun", play);
        // Compares the whole sequence, so an extra, missing or reordered line starting with
        // "music" fails too.
        Assert.Equal(["music: LobbyMusic", "music off: none, kept 0", "music on: LobbyMusic, kept 1"], play.Where(l => l.StartsWith("music", StringComparison.Ordinal)));
        // Three rounds for two games, because game 1 is entered a second time; the sequences for
        // leaving and for rooms show the same 1, 2, 1.
        Assert.Equal(3, play.Count(l => l.StartsWith("round of game ", StringComparison.Ordinal)));
        Assert.Equal(["left game 1", "left game 2", "left game 1"], play.Where(l => l.StartsWith("left game", StringComparison.Ordinal)));
        Assert.Contains(play, l => l.StartsWith("lobby shows ", StringComparison.Ordinal) && l.EndsWith("(same)", StringComparison.Ordinal));
        Assert.Contains("title shows Last played: High Card", play);
        Assert.Contains("snapshot is jpeg", play);
        Assert.Contains(lines, l => l.Contains("hall: snapshot saved to ", StringComparison.Ordinal));
        Assert.Contains("exit box shown: true", play);
        Assert.Contains("heads shown: 1. Orsolya", play);
        Assert.Contains("logs sent: 1/1", play);
        Assert.Equal(3, play.Count(l => l.StartsWith("game ", StringComparison.Ordinal) && l.EndsWith(" shake profiles: 2", StringComparison.Ordinal)));
        // Single both demands exactly one uploaded file and returns its path for the next check.
        var uploaded = Assert.Single(Directory.GetFiles(_folder.Combine("data", "demo", "uploaded-logs")));
        Assert.Contains(File.ReadLines(uploaded), l => l.EndsWith(" hall: lobby shown", StringComparison.Ordinal));
        Assert.Equal(["rooms of game 1: 3, entering Regulars at Level 2", "rooms of game 2: 3, entering Regulars at Level 2", "rooms of game 1: 3, entering Regulars at Level 2"],
            play.Where(l => l.StartsWith("rooms of game", StringComparison.Ordinal)));
        Assert.DoesNotContain("room box shown after entering: true", play);
        Assert.Equal(["first room of game 1 at y 0", "first room of game 2 at y 0", "first room of game 1 at y 0"],
            play.Where(l => l.StartsWith("first room of game", StringComparison.Ordinal)));
        Assert.Contains("big win shakes: true", play);
        Assert.Contains("shaking: true, viewport moved true", play);
        Assert.Contains("shake over: viewport 0,0,1,1, panel back true", play);
        Assert.Contains("cashier words: 一千二百三十四", play);
        Assert.Contains("fps counter shown: true", play);
    }

    /// <summary>
    /// The log's path reaches the child twice: in the arguments as --log-file and in its
    /// environment as PLAY_LOG.
    /// </summary>
    private static int RunDemo(string log, params string[] args) =>
        ChildProcess.RunBeside("vantor-demo.dll", args, new Dictionary<string, string?> { ["PLAY_LOG"] = log }).Exit;

    private static void CopyFolder(string from, string to)
    {
        // Folders are created as their files come up, so an empty folder is not copied. Copy does
        // not overwrite, so the target must not hold these files yet.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _folder.Dispose();
}
