using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>
/// The behaviours taking one frame step. Adding and removing are O(1) and safe while the list is
/// being stepped: removal leaves a hole that is closed before the next pass, and entries added
/// during a pass wait for the next one.
/// </summary>
internal sealed class BehaviourList(FrameStep step)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _passes;
    private int _cursor;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref behaviour.ListSlots[(int)step];
        if (slot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        slot = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref behaviour.ListSlots[(int)step];
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Step()
    {
        if (_passes == 0 && _holes > 0)
            Compact();
        switch (step)
        {
            case FrameStep.Update: StepAll<UpdateStep>(); break;
            case FrameStep.LateUpdate: StepAll<LateUpdateStep>(); break;
            default: StepAll<FixedUpdateStep>(); break;
        }
    }

    /// <summary>One pass over the entries present at its start; an exception is logged and the pass goes on with the next entry.</summary>
    private void StepAll<TStep>() where TStep : struct, IStep
    {
        if (_passes > 0)
            throw new InvalidOperationException($"A {step} pass was started inside another one.");
        _passes++;
        int count = _count;
        _cursor = 0;
        while (_cursor < count)
        {
            try
            {
                RunFromCursor<TStep>(count);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                _cursor++;
            }
        }
        _passes--;
    }

    /// <summary>
    /// The hot loop, kept out of the try block so the JIT can keep its state in registers; the cursor
    /// field tells the caller where an exception stopped it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunFromCursor<TStep>(int count) where TStep : struct, IStep
    {
        for (int i = _cursor; i < count; i++)
        {
            _cursor = i;
            // The array is read afresh each time: an add during the pass may replace it.
            if (_items[i] is { } behaviour)
                default(TStep).Run(behaviour);
        }
        _cursor = count;
    }

    private interface IStep
    {
        void Run(Behaviour behaviour);
    }

    private readonly struct UpdateStep : IStep
    {
        public void Run(Behaviour behaviour) => behaviour.RunUpdate();
    }

    private readonly struct LateUpdateStep : IStep
    {
        public void Run(Behaviour behaviour) => behaviour.RunLateUpdate();
    }

    private readonly struct FixedUpdateStep : IStep
    {
        public void Run(Behaviour behaviour) => behaviour.RunFixedUpdate();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
                continue;
            behaviour.ListSlots[(int)step] = write;
            _items[write++] = behaviour;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
