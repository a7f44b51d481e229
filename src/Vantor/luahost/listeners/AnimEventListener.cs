using System.Globalization;
using System.Text;
using Vexal;

namespace Vantor;

/// <summary>
/// Lets scripts run callbacks at times of the object's animations. Each registration is stored under a
/// key of animation name, time and argument; the first of a key adds a clip event that calls
/// <see cref="OnAnimEvent"/> with the key, later ones join its callbacks. Removed keys stay on the
/// clips and find nothing when they fire.
/// </summary>
public sealed class AnimEventListener : Behaviour
{
    /// <summary>The callbacks of one key: with a value (given <see cref="arg0"/>) or without.</summary>
    public sealed class AnimEvent
    {
        public object? arg0;
        public Action<object?>? m_objectEvent;
        public Action? m_voidEvent;
        public string animName = "";
        public string animEventname = "";

        /// <summary>The value callbacks when there are any, else the plain ones; never both.</summary>
        public void Invoke()
        {
            if (m_objectEvent is not null)
                m_objectEvent(arg0);
            else
                m_voidEvent?.Invoke();
        }

        public void Clear()
        {
            m_objectEvent = null;
            m_voidEvent = null;
        }
    }

    private const string ReceiverName = nameof(OnAnimEvent);

    private Animation? animation;
    private readonly Dictionary<string, AnimEvent> eventsMap = new(StringComparer.Ordinal);
    private readonly StringBuilder keyBuilder = new();
    private readonly object EMPTY_ARG = new();

    /// <summary>The listener of <paramref name="go"/>, added when missing; null for no object.</summary>
    public static AnimEventListener? Get(Scenode? go)
    {
        if (go == null)
            return null;
        return go.GetComponent<AnimEventListener>() ?? go.AddComponent<AnimEventListener>();
    }

    /// <summary>The stored keys, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => eventsMap.Keys;

    protected override void Awake() => animation = GetComponent<Animation>();

    protected override void OnDestroy() => ClearEventsMap();

    /// <summary>Runs <paramref name="callback"/> when animation <paramref name="animName"/> passes <paramref name="time"/> seconds; false (with a warning) when the object has no such animation.</summary>
    public bool AddEvent(string animName, float time, Action callback)
    {
        string key = KeyOf(animName, time, EMPTY_ARG);
        if (eventsMap.TryGetValue(key, out var known))
        {
            known.m_voidEvent += callback;
            return true;
        }
        return Register(new AnimEvent { m_voidEvent = callback, animName = animName, animEventname = key }, time);
    }

    /// <summary>Runs callback(<paramref name="arg0"/>) when animation <paramref name="animName"/> passes <paramref name="time"/> seconds; false (with a warning) when the object has no such animation.</summary>
    public bool AddEventWithParam(string animName, float time, Action<object?> callback, object? arg0)
    {
        string key = KeyOf(animName, time, arg0 ?? EMPTY_ARG);
        if (eventsMap.TryGetValue(key, out var known))
        {
            known.m_objectEvent += callback;
            return true;
        }
        return Register(new AnimEvent { arg0 = arg0, m_objectEvent = callback, animName = animName, animEventname = key }, time);
    }

    /// <summary>Drops every event of animation <paramref name="animName"/>.</summary>
    public void RemoveEvent(string animName) =>
        Remove(eventsMap.Values.Where(e => e.animName == animName).Select(e => e.animEventname));

    /// <summary>Drops every event whose key begins with <paramref name="animName"/> + "_" + <paramref name="time"/> (so time 1 also takes 1.5).</summary>
    public void RemoveEvent(string animName, float time)
    {
        string prefix = animName + "_" + TimeText(time);
        Remove(eventsMap.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)));
    }

    /// <summary>Empties every event's callbacks; the keys stay.</summary>
    public void ClearEventsMap()
    {
        foreach (var e in eventsMap.Values)
            e.Clear();
    }

    /// <summary>The receiver of the clip events this component adds: runs the event stored under the event's key.</summary>
    public void OnAnimEvent(AnimationEvent animEvent)
    {
        if (animEvent is not null && eventsMap.TryGetValue(animEvent.StringParameter, out var e))
            e.Invoke();
    }

    /// <summary>Logs each stored key.</summary>
    public void Print()
    {
        foreach (var key in eventsMap.Keys)
            Debug.Log(string.Format("eventName:{0}", key));
    }

    private bool Register(AnimEvent e, float time)
    {
        var clip = animation?.States.FirstOrDefault(s => s.Name == e.animName)?.Clip;
        if (clip is null)
        {
            Debug.LogWarning(string.Format("not found animation clip #{0}# on Scenode #{1}#", e.animName, Scenode.Name));
            return false;
        }
        clip.AddEvent(new AnimationEvent { Time = time, FunctionName = ReceiverName, StringParameter = e.animEventname });
        eventsMap[e.animEventname] = e;
        return true;
    }

    private void Remove(IEnumerable<string> keys)
    {
        foreach (var key in keys.ToArray())
        {
            eventsMap[key].Clear();
            eventsMap.Remove(key);
        }
    }

    private string KeyOf(string animName, float time, object arg)
    {
        keyBuilder.Clear();
        keyBuilder.Append(animName).Append('_').Append(TimeText(time)).Append('_').Append(arg.GetHashCode());
        return keyBuilder.ToString();
    }

    private static string TimeText(float time) => time.ToString(CultureInfo.InvariantCulture);
}
