/*
 * Checks that Lua code can register, call and remove an observer on the notification center it
 * gets from `getInstance`, all within one script.
 */
namespace Vantor.Tests.luahost;

public sealed class ScriptNotificationTests : LuaManagerTest
{
    [Fact]
    public void Scripts_observe_and_post_through_the_bound_center()
    {
        Manager.Lua!.DoString("""
            local center = Vantor.NotifacitionCenter.getInstance()
            local receiver = { seen = {} }
            listener = center:registerObserver("SCORE", receiver, function(self, args)
              self.seen[#self.seen + 1] = args.Length .. ":" .. tostring(args[0]) .. "," .. tostring(args[1])
            end)
            center:postNotification("SCORE", 7, "seven")
            center:removeObserver("SCORE", listener)
            center:postNotification("SCORE", 8)
            seen = table.concat(receiver.seen, ";")
            """);
        // The posted values arrive as one zero-based array of length 2. A single entry shows that
        // the second post, made after the removal, reached nobody.
        Assert.Equal("2:7,seven", Global("seen"));
    }
}
