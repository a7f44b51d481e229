/*
 * Plays card rounds from a Lua script through the socket client against the live game server, then
 * checks the results against the rules and the account. The test logs in over HTTP, and PlayRounds
 * hands the token and client to the script as globals. From there each reply triggers the next
 * message: connection, key exchange, join, then one bet after another. The script leaves its
 * outcome in the globals results and failure, which the C# loop polls between frames.
 */
using System.Globalization;
using Vantor.DevServer.Game;
using Vexal;

namespace Vantor.DevServer.Tests;

/// <summary>A script plays card rounds through the app's own socket client: key exchange, join, bets with flags 6.</summary>
public sealed class SocketClientGameTests : ServersTest
{
    private const int Rounds = 5;
    private const int Bet = 25;

    [Fact]
    public async Task A_script_joins_the_card_game_and_its_rounds_settle_the_account()
    {
        var token = await LoginAsync("script player");
        // The engine's folders lie under the test's Root, so they are removed along with it. The
        // 60.0 keeps the division in floating point, since 1 / 60 would give 0.
        using (var engine = new Engine(new EngineOptions
        {
            ProductName = "Vantor",
            SimulatedFrameSeconds = 1 / 60.0,
            PersistentDataPath = Path.Combine(Root, "engine", "data"),
            StreamingAssetsPath = Path.Combine(Root, "engine", "streaming"),
            ResourcesPath = Path.Combine(Root, "engine", "resources"),
        }))
        {
            try
            {
                var results = PlayRounds(engine, token);
                // A running balance that each round must continue from, so a single wrong
                // settlement shows up in the round where it happened.
                long coins = Settings.Accounts.StartingCoins;
                foreach (var line in results)
                {
                    var f = line.Split(' ').Select(part => long.Parse(part, CultureInfo.InvariantCulture)).ToArray();
                    // The order matches the string.format call in the script, so the two must be
                    // changed together.
                    var (playerRank, dealerRank, outcome, bet, payout, after) = (f[0], f[1], f[2], f[3], f[4], f[5]);
                    // Outcome 1 is a win for the higher player rank, 0 a loss and 2 a tie; suits
                    // do not count.
                    Assert.Equal(playerRank > dealerRank ? 1 : playerRank < dealerRank ? 0 : 2, outcome);
                    Assert.Equal(Bet, bet);
                    // The outcome is the index: a loss pays 0, a win 50 and a tie returns the 25.
                    // Starting from 1000 coins, a round therefore ends at 975, 1025 or 1000.
                    Assert.Equal(new long[] { 0, 2 * Bet, Bet }[outcome], payout);
                    Assert.Equal(coins - bet + payout, after);
                    coins = after;
                }
                // The balance read over HTTP must equal the one last reported on the socket, so
                // both servers agree on the account.
                Assert.Equal(coins, await CoinsAsync(token));
            }
            finally
            {
                // Observers and deployment settings are shared by the whole process, so they are
                // reset even when a round fails, or later tests would inherit them.
                NotifacitionCenter.getInstance().removeAllObservers();
                DeploymentSettings.Use(null);
            }
        }
    }

    /// <summary>Runs frames until the script has played <see cref="Rounds"/> rounds; returns its result lines.</summary>
    private string[] PlayRounds(Engine engine, string token)
    {
        DeploymentSettings.Use(Settings.Deployment);
        DataAnalyzer.tagEncryptKey = default;
        _ = new Scenode("GameManager");
        var lua = AppFacade.Instance.AddManager<ZelmorLuaManager>(ManagerName.Lua).Lua!;
        lua.SetGlobal("client", new Scenode("Socket").AddComponent<SocketClient>());
        lua.SetGlobal("token", token);
        // Double braces insert C# values, while single braces remain Lua tables. The key goes out
        // unencrypted because the exchange has not happened yet; join and bets are encrypted.
        // Network.DataHandler accepts only the key reply and answers it with the join, and
        // GameNetworkHandler takes the game's messages. Fields must be read in the order the
        // server writes them. Each result starts the next bet until the round count is reached.
        // OnDisConnect keeps an earlier failure, so the first cause is the one reported.
        lua.DoString($$"""
            results = {}
            failure = nil
            local function bet()
              local b = Vantor.ByteBuffer()
              b:WriteInt({{Bet}})
              client:EncryptAndSendCMD({{GameMessages.CardBet}}, b, 6)
            end
            Network = {
              IsConnected = function()
                local key = Vantor.ByteBuffer()
                key:WriteString(client:GetRasValidateKeyStr())
                client:SendCMDNotEncrypt({{GameMessages.KeyExchange}}, key)
              end,
              ConnectFail = function() failure = "the connect failed" end,
              OnDisConnect = function() failure = failure or "the server closed the connection" end,
              DataHandler = function(id, isEmpty, body)
                if id ~= {{GameMessages.KeyExchange}} then failure = "protocol error " .. id return end
                local join = Vantor.ByteBuffer()
                join:WriteString(token)
                join:WriteInt(1)
                client:EncryptAndSendCMD({{GameMessages.Join}}, join, 6)
              end,
            }
            GameNetworkHandler = {
              DataHandler = function(id, isEmpty, body)
                local r = Vantor.ByteBuffer(body)
                if id == {{GameMessages.Joined}} then
                  bet()
                elseif id == {{GameMessages.CardResult}} then
                  local playerRank, playerSuit, dealerRank, dealerSuit, outcome = r:ReadByte(), r:ReadByte(), r:ReadByte(), r:ReadByte(), r:ReadByte()
                  local staked, payout, coins = r:ReadInt(), r:ReadInt(), r:ReadInt64()
                  results[#results + 1] = string.format("%d %d %d %d %d %s", playerRank, dealerRank, outcome, staked, payout, coins)
                  if #results < {{Rounds}} then bet() end
                else
                  r:ReadUInt32()
                  failure = "game error " .. r:ReadInt() .. ": " .. r:ReadString()
                end
              end,
            }
            client:ConnectSocket("127.0.0.1", {{Servers.Game.Port}})
            """);
        // Real time bounds the wait, since the number of frames needed depends on how fast the
        // server answers.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((double)lua.DoString("return #results")[0]! < Rounds)
        {
            // Looked at before each frame, so a failure in the script is reported with its own
            // text instead of as a timeout.
            if (lua.GetGlobal("failure") is string failure)
                Assert.Fail(failure);
            Assert.True(DateTime.UtcNow < deadline, "the script did not finish its rounds within 10 s");
            engine.Frame();
            // Yields briefly so that the loop does not starve the server, which runs in the same
            // process.
            Thread.Sleep(1);
        }
        // Joins the results inside Lua so that one string crosses over, with no need to read a Lua
        // table from C#. The doubled backslash leaves the newline escape for Lua to interpret.
        lua.DoString("resultsText = table.concat(results, '\\n')");
        return ((string)lua.GetGlobal("resultsText")!).Split('\n');
    }
}
