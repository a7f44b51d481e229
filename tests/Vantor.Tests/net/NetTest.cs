/*
 * Sets up what the socket tests share and offers helpers to read recorded calls, build packets and
 * wait. The constructor applies the deployment and resets the static keys before it creates the
 * client, then installs Lua handlers that append one line per call to "calls". Calls reads those
 * lines back in the order in which they happened, and ClearCalls starts a new list.
 */
using System.Text;
using Vantor.DevServer.Game;
using Vantor.Tests.luahost;
using Vexal;

namespace Vantor.Tests.net;

/// <summary>
/// A Lua manager with the development deployment, fresh running keys and a socket client on its own
/// scene object, exposed to Lua as the global "client". Script modules record their calls in the
/// global table "calls" as text lines.
/// </summary>
public abstract class NetTest : LuaManagerTest
{
    protected NetTest()
    {
        UseDeployment(DevDeployment.Settings);
        // The key is static, so without this reset it would carry over from an earlier test.
        DataAnalyzer.tagEncryptKey = default;
        Client = new Scenode("Socket").AddComponent<SocketClient>();
        Manager.Lua!.SetGlobal("client", Client);
        // Each line starts with the module name, which shows which handler was called. For
        // DataHandler, select('#', ...) also counts nil arguments, so a missing body and a nil
        // body differ although both print "-".
        Manager.Lua.DoString("""
            calls = {}
            local function record(line) calls[#calls + 1] = line end
            local function handlers(name)
              return {
                IsConnected = function() record(name .. ".IsConnected") end,
                ConnectFail = function() record(name .. ".ConnectFail") end,
                OnDisConnect = function(notReConnect) record(name .. ".OnDisConnect " .. tostring(notReConnect)) end,
                DataHandler = function(id, isEmpty, ...)
                  local body = ...
                  record(name .. ".DataHandler " .. string.format("%d", id) .. " " .. tostring(isEmpty) .. " " .. select('#', ...) .. " " .. (body and body:gsub('.', function(c) return string.format('%02x', c:byte()) end) or "-"))
                end,
              }
            end
            Network = handlers("Network")
            GameNetworkHandler = handlers("GameNetworkHandler")
            """);
    }

    protected SocketClient Client { get; }

    protected static void UseDeployment(DeploymentSettings settings) => DeploymentSettings.Use(settings);

    /// <summary>The calls recorded by the script modules so far.</summary>
    protected List<string> Calls()
    {
        var lines = new List<string>();
        Manager.Lua!.DoString("callsText = table.concat(calls, '\\n')");
        var text = (string)Global("callsText")!;
        // Splitting an empty text would give one empty line, so no calls must skip the split.
        if (text.Length > 0)
            lines.AddRange(text.Split('\n'));
        return lines;
    }

    /// <summary>
    /// The recorder looks up the global "calls" on each call, so replacing the table is enough.
    /// </summary>
    protected void ClearCalls() => Manager.Lua!.DoString("calls = {}");

    protected override string WhatHappened => $"Calls so far: {string.Join(" | ", Calls())}";

    /// <summary>Waits (without running frames) until <paramref name="done"/> holds.</summary>
    protected static void WaitFor(Func<bool> done, string what, double seconds = 10)
    {
        // Blocks the calling thread, so only a condition that another thread fulfils can come
        // true; one that needs a frame would time out.
        if (!SpinWait.SpinUntil(done, TimeSpan.FromSeconds(seconds)))
            Assert.Fail($"Timed out waiting for {what}.");
    }

    /// <summary>
    /// The header's length counts the body alone: a 3-byte body gives 13 bytes with DataLen 3.
    /// Flags and check code are written as given, and the body is neither encrypted nor checked
    /// against them.
    /// </summary>
    protected static byte[] Packet(uint id, byte[] body, byte flags = 0, byte checkCode = 0)
    {
        var packet = new byte[TCP_HeadNew.Size + body.Length];
        new TCP_HeadNew(id, flags, checkCode, (uint)body.Length).WriteTo(packet);
        body.CopyTo(packet, TCP_HeadNew.Size);
        return packet;
    }

    protected static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    protected static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    protected static GameProtocol DevProtocol => GameProtocol.From(DevDeployment.Servers);
}
