using Vexal;

namespace Vantor;

public static partial class Util
{
    // Members that take "a scene object or a transform" take either as one parameter, so that a script's nil
    // reaches the member (and gets its documented result) instead of matching several overloads.

    /// <summary>The object at the "/"-separated path <paramref name="subnode"/> below <paramref name="go"/> (a scene object or a component's object), or null.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="go"/> is missing (nil or destroyed).</exception>
    public static Scenode? Child(EngineObject go, string subnode) => TransformOf(go, nameof(Child)).Find(subnode)?.Scenode;

    /// <summary>The object at <paramref name="subnode"/> below the parent of <paramref name="go"/> (a sibling or a sibling's descendant), or null; null too for a root object.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="go"/> is missing.</exception>
    public static Scenode? Peer(EngineObject go, string subnode) => TransformOf(go, nameof(Peer)).Parent?.Find(subnode)?.Scenode;

    /// <summary>
    /// Component <typeparamref name="T"/> of the object at <paramref name="subnode"/> below <paramref name="go"/>. For a scene object
    /// or a transform: null when <paramref name="go"/> is missing or the path finds nothing. For another component: from its
    /// object, where a path that finds nothing or a missing <typeparamref name="T"/> is an error.
    /// </summary>
    /// <exception cref="InvalidOperationException">From a component: the path finds nothing, or the object found has no <typeparamref name="T"/>.</exception>
    public static T? Get<T>(EngineObject? go, string subnode) where T : class
    {
        if (go == null)
            return null;
        if (go is Scenode or Transform)
            return TransformOf(go, nameof(Get)).Find(subnode)?.Scenode.GetComponent<T>();
        var from = TransformOf(go, nameof(Get));
        var found = from.Find(subnode)
            ?? throw new InvalidOperationException($"Get: there is no object \"{subnode}\" below \"{from.Name}\".");
        return found.Scenode.GetComponent<T>()
            ?? throw new InvalidOperationException($"Get: \"{subnode}\" below \"{from.Name}\" has no {typeof(T).Name}.");
    }

    /// <summary>Removes every <typeparamref name="T"/> on <paramref name="go"/> (a scene object or a transform) at once, then adds a new one and returns it; null when <paramref name="go"/> is missing.</summary>
    public static T? Add<T>(EngineObject? go) where T : Component, new()
    {
        if (go == null)
            return null;
        var node = TransformOf(go, nameof(Add)).Scenode;
        foreach (var old in node.GetComponents<T>())
            EngineObject.DestroyImmediate(old);
        return node.AddComponent<T>();
    }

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

    /// <summary>The transform of a scene object or of a component's object.</summary>
    private static Transform TransformOf(EngineObject? go, string member) => Present(go, member) switch
    {
        Scenode node => node.Transform,
        Component component => component.Transform,
        var other => throw new ArgumentException($"{member}: expected a scene object or a component, got {other.GetType().Name} \"{other.Name}\".", nameof(go)),
    };
}
