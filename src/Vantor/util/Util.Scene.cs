using Vexal;

namespace Vantor;

public static partial class Util
{
    /// <summary>The object at the "/"-separated path <paramref name="subnode"/> below <paramref name="go"/>, or null.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="go"/> is missing (null or destroyed).</exception>
    public static Scenode? Child(Scenode go, string subnode) => Child(Present(go, nameof(Child)).Transform, subnode);

    public static Scenode? Child(Transform tran, string subnode) => Present(tran, nameof(Child)).Find(subnode)?.Scenode;

    /// <summary>The object at <paramref name="subnode"/> below the parent of <paramref name="go"/> (a sibling or a sibling's descendant), or null; null too for a root object.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="go"/> is missing.</exception>
    public static Scenode? Peer(Scenode go, string subnode) => Peer(Present(go, nameof(Peer)).Transform, subnode);

    public static Scenode? Peer(Transform tran, string subnode) => Present(tran, nameof(Peer)).Parent?.Find(subnode)?.Scenode;

    /// <summary>Component <typeparamref name="T"/> of the object at <paramref name="subnode"/> below <paramref name="go"/>; null when <paramref name="go"/> is missing or the path finds nothing.</summary>
    public static T? Get<T>(Scenode? go, string subnode) where T : class => go == null ? null : Get<T>(go.Transform, subnode);

    public static T? Get<T>(Transform? go, string subnode) where T : class =>
        go == null ? null : go.Find(subnode)?.Scenode.GetComponent<T>();

    /// <summary>Component <typeparamref name="T"/> of the object at <paramref name="subnode"/> below the component's object.</summary>
    /// <exception cref="InvalidOperationException">The path finds nothing, or the object found has no <typeparamref name="T"/>.</exception>
    public static T Get<T>(Component go, string subnode) where T : class
    {
        var found = go.Transform.Find(subnode)
            ?? throw new InvalidOperationException($"Get: there is no object \"{subnode}\" below \"{go.Name}\".");
        return found.Scenode.GetComponent<T>()
            ?? throw new InvalidOperationException($"Get: \"{subnode}\" below \"{go.Name}\" has no {typeof(T).Name}.");
    }

    /// <summary>Removes every <typeparamref name="T"/> on <paramref name="go"/> at once, then adds a new one and returns it; null when <paramref name="go"/> is missing.</summary>
    public static T? Add<T>(Scenode? go) where T : Component, new()
    {
        if (go == null)
            return null;
        foreach (var old in go.GetComponents<T>())
            EngineObject.DestroyImmediate(old);
        return go.AddComponent<T>();
    }

    public static T? Add<T>(Transform? go) where T : Component, new() => go == null ? null : Add<T>(go.Scenode);

    /// <summary>The object's component of the type registered as <paramref name="classname"/> (full or short name), added when it has none.</summary>
    /// <exception cref="ArgumentException">No component type has that name.</exception>
    public static Component AddComponent(Scenode go, string classname)
    {
        Present(go, nameof(AddComponent));
        var type = ComponentRegistry.Require(classname);
        return go.GetComponent(type) ?? go.AddComponent(type);
    }

    /// <summary>
    /// Adds a new component of the type <paramref name="assembly"/> + "." + <paramref name="classname"/>, where
    /// <paramref name="assembly"/> names the code module by its namespace ("Vantor", "Vexal.UI"); an existing one is not looked for.
    /// </summary>
    /// <exception cref="ArgumentException">No component type has that name.</exception>
    public static Component AddComponent(Scenode go, string assembly, string classname) =>
        Present(go, nameof(AddComponent)).AddComponent(ComponentRegistry.Require(assembly + "." + classname));

    /// <summary>The object template packaged in the app's resources under <paramref name="name"/>, or null.</summary>
    public static Scenode? LoadFrabel(string name) => Resources.Load<Scenode>(name);

    /// <summary>Destroys every child of <paramref name="tran"/>, last child first, at the end of the frame; nothing when it is missing.</summary>
    public static void ClearChild(Transform? tran)
    {
        if (tran == null)
            return;
        for (int i = tran.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(tran.GetChild(i).Scenode);
    }

    /// <summary>Sets the layer of <paramref name="target"/> and of its active descendants; inactive ones and theirs keep their layer.</summary>
    public static void SetAllChildrenLay(Transform target, int layer)
    {
        target.Scenode.Layer = layer;
        foreach (var transform in target.Scenode.GetComponentsInChildren<Transform>())
            transform.Scenode.Layer = layer;
    }

    /// <summary>Appends component <typeparamref name="T"/> of every descendant of <paramref name="tran"/> (not of itself) to <paramref name="tList"/>, each child before its own children.</summary>
    public static void GetAllFixedComponent<T>(Transform tran, List<T> tList) where T : class
    {
        foreach (var child in tran.Children)
        {
            if (child.Scenode.GetComponent<T>() is { } found)
                tList.Add(found);
            GetAllFixedComponent(child, tList);
        }
    }

    /// <summary>A new list: <typeparamref name="T"/> of <paramref name="mTran"/> when it has one, then each child's own list in child order.</summary>
    public static List<T> SelfGetComponentsInChildren<T>(Transform mTran) where T : class
    {
        var list = new List<T>();
        if (mTran.Scenode.GetComponent<T>() is { } own)
            list.Add(own);
        GetAllFixedComponent(mTran, list);
        return list;
    }

    /// <summary>Calls the method named <paramref name="function"/> on every component of <paramref name="go"/> that has one; nothing when <paramref name="go"/> is missing.</summary>
    public static void SendMessage(Scenode? go, string function)
    {
        if (go != null)
            go.SendMessage(function);
    }

    /// <summary>As <see cref="SendMessage(Scenode, string)"/>, passing <paramref name="text"/>.</summary>
    public static void SendMessage(Scenode? go, string function, string text)
    {
        if (go != null)
            go.SendMessage(function, text);
    }

    private static T Present<T>(T? obj, string member) where T : EngineObject =>
        obj == null ? throw new ArgumentNullException(typeof(T).Name.ToLowerInvariant(), $"{member}: the {typeof(T).Name} is missing (nil or destroyed).") : obj;
}
