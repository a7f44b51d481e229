namespace Vexal;

/// <summary>
/// The behaviours taking one frame step. Adding and removing are O(1) and safe while the list is
/// being stepped: removal leaves a hole that is closed after the pass, and entries added during a
/// pass wait for the next one.
/// </summary>
internal sealed class BehaviourList(FrameStep step)
{
    private readonly List<Behaviour?> _items = [];
    private int _holes;
    private int _passes;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref behaviour.ListSlots[(int)step];
        if (slot >= 0)
            return;
        slot = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref behaviour.ListSlots[(int)step];
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_passes == 0)
            Compact();
    }

    public void Step()
    {
        _passes++;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var behaviour = _items[i];
                if (behaviour is null)
                    continue;
                try
                {
                    switch (step)
                    {
                        case FrameStep.Update: behaviour.RunUpdate(); break;
                        case FrameStep.LateUpdate: behaviour.RunLateUpdate(); break;
                        default: behaviour.RunFixedUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            if (--_passes == 0)
                Compact();
        }
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
                continue;
            behaviour.ListSlots[(int)step] = write;
            _items[write++] = behaviour;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
