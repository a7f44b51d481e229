using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>An entry of a room list: a click enters the room through the hall's "HallCtrl"."EnterGameRoom"; it can centre itself in its list.</summary>
public sealed class RoomItem : Behaviour
{
    private const float CenterSpringStrength = 6f;

    public string ip = "";
    public int port;
    public int wServerLevel;

    /// <summary>Brings the entry to the middle of its list: by the list's centring component when it has one, else by springing the clipping panel.</summary>
    public void SetItemCenter()
    {
        Debug.Log("RoomItem.SetItemCenter() =>" + Scenode.Name);
        var parent = Transform.Parent;
        if (parent?.Scenode.GetComponent<UICenterOnChild>() is { Enabled: true } center)
        {
            center.CenterOn(Transform);
            return;
        }
        var panelTransform = parent?.Parent;
        if (panelTransform?.Scenode.GetComponent<UIPanel>() is not { Clips: true })
            return;
        var scroll = panelTransform.Scenode.GetComponent<UIScrollView>();
        var offset = panelTransform.InverseTransformPoint(Transform.Position);
        var current = panelTransform.LocalPosition;
        var target = current - offset;
        bool horizontal = scroll is { movement: UIScrollMovement.Horizontal or UIScrollMovement.Unrestricted };
        bool vertical = scroll is { movement: UIScrollMovement.Vertical or UIScrollMovement.Unrestricted };
        SpringPanel.Begin(panelTransform.Scenode, new Vector3(horizontal ? target.X : current.X, vertical ? target.Y : current.Y, target.Z), CenterSpringStrength);
    }

    private void OnClick()
    {
        Debug.Log("RoomItem.OnClick()");
        Util.CallMethod("HallCtrl", "EnterGameRoom", ip, port, wServerLevel);
    }
}
