/*
 * Builds a small game package in memory, unpacks it, and lets a Lua script create a panel from it
 * in a real window. StartWithGame sets up the settings, window, engine, package and managers in
 * that order; the tests then run Lua, step the engine frame by frame and inspect pixels. One test
 * watches for a white flash while a game is left, the other checks where the pieces and the
 * script's texture appear. Settings, observers and managers are reached through static members, so
 * Dispose resets the first two after a test.
 */
using System.Text;
using Vantor.Desktop.Tests.Platform;
using Vantor.TestSupport;
using Vexal;
using Vexal.Lua;
using Vexal.Raylib.Window;

namespace Vantor.Desktop.Tests;

/// <summary>A game panel that a script builds from packaged bundles, drawn in a real window.</summary>
[Collection(ActivityTest.EngineCollection)]
public sealed class GamePanelWindowTests : IDisposable
{
    /// <summary>
    /// Goes both into the deployment settings and to the packer; the two must agree for the packed
    /// game to be readable.
    /// </summary>
    private const string ScrambleKey = "window-test-key";
    private const int GameId = 7;

    private readonly TempFolder _dir = new("vantor-panel-window-");

    public void Dispose()
    {
        // The settings and the notification centre are shared by the whole process, so values left
        // here would reach later tests.
        DeploymentSettings.Use(null);
        NotifacitionCenter.getInstance().removeAllObservers();
        _dir.Dispose();
    }

    /// <summary>Game 7's package: a full-screen green lobby with a frame raised 100 units, a banner piece, and a blue emblem texture.</summary>
    private static Dictionary<string, byte[]> GameSources() => new()
    {
        ["bundles/Frabels/Lobby.frabel"] = Encoding.UTF8.GetBytes("""
            { "name": "Lobby", "layer": "UI",
              "components": [ { "type": "UIRoot", "scalingStyle": "Constrained", "manualHeight": 720 } ],
              "children": [
                { "name": "Back", "layer": "UI", "components": [ { "type": "UITexture", "width": 1280, "height": 720, "depth": 0, "color": "#1E8C3C" } ] },
                { "name": "Frame", "layer": "UI", "transform": { "position": [0, 100, 0] } }
              ] }
            """),
        ["bundles/Frabels/Banner.frabel"] = Encoding.UTF8.GetBytes("""
            { "name": "Banner", "layer": "UI", "transform": { "position": [300, -300, 0] },
              "children": [ { "name": "Icon", "layer": "UI", "components": [ { "type": "UITexture", "width": 400, "height": 200, "depth": 2, "color": "#FFFFFF" } ] } ] }
            """),
        ["bundles/Textures/Emblem.png"] = SolidPng(new Color32(30, 60, 220, 255)),
    };

    private static byte[] SolidPng(Color32 colour)
    {
        var texture = new Texture2D(8, 8);
        // SetPixels32 needs one colour per pixel: 8 × 8 = 64. A single colour looks the same at
        // whatever size a widget stretches it to, which keeps the pixel checks simple.
        texture.SetPixels32(Enumerable.Repeat(colour, 64).ToArray());
        return texture.EncodeToPNG();
    }

