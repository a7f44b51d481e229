using Vexal;

namespace Vantor;

/// <summary>
/// Relays animation events named in object templates to the scripts: receiver number k calls
/// "AnimationEvent"."callEventFuction"(<see cref="LuaScriptName"/>, <see cref="LuaFuncs"/>[k - 1]).
/// </summary>
public sealed class AnimationLuaEvent : Behaviour
{
    public string LuaScriptName = "";

    /// <summary>Up to ten function names, one per receiver.</summary>
    public string[] LuaFuncs = [];

    public void AniActionOne() => Relay(1);
    public void AniActionTwo() => Relay(2);
    public void AniActionThree() => Relay(3);
    public void AniActionFour() => Relay(4);
    public void AniActionFive() => Relay(5);
    public void AniActionSix() => Relay(6);
    public void AniActionSeven() => Relay(7);
    public void AniActionEight() => Relay(8);
    public void AniActionNine() => Relay(9);
    public void AniActionTen() => Relay(10);

    private void Relay(int receiver)
    {
        if (receiver > LuaFuncs.Length)
        {
            throw new InvalidOperationException(
                $"AnimationLuaEvent on \"{Name}\" has {LuaFuncs.Length} function names, so receiver {receiver} has none; add it to LuaFuncs in the template.");
        }
        Util.CallMethod("AnimationEvent", "callEventFuction", LuaScriptName, LuaFuncs[receiver - 1]);
    }
}
