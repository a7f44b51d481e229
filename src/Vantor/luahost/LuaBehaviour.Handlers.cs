using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor;

public sealed partial class LuaBehaviour
{
    /// <summary>The handler of each object, by instance id; clicks and presses share it, one per object.</summary>
    private readonly Dictionary<int, LuaFunction> buttons = [];

    /// <summary>On each click of <paramref name="go"/>: the click sound unless <paramref name="notPlaySound"/>, then luafunc(go).</summary>
    public void AddClick(Scenode? go, LuaFunction? luafunc, bool notPlaySound) => AddClick(go, luafunc, null, notPlaySound);

    /// <summary>On each click of <paramref name="go"/>: the click sound unless <paramref name="notPlaySound"/>, then luafunc(lt, go), or luafunc(go) without a table.</summary>
    /// <exception cref="ArgumentException"><paramref name="go"/> has a click or press handler in this component already.</exception>
    public void AddClick(Scenode? go, LuaFunction? luafunc, LuaTable? lt, bool notPlaySound)
    {
        if (go == null || luafunc is null)
            return;
        Keep(go, luafunc);
        UIEventListener.Get(go).onClick = _ =>
        {
            if (!notPlaySound && buttonClickAS != null)
                buttonClickAS.Play();
            if (lt is not null)
                luafunc.Call(lt, go);
            else
                luafunc.Call(go);
        };
    }

    /// <summary>On each press change of <paramref name="go"/>: luafunc(go, pressed).</summary>
    public void AddPress(Scenode? go, LuaFunction? luafunc) => AddPress(go, luafunc, null);

    /// <summary>On each press change of <paramref name="go"/>: luafunc(lt, go, pressed), or luafunc(go, pressed) without a table. Never plays a sound.</summary>
    /// <exception cref="ArgumentException"><paramref name="go"/> has a click or press handler in this component already.</exception>
    public void AddPress(Scenode? go, LuaFunction? luafunc, LuaTable? lt)
    {
        if (go == null || luafunc is null)
            return;
        Keep(go, luafunc);
        UIEventListener.Get(go).onPress = (_, pressed) =>
        {
            if (lt is not null)
                luafunc.Call(lt, go, pressed);
            else
                luafunc.Call(go, pressed);
        };
    }

    /// <summary>Forgets and releases the handler of <paramref name="go"/>; the object's UI listener keeps its callback.</summary>
    public void RemoveClick(Scenode? go)
    {
        if (go is not null && buttons.Remove(go.InstanceId, out var handler))
            handler.Dispose();
    }

    public void RemovePress(Scenode? go) => RemoveClick(go);

    /// <summary>Releases every handler, clicks and presses; the UI listeners keep their callbacks.</summary>
    public void ClearClick()
    {
        foreach (var handler in buttons.Values)
            handler.Dispose();
        buttons.Clear();
    }

    public void ClearPress() => ClearClick();

    private void Keep(Scenode go, LuaFunction luafunc)
    {
        if (!buttons.TryAdd(go.InstanceId, luafunc))
        {
            throw new ArgumentException(
                $"An item with the same key has already been added. Key: {go.InstanceId} (\"{go.Name}\" has a click or press handler in this LuaBehaviour already; remove it first).");
        }
    }
}