    /// <summary>
    /// A 1280×720 window and an engine over it, game 7 unpacked, and the managers a game panel needs:
    /// in Lua, "panels" is the panel manager and "games" the game resource manager.
    /// </summary>
    private (WindowBackend Window, Engine Engine, LuaState Lua) StartWithGame()
    {
        // The settings come first, so that the key is in place before the code below packs and
        // loads content.
        DeploymentSettings.Use(new DeploymentSettings { WavCode = ScrambleKey });
        var window = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, Title = nameof(GamePanelWindowTests), VSync = false });
        var engine = new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = _dir.Combine("data"), Backend = window });
        try
        {
            var package = new ContentPacker(ScrambleKey).Game(_dir.Combine("content"), GameId, 1, GameSources());
            ZipUtil.UnzipFile(package.ZipPath, Util.DataPath);
            _ = new Scenode("GameManager");
            var lua = AppFacade.Instance.AddManager<ZelmorLuaManager>(ManagerName.Lua).Lua!;
            AppFacade.Instance.AddManager<ZelmorResourceManager>(ManagerName.Resource);
            // The test scripts call panels and games by these names, so both globals must be set
            // before a script runs.
            lua.SetGlobal("panels", AppFacade.Instance.AddManager<ZelmorPanelManager>(ManagerName.Panel));
            lua.SetGlobal("games", new Scenode("GameResManager").AddComponent<ZelmorGameResManager>());
            return (window, engine, lua);
        }
        catch
        {
            // The caller's using block starts only after this method has returned, so a failure
            // during set-up has to release the engine here.
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until <paramref name="done"/>, failing with <paramref name="failure"/> after 20 seconds.</summary>
    private static void FrameUntil(Engine engine, Func<bool> done, Func<string> failure)
    {
        // The limit is wall-clock time, while engine time advances by a fixed 1/60 second per
        // frame. The condition is tested before the deadline, so a state that is already reached
        // needs no frame. The failure text is a function so that it describes the state at the
        // moment of failing.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow >= deadline)
                Assert.Fail(failure());
            engine.Frame();
            Thread.Sleep(2);
        }
    }

    [WindowFact]
    public void Leaving_a_game_closes_its_panel_and_frees_its_textures_without_a_white_frame()
    {
        var means = new List<(int Frame, double R, double G, double B)>();
        var (window, engine, lua) = StartWithGame();
        using (engine)
        {
            // The whole screen is the game's white-tinted blue texture, as a game's table picture is.
            lua.DoString("""
                game = {}
                function game:Start(behaviour)
                  local root = behaviour.Scenode.Transform
                  behaviour:SetUiTexture(7, root:Find("Back").Scenode, "Emblem")
                  behaviour:SetUiTexture(7, root:Find("Frame/Banner/Icon").Scenode, "Emblem")
                  ready = true
                end
                function game:Leave()
                  panels:ClosePanel("Lobby")
                  games:UnLoadAllGameRes()
                end
                panels:CreateGamePanel(7, true, nil, game, { l = 2, data = { { name = "Lobby" }, { name = "Banner", depend = "Frame" } } })
                """, "=leave window test");
            // The script sets ready right after asking for the textures, which alone does not
            // prove that one has arrived; hence the second condition on mainTexture.
            FrameUntil(engine, () => lua.GetGlobal("ready") is true && Scenode.Find("LobbyPanel/Back")?.GetComponent<Vexal.UI.UITexture>()?.mainTexture is not null, () => "the panel was not built");
            // The template tints this widget green. With a white tint the blue texture shows
            // unchanged, and a widget drawn without its texture would turn plain white, which is
            // the flash the assertions look for.
            Scenode.Find("LobbyPanel/Back")!.GetComponent<Vexal.UI.UITexture>()!.color = Color.White;
            for (int frame = 0; frame < 8; frame++)
            {
                // Frames 0 and 1 record the panel as it was. Leave runs just before frame 2 is
                // drawn, so frames 2 to 7 cover the moment of closing and what follows.
                if (frame == 2)
                    lua.DoString("game:Leave()", "=leave");
                engine.Frame();
                means.Add(Mean(frame, window.ReadScreenPixels(0, 0, 1280, 720)));
            }
            Assert.Null(Scenode.Find("LobbyPanel"));
        }

        // The emblem colour is (30, 60, 220), so a full screen of it passes blue above 150 and red
        // below 100. A white screen would bring red to 255, over the limit of 150 that holds for
        // all eight frames. The report lists each frame's means, so a failure shows when the
        // picture changed.
        var report = string.Join("; ", means.Select(m => $"frame {m.Frame}: {m.R:F0},{m.G:F0},{m.B:F0}"));
        Assert.True(means.Take(2).All(m => m.B > 150 && m.R < 100), "the game's picture shows before leaving: " + report);
        Assert.True(means.All(m => m.R < 150), "a frame is white or near white: " + report);
        Assert.True(means[^1].B < 60, "the panel is gone after leaving: " + report);
    }

    /// <summary>
    /// Expects four bytes per pixel and skips the fourth, alpha. A full window has 1280 × 720 =
    /// 921600 pixels, and the sums stay exact in a double. An empty array would give NaN, not an
    /// exception.
    /// </summary>
    private static (int, double, double, double) Mean(int frame, byte[] rgba)
    {
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            (r, g, b) = (r + rgba[i], g + rgba[i + 1], b + rgba[i + 2]);
        int n = rgba.Length / 4;
        return (frame, r / n, g / n, b / n);
    }

    [WindowFact]
    public void A_panel_built_by_CreateGamePanel_shows_its_pieces_and_the_game_texture_its_script_sets()
    {
        var shot = _dir.Combine("panel.png");
        using var log = new LogCapture();
        var (window, engine, lua) = StartWithGame();
        using (engine)
        {
            // Start shows the banner's game texture; the pieces are placed by the panel manager, not the templates.
            lua.DoString("""
                lobby = {}
                function lobby:Start(behaviour)
                  behaviour:SetUiTexture(7, behaviour.Scenode.Transform:Find("Frame/Banner/Icon").Scenode, "Emblem")
                end
                panels:CreateGamePanel(7, true, nil, lobby, { l = 2, data = { { name = "Lobby" }, { name = "Banner", depend = "Frame" } } })
                """, "=panel window test");

            // Looks the node up again on each call, because the panel does not exist at first; the
            // null-conditional chain yields null until it does.
            var icon = new Func<Vexal.UI.UITexture?>(() => Scenode.Find("LobbyPanel/Frame/Banner/Icon")?.GetComponent<Vexal.UI.UITexture>());
            FrameUntil(engine, () => icon()?.mainTexture is not null, () => "the panel was not built, or its script did not get the texture: " + string.Join("; ", log.Of(LogType.Exception)));
            // A texture that is set has not necessarily been drawn yet, so a few more frames run
            // before the picture is taken.
            for (int i = 0; i < 5; i++)
                engine.Frame();
            window.TakeScreenshot(shot);
        }
        var picture = ScreenshotPixels.Load(shot, keepAs: "game-panel.png");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The banner hangs 100 units above the centre (the frame's place), not where its template put it.
        var checks = new (string What, int X0, int Y0, int X1, int Y1, (int, int, int) Colour, int AtLeast)[]
        {
            ("emblem texture on the banner", 460, 180, 820, 340, (30, 60, 220), 360 * 160 * 9 / 10),
            ("lobby background at the top left", 20, 20, 200, 120, (30, 140, 60), 180 * 100 * 9 / 10),
            ("lobby background below the banner", 460, 400, 820, 680, (30, 140, 60), 360 * 280 * 9 / 10),
        };
        ScreenshotPixels.AssertAreas(picture, checks);
        Assert.Empty(log.Of(LogType.Exception));
    }
}
